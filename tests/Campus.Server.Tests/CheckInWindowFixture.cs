namespace Campus.Server.Tests;

/// <summary>A check-in window set in configuration, so a mismatch between the reference reply and the
/// check-in endpoint's own judgement cannot hide behind the defaults.</summary>
public sealed class CheckInWindowFixture : ServerFixture
{
    protected override Dictionary<string, string?> Extra => new() { ["Campus:CheckIn:OpensMinutesBefore"] = "15", ["Campus:CheckIn:ClosesMinutesAfterEnd"] = "10" };
}
