using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.Helpers;

/// <summary>
/// Shows only the current page of a pager: the others turn fully transparent and hide their
/// second child, so nothing of a neighbouring page shows or takes input while paging.
/// </summary>
public sealed class PagerChildMask : MainElement
{
    /// <summary>The pager to mask, set in the layout.</summary>
    public UiPager? _pager;

    protected override void Start() => _pager?.PageChanged.AddListener(_ => Mask());

    private void Mask()
    {
        var pages = _pager!.Pages;
        var current = _pager.CurrentPage;
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            var isCurrent = i == current;
            page.Alpha = isCurrent ? 1f : 0f;

            // A page without a second child has nothing to hide.
            if (page.Children.Count > 1)
            {
                page.Children[1].SetActive(isCurrent);
            }
        }
    }
}
