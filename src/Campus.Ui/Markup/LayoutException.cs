/*
 * Carries the problems of a failed layout load as one exception whose message is built from the
 * list. The shortcut properties read the first entry, so each constructor makes sure Errors is
 * never empty.
 */
namespace Campus.Ui.Markup;

/// <summary>A layout that cannot be loaded. Carries every problem found; the first one is also in File, Line, Column and Problem.</summary>
public sealed class LayoutException : Exception
{
    public LayoutException(IReadOnlyList<LayoutError> errors)
        : base(Describe(errors))
    {
        // The base call runs before this check, which is why Describe also accepts an empty list.
        if (errors.Count == 0)
        {
            throw new ArgumentException("a layout exception needs at least one error", nameof(errors));
        }

        Errors = errors;
    }

    public LayoutException()
        : this([new LayoutError("", 0, 0, "the layout could not be loaded")])
    {
    }

    public LayoutException(string message)
        : this([new LayoutError("", 0, 0, message)])
    {
    }

    /// <summary>
    /// Passes the message to the base unchanged and wraps it in one error without a position, so
    /// the shortcut properties still work.
    /// </summary>
    public LayoutException(string message, Exception innerException)
        : base(message, innerException)
    {
        Errors = [new LayoutError("", 0, 0, message)];
    }

    public IReadOnlyList<LayoutError> Errors { get; }

    public string File => Errors[0].File;

    public int Line => Errors[0].Line;

    public int Column => Errors[0].Column;

    public string Problem => Errors[0].Problem;

    private static string Describe(IReadOnlyList<LayoutError> errors) => errors.Count switch
    {
        0 => "the layout could not be loaded",
        1 => errors[0].ToString(),
        _ => $"{errors.Count} layout errors:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}",
    };
}
