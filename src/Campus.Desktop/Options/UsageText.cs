namespace Campus.Desktop.Options;

/// <summary>The usage text, kept in usage.txt so the ./run script prints the same words without building anything.</summary>
internal static class UsageText
{
    private static readonly Lazy<string> Loaded = new(() =>
    {
        using var stream = typeof(UsageText).Assembly.GetManifestResourceStream("Campus.Desktop.usage.txt")
            ?? throw new InvalidOperationException("the usage text is missing from the executable");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().TrimEnd();
    });

    public static string Text => Loaded.Value;
}
