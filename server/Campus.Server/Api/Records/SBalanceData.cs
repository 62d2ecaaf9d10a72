/*
 * Nested in the profile as balance, with keys value and max_value.
 */
namespace Campus.Server.Api;

public sealed record SBalanceData(float Value, int MaxValue);
