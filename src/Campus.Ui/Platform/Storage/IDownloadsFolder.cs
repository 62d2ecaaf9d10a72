namespace Campus.Ui.Platform.Storage;

/// <summary>Where files the user asks to save go: the desktop's downloads folder.</summary>
public interface IDownloadsFolder
{
    /// <summary>Absolute path; it may not exist yet.</summary>
    string Path { get; }
}
