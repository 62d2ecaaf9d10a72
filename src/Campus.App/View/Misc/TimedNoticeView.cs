using Campus.Ui.Core;

namespace Campus.App.View.Misc;

/// <summary>
/// A short notice that goes away by itself after a few seconds: a link that was not opened, a saved
/// session that stayed on this computer after a sign-out.
/// </summary>
public sealed class TimedNoticeView : UiComponent
{
    /// <summary>How long the notice stays, in seconds.</summary>
    public float seconds = 4;

    [NoClone]
    private float _left;

    public bool IsShown => Node.ActiveSelf;

    /// <summary>Shows the notice, or keeps it up for the whole time again when it is already shown.</summary>
    public void Show()
    {
        _left = seconds;
        Node.SetActive(true);
    }

    protected override void Update(float deltaTime)
    {
        _left -= deltaTime;
        if (_left <= 0)
        {
            Node.SetActive(false);
        }
    }
}
