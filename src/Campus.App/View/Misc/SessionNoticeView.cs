using Campus.Ui.Core;

namespace Campus.App.View.Misc;

/// <summary>
/// The notice that the saved session stayed on this computer after a sign-out; shown on the first
/// screen after it, above the splash, and gone by itself after a while.
/// </summary>
public sealed class SessionNoticeView : UiComponent
{
    /// <summary>How long the notice stays, in seconds.</summary>
    public float seconds = 8;

    [NoClone]
    private float _left;

    public bool IsShown => Node.ActiveSelf;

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
