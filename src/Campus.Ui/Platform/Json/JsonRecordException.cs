namespace Campus.Ui.Platform.Json;

/// <summary>A JSON text that cannot be read as the record asked for, or a record that cannot be written.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message)
        : base(message)
    {
    }

    public JsonRecordException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>The key path at which reading or writing failed ("balance.value", "Items[3].id"), when known.</summary>
    public string? KeyPath { get; init; }
}
