/*
 * Reply of "/health": ok/ok with 200, unavailable/unreachable with 503.
 */
namespace Campus.Server.Api;

public sealed record HealthData(string Status, string Database);
