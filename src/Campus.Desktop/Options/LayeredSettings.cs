namespace Campus.Desktop.Options;

/// <summary>
/// Settings as flat keys ("Section:Key", list items as "Section:0"), compared without regard to case;
/// a later layer replaces the values of an earlier one. Read at start-up, so it is kept to what the
/// executable needs: a JSON settings file, prefixed environment variables ("__" for ':') and the
/// command line's "Key=value" pairs.
/// </summary>
public sealed class LayeredSettings
{
    private readonly Dictionary<string, string?> _values = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The value of a key, or null when no layer sets it.</summary>
    public string? this[string key] => _values.GetValueOrDefault(key);

    /// <summary>
    /// The values of a key's list items ("Key:0", "Key:1", ...) in index order, or of its direct
    /// children by name when they are not numbered.
    /// </summary>
    public IReadOnlyList<string?> Children(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var prefix = key + ":";
        var children = new List<(string Name, string? Value)>();
        foreach (var (k, v) in _values)
        {
            if (k.Length > prefix.Length && k.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && k.IndexOf(':', prefix.Length) < 0)
            {
                children.Add((k[prefix.Length..], v));
            }
        }

        if (children.Count == 0)
        {
            return [];
        }

        children.Sort(static (a, b) =>
        {
            var numbered = (int.TryParse(a.Name, out var x), int.TryParse(b.Name, out var y));
            return numbered == (true, true) ? x.CompareTo(y) : StringComparer.OrdinalIgnoreCase.Compare(a.Name, b.Name);
        });
        return [.. children.Select(c => c.Value)];
    }

    /// <summary>Adds a JSON settings file; a missing file adds nothing, one that is not a JSON object is refused.</summary>
    public LayeredSettings AddJsonFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return this;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AppOptionsException($"{path}: cannot be read ({ex.Message})");
        }

        try
        {
            FlatJson.ReadObject(text, _values);
        }
        catch (FormatException ex)
        {
            throw new AppOptionsException($"{path}: {ex.Message}");
        }

        return this;
    }

    /// <summary>Adds the environment variables whose names start with <paramref name="prefix"/>, without it.</summary>
    public LayeredSettings AddEnvironmentVariables(string prefix)
    {
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            var name = (string)entry.Key;
            if (name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && name.Length > prefix.Length)
            {
                _values[name[prefix.Length..].Replace("__", ":", StringComparison.Ordinal)] = entry.Value as string;
            }
        }

        return this;
    }

    /// <summary>Adds keys and values as they are.</summary>
    public LayeredSettings Add(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        foreach (var (key, value) in pairs)
        {
            _values[key] = value;
        }

        return this;
    }
}
