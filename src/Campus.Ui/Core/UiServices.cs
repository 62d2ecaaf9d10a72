using Campus.Ui.Input;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.Ui.Core;

/// <summary>What the host gives a loaded UI: its clock, fonts, clipboard and where errors go.</summary>
public sealed class UiServices
{
    public required IUiClock Clock { get; init; }

    public required ITextMeasurer Text { get; init; }

    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>One line per error that escaped a handler.</summary>
    public Action<string> ErrorLog { get; init; } = static _ => { };

    private readonly Dictionary<Type, object> _extra = [];

    /// <summary>Registers a platform service the app asks for by type (files, web requests, the log...).</summary>
    public UiServices With<T>(T service)
        where T : class
    {
        _extra[typeof(T)] = service;
        return this;
    }

    public T Get<T>()
        where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} was given to this UI");

    public T? TryGet<T>()
        where T : class => _extra.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
