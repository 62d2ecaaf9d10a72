namespace Campus.Server.Pipeline;

/// <summary>The request log's logger, made once: the logger factory takes a lock to hand out a logger, which every
/// request would otherwise queue on. Null when the log is off by setting or by level.</summary>
public sealed class RequestLog(CampusSettings s, ILoggerFactory loggers)
{
    private readonly ILogger _logger = loggers.CreateLogger(RequestLogWriter.Category);

    public ILogger? Logger => s.RequestLog && _logger.IsEnabled(LogLevel.Information) ? _logger : null;
}
