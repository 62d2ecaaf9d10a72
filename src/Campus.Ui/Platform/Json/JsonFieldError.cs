namespace Campus.Ui.Platform.Json;

/// <summary>
/// A failure deep inside a record, on its way out: each level adds its key or index, and the entry
/// point turns it into a <see cref="JsonRecordException"/> that names the whole path.
/// </summary>
internal sealed class JsonFieldError : Exception
{
    private readonly List<string> _segments = [];

    public JsonFieldError(string reason)
        : base(reason)
    {
    }

    public JsonFieldError(string reason, Exception inner)
        : base(reason, inner)
    {
    }

    public JsonFieldError()
        : base("unreadable value")
    {
    }

    public JsonFieldError AtKey(string key)
    {
        _segments.Add(key);
        return this;
    }

    public JsonFieldError AtIndex(int index)
    {
        _segments.Add($"[{index}]");
        return this;
    }

    public string Path
    {
        get
        {
            var builder = new System.Text.StringBuilder();
            for (var i = _segments.Count - 1; i >= 0; i--)
            {
                var segment = _segments[i];
                if (builder.Length > 0 && segment[0] != '[')
                {
                    builder.Append('.');
                }

                builder.Append(segment);
            }

            return builder.ToString();
        }
    }
}
