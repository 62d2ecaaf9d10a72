namespace Campus.Ui.Platform.Storage;

/// <summary>The app's private data folder.</summary>
public interface IDataFolder
{
    /// <summary>Absolute path, without a trailing separator.</summary>
    string Path { get; }
}
