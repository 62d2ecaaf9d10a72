/*
 * Reply of "/ping", sent as {"pong":true} without asking the database.
 */
namespace Campus.Server.Api;

public sealed record PingData(bool Pong);
