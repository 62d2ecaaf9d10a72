namespace Campus.Ui.Platform.Resources;

/// <summary>Read-only resources shipped with the app, looked up by name.</summary>
public interface IResourceStore
{
    /// <summary>The resource as UTF-8 text, or null when there is none of that name.</summary>
    string? LoadText(string name);

    /// <summary>The resource's bytes, or null when there is none of that name.</summary>
    byte[]? LoadBytes(string name);
}
