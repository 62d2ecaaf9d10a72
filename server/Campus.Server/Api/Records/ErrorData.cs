namespace Campus.Server.Api;

/// <summary>Every 4xx/5xx body: a stable code, a human text and, for validation, the field.</summary>
public sealed record ErrorData(string Error, string Message, string? Field = null);
