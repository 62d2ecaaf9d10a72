using Campus.App.Controller.API;
using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.View.Misc;

/// <summary>The banner at the top of the window while the server is out of reach, with its Retry.</summary>
public sealed class ServerBannerView : MainElement
{
    public UiButton? retry;

    public bool IsShown => Node.ActiveSelf;

    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);

    protected override void Start() =>
        retry?.OnClick.AddListener(() => Tree?.Root.Find<RequestWatch>()?.Retry());
}
