using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View.SProfile;

namespace Campus.App.Controller.SProfile;

/// <summary>
/// Expands and collapses the student's information block. The content below starts where the
/// block ends, so both are given the same height: set, never added, so repeating either is harmless.
/// Expanded, the block also grows by whatever the family row needs beyond its one line.
/// </summary>
public sealed class SProfileUIController : MainElement
{
    public const float ExpandedHeight = 1362;
    public const float CollapsedHeight = 1230;

    public void SProfileShowMore()
    {
        var view = app.view;
        view.sProfileBtnShowMore.Node.SetActive(false);
        view.sProfileBtnHideMore.Node.SetActive(true);
        view.sProfileFamilyInfo.SetActive(true);
        Place(ExpandedHeight + FamilyGrowth);
    }

    /// <summary>The family row changed its height: an expanded block follows it.</summary>
    public void FitFamily()
    {
        if (app.view.sProfileFamilyInfo.ActiveSelf)
        {
            Place(ExpandedHeight + FamilyGrowth);
        }
    }

    public void SProfileHideMore()
    {
        var view = app.view;
        view.sProfileBtnShowMore.Node.SetActive(true);
        view.sProfileBtnHideMore.Node.SetActive(false);
        view.sProfileFamilyInfo.SetActive(false);
        Place(CollapsedHeight);
    }

    private float FamilyGrowth => app.view.sProfileFamilyInfo.GetComponent<SProfileFamilyInfoView>()?.Growth ?? 0;

    private void Place(float height)
    {
        var content = app.view.sProfileContent;
        content.OffsetMax = new(content.OffsetMax.X, -height);
        RectTransfromController.SetHeight(app.view.sProfileInfo, height);
    }
}
