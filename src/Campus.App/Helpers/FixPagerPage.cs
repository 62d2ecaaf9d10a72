using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Helpers;

/// <summary>
/// Hides and at once shows again the page that became current, so whatever on it reacts to being
/// shown (a list that rebuilds, a spinner that restarts) does so again.
/// </summary>
public sealed class FixPagerPage : UiComponent
{
    protected override void Start() => Node.GetComponent<UiPager>()?.PageChanged.AddListener(OnPageChanged);

    private void OnPageChanged(int page)
    {
        var pages = Node.GetComponent<UiPager>()!.Pages;
        if (page < 0 || page >= pages.Count)
        {
            return;
        }

        var node = pages[page];
        node.SetActive(false);
        node.SetActive(true);
    }
}
