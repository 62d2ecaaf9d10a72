namespace Campus.Server.Pipeline;

/// <summary>The request log's logger: formats on the request's thread, hands the line to <see cref="RequestLogWriter"/>.</summary>
internal sealed class RequestLogger(RequestLogWriter writer, string category) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (IsEnabled(logLevel))
        {
            writer.Add(logLevel, category, eventId.Id, formatter(state, exception), exception);
        }
    }
}
