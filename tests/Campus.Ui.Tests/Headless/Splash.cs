using System.Collections;
using Campus.Ui.Core;
using Campus.Ui.Tasks;

namespace Campus.Ui.Tests.Headless;

/// <summary>Shows its node, waits, then hides it and shows <see cref="Next"/>; optionally waits on a "reply" first.</summary>
public sealed class Splash : UiComponent
{
    public double Seconds = 2;

    public int ReplyMilliseconds;

    public UiNode? Next;

    public double FinishedAt = -1;

    protected internal override void Start() => StartTask(Run());

    private IEnumerator Run()
    {
        if (ReplyMilliseconds > 0)
        {
            yield return new ExternalWait(ReplyMilliseconds);
        }

        yield return new WaitSeconds(Seconds);
        FinishedAt = Tree!.Clock.Now;
        Next?.SetActive(true);
        Node.SetActive(false);
    }
}
