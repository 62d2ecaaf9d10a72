namespace Campus.Server.Hosting;

/// <summary>A reason not to start that an operator can act on, said in one line (no stack trace).</summary>
public sealed class StartFailedException(string line) : Exception(line);
