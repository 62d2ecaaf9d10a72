namespace Campus.Ui.Platform.Links;

/// <summary>Opens a link with the system's handler.</summary>
public interface ILinkOpener
{
    /// <summary>True when the handler was started; false when the link was refused or no handler ran.</summary>
    bool Open(string url);
}
