using Campus.Ui.Core;

namespace Campus.Ui.Tests.Markup;

/// <summary>Records calls of the methods a layout binds to events.</summary>
public sealed class Receiver : UiComponent
{
    public List<string> Calls = [];

    public void Ping() => Calls.Add("Ping");

    public void Take(string value) => Calls.Add("Take " + value);

    public void Both(int a, int b) => Calls.Add("Both");
}
