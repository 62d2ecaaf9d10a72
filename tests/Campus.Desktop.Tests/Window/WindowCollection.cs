namespace Campus.Desktop.Tests.Window;

/// <summary>Every window check shares the one window, one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowThread>
{
    public const string Name = "window";
}
