using Campus.Ui.Platform.Links;

namespace Campus.Ui.Testing;

/// <summary>Remembers the links it was asked to open instead of opening them.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly Lock _gate = new();
    private readonly List<string> _opened = [];

    /// <summary>What <see cref="Open"/> answers.</summary>
    public bool Result { get; set; } = true;

    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (_gate)
            {
                return _opened.ToArray();
            }
        }
    }

    public bool Open(string url)
    {
        lock (_gate)
        {
            _opened.Add(url);
        }

        return Result;
    }
}
