/*
 * Turns iCalendar text into a tree of components that tests can query, and fails the test at once
 * where the text breaks a rule it checks. The constructor does the whole parse: Unfold joins
 * folded lines, Parse splits each one, and a stack of open components decides where a property or
 * child belongs. Values stay raw in the tree; Text unescapes them on reading, while Instant and
 * OffsetAt work out times from Root's own VTIMEZONE children.
 */
using System.Globalization;
using System.Text;

namespace Campus.Server.Tests.Calendar;

/// <summary>An iCalendar reader of its own, written from the format's rules and sharing nothing with the
/// library the server writes with: unfolds lines, splits name, parameters and value, unescapes text, nests
/// components, and turns a zone's local times into instants by the zone's own VTIMEZONE.</summary>
public sealed class IcsText
{
    public sealed record Property(string Name, IReadOnlyDictionary<string, string> Parameters, string Value);

    public sealed class Component(string name)
    {
        public string Name { get; } = name;
        public List<Property> Properties { get; } = [];
        public List<Component> Children { get; } = [];
        public Property? Get(string name) => Properties.FirstOrDefault(p => p.Name == name);
        /// <summary>
        /// An absent property reads as "", the same as an empty one; use Get where the difference
        /// matters.
        /// </summary>
        public string Text(string name) => Get(name) is { } p ? Unescape(p.Value) : "";
    }

    public Component Root { get; }

    public IcsText(string text)
    {
        Assert.True(text.Contains("\r\n", StringComparison.Ordinal), "lines must end with CRLF");
        var lines = Unfold(text);
        // The top of the stack is the innermost open component. A property line before the first
        // BEGIN, or an END too many, makes Peek or Pop throw on the empty stack.
        var stack = new Stack<Component>();
        Component? root = null;
        foreach (var line in lines)
        {
            var p = Parse(line);
            if (p.Name == "BEGIN")
            {
                var c = new Component(p.Value);
                if (stack.Count > 0)
                {
                    stack.Peek().Children.Add(c);
                }
                else
                {
                    root = c;
                }

                stack.Push(c);
            }
            else if (p.Name == "END")
            {
                // An END must name the component opened last, so crossed nesting fails here.
                Assert.Equal(p.Value, stack.Pop().Name);
            }
            else
            {
                stack.Peek().Properties.Add(p);
            }
        }

        // Anything still on the stack is a BEGIN without its END.
        Assert.Empty(stack);
        Root = root ?? throw new InvalidOperationException("no component");
        Assert.Equal("VCALENDAR", Root.Name);
    }

    public IEnumerable<Component> Events => Root.Children.Where(c => c.Name == "VEVENT");

    private static List<string> Unfold(string text)
    {
        var lines = new List<string>();
        foreach (var raw in text.Split("\r\n"))
        {
            // The limit counts UTF-8 bytes, not characters, and leaves out the line break, so it
            // is measured on each raw piece before joining.
            Assert.True(Encoding.UTF8.GetByteCount(raw) <= 75, $"a line longer than 75 octets: {raw}");
            // A leading space or tab marks a continuation. Just that one character is dropped, so
            // further spaces stay part of the value. The empty piece after the last CRLF matches
            // neither branch and is skipped.
            if (raw.Length > 0 && raw[0] is ' ' or '\t')
            {
                lines[^1] += raw[1..];
            }
            else if (raw.Length > 0)
            {
                lines.Add(raw);
            }
        }

        return lines;
    }

    private static Property Parse(string line)
    {
        // The value starts at the first colon outside a quoted parameter value.
        var quoted = false;
        var colon = -1;
        for (var i = 0; i < line.Length && colon < 0; i++)
        {
            if (line[i] == '"')
            {
                quoted = !quoted;
            }
            else if (line[i] == ':' && !quoted)
            {
                colon = i;
            }
        }

        // Greater than zero, so a line with no colon (-1) and a line with an empty name (0) both
        // fail.
        Assert.True(colon > 0, "no value in: " + line);
        var head = line[..colon].Split(';');
        var ps = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in head.Skip(1))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            // Parameter names are upper-cased and the dictionary compares ordinally, so lookups
            // must use capitals, as in "TZID". A repeated parameter keeps its last value.
            ps[part[..eq].ToUpperInvariant()] = part[(eq + 1)..].Trim('"');
        }

        return new Property(head[0].ToUpperInvariant(), ps, line[(colon + 1)..]);
    }

    public static string Unescape(string v)
    {
        var sb = new StringBuilder(v.Length);
        for (var i = 0; i < v.Length; i++)
        {
            if (v[i] == '\\' && i + 1 < v.Length)
            {
                // Stepping over the backslash consumes the pair as a unit, so an escaped backslash
                // followed by n gives a backslash and an n, not a line break. A lone backslash at
                // the end is kept.
                i++;
                sb.Append(v[i] is 'n' or 'N' ? '\n' : v[i]);
            }
            else
            {
                sb.Append(v[i]);
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// The result has no kind, which lets Instant pair it with whatever offset the zone gives. A
    /// value in another shape, such as a bare date, throws.
    /// </summary>
    public static DateTime LocalTime(string value) => DateTime.ParseExact(value, "yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);

    /// <summary>The instant of a DATE-TIME property: UTC when it ends in Z, else local in its TZID, resolved by
    /// that zone's VTIMEZONE in this calendar (never by the machine's zone data).</summary>
    public DateTimeOffset Instant(Property p)
    {
        if (p.Value.EndsWith('Z'))
        {
            return new DateTimeOffset(LocalTime(p.Value[..^1]), TimeSpan.Zero);
        }

        Assert.True(p.Parameters.TryGetValue("TZID", out var tzid), $"{p.Name} has neither Z nor TZID");
        var local = LocalTime(p.Value);
        return new DateTimeOffset(local, OffsetAt(tzid!, local));
    }

    /// <summary>The offset in force at a local time: that of the last onset of STANDARD or DAYLIGHT at or
    /// before it, each onset given by DTSTART (in the offset it leaves) and a yearly RRULE.</summary>
    public TimeSpan OffsetAt(string tzid, DateTime local)
    {
        var zone = Root.Children.SingleOrDefault(c => c.Name == "VTIMEZONE" && c.Text("TZID") == tzid)
            ?? throw new InvalidOperationException($"no VTIMEZONE for {tzid}");
        // Onsets are local times, and so is the time asked for, so they compare directly. Where
        // clocks go back at 03:00 to 02:00, 02:30 is still before the onset and gets the offset of
        // its first pass.
        var onsets = new List<(DateTime At, TimeSpan To)>();
        foreach (var o in zone.Children.Where(c => c.Name is "STANDARD" or "DAYLIGHT"))
        {
            var start = LocalTime(o.Text("DTSTART"));
            var to = Offset(o.Text("TZOFFSETTO"));
            onsets.Add((start, to));
            if (o.Get("RRULE") is not { } rule)
            {
                continue;
            }

            var parts = rule.Value.Split(';').Select(x => x.Split('=')).ToDictionary(x => x[0], x => x[1]);
            Assert.Equal("YEARLY", parts["FREQ"]);
            var month = int.Parse(parts["BYMONTH"], CultureInfo.InvariantCulture);
            var byDay = parts["BYDAY"];
            // BYDAY is a signed number and a two-letter day: "-1SU" splits into -1 and Sunday.
            var nth = int.Parse(byDay[..^2], CultureInfo.InvariantCulture);
            var weekday = Weekday(byDay[^2..]);
            // Later years cannot hold an onset at or before the local time. In the first year the
            // rule may repeat DTSTART, which is harmless as both carry the same offset.
            for (var y = start.Year; y <= local.Year; y++)
            {
                onsets.Add((NthWeekday(y, month, weekday, nth).Add(start.TimeOfDay), to));
            }
        }

        // Last throws when the time lies before the zone's first onset.
        return onsets.Where(x => x.At <= local).OrderBy(x => x.At).Last().To;
    }

    private static TimeSpan Offset(string v)
    {
        var sign = v[0] == '-' ? -1 : 1;
        // Hours and minutes are read without the sign, which then applies to both: "-0330" gives
        // minus 3 h 30 min.
        return sign * new TimeSpan(int.Parse(v[1..3], CultureInfo.InvariantCulture), int.Parse(v[3..5], CultureInfo.InvariantCulture), 0);
    }

    private static DayOfWeek Weekday(string code) => code switch
    {
        "SU" => DayOfWeek.Sunday,
        "MO" => DayOfWeek.Monday,
        "TU" => DayOfWeek.Tuesday,
        "WE" => DayOfWeek.Wednesday,
        "TH" => DayOfWeek.Thursday,
        "FR" => DayOfWeek.Friday,
        _ => DayOfWeek.Saturday,
    };

    private static DateTime NthWeekday(int year, int month, DayOfWeek day, int nth)
    {
        if (nth > 0)
        {
            var first = new DateTime(year, month, 1);
            // The remainder is the days from the 1st to the first such weekday. For the second
            // Sunday of a month starting on Saturday: (7 + 0 - 6) % 7 = 1, plus 7, lands on the
            // 9th.
            return first.AddDays(((7 + (int)day - (int)first.DayOfWeek) % 7) + (7 * (nth - 1)));
        }

        var last = new DateTime(year, month, DateTime.DaysInMonth(year, month));
        // Counts back from the month's end. For the last Sunday (-1) of a 31-day month ending on
        // Friday: (7 + 5 - 0) % 7 = 5 days back, the 26th.
        return last.AddDays(-((7 + (int)last.DayOfWeek - (int)day) % 7) - (7 * (-nth - 1)));
    }
}
