namespace Campus.Server;

/// <summary>Today and now in the schools' time zone (Campus:TimeZone, default the machine's).</summary>
public sealed class SchoolClock(TimeProvider time, CampusSettings s)
{
    private readonly TimeZoneInfo _zone = s.TimeZone.Length > 0 ? TimeZoneInfo.FindSystemTimeZoneById(s.TimeZone) : time.LocalTimeZone;
    /// <summary>The zone's IANA id, as calendars name it.</summary>
    public string ZoneId => !_zone.HasIanaId && TimeZoneInfo.TryConvertWindowsIdToIanaId(_zone.Id, out var iana) ? iana : _zone.Id;
    public DateTime Now => TimeZoneInfo.ConvertTime(time.GetUtcNow(), _zone).DateTime;
    public DateOnly Today => DateOnly.FromDateTime(Now);
    public DateTime ToLocal(DateTimeOffset t) => TimeZoneInfo.ConvertTime(t, _zone).DateTime;
}
