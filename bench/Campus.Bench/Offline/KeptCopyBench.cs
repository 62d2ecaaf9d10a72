using System.Text;
using BenchmarkDotNet.Attributes;
using Campus.App.Controller.Network;
using Campus.App.Data.Common;
using Campus.App.Data.SSchedule;
using Campus.Ui.Platform.Storage;

namespace Campus.Bench.Offline;

/// <summary>
/// The kept copy of three weeks of 40 lessons (and today's 8, a term's results of 10 subjects over 12
/// weeks, and 10 favourite lessons with 3 schools): writing the records as text (the
/// only part on the UI thread), writing the file atomically and reading it back, both on the
/// thread pool. The anchor writes and reads the same bytes plainly, in place, in the same run.
/// </summary>
[MemoryDiagnoser]
public class KeptCopyBench
{
    private readonly LocalFileOperations _files = new();
    private string _folder = "";
    private string _path = "";
    private string _plain = "";
    private string _head = "";
    private KeptWeekData[] _weeks = [];
    private KeptTodayData _today = new();
    private KeptResultsData _results = new();
    private KeptFavouritesData _favourites = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("campus-bench-kept-").FullName;
        _path = Path.Combine(_folder, KeptCopyController.FileName);
        _plain = Path.Combine(_folder, "plain.json");
        _weeks = [.. Enumerable.Range(0, 3).Select(w => new KeptWeekData { week = w, saved_at = "2026-12-23T10:00:00Z", record = Week(w) })];
        _today = new KeptTodayData
        {
            saved_at = "2026-12-23T10:00:00Z",
            day = "2026-12-23",
            lessons = [.. Enumerable.Range(0, 8).Select(i => new SScheduleTodResDataHelper { id = i, name = "Lesson " + i, description = Text(300), students = "[]" })],
        };
        _results = new KeptResultsData { saved_at = "2026-12-23T10:00:00Z", record = Results() };
        _favourites = new KeptFavouritesData { saved_at = "2026-12-23T10:00:00Z", record = Favourites() };
        _head = ComposeHead();
        KeptCopyController.WriteFile(_files, _path, _head, []);
        File.WriteAllText(_plain, _head + "]}");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true, Description = "anchor: plain write + read of the same bytes")]
    public int PlainWriteRead()
    {
        File.WriteAllText(_plain, _head + "]}", Encoding.UTF8);
        return File.ReadAllBytes(_plain).Length;
    }

    [Benchmark(Description = "records as text (UI thread)")]
    public string ComposeHead() => KeptCopyController.Head(7, null, _today, _weeks, _results, _favourites);

    [Benchmark(Description = "atomic write, 0600 (thread pool)")]
    public void Write() => KeptCopyController.WriteFile(_files, _path, _head, []);

    [Benchmark(Description = "read and check (thread pool)")]
    public int Read() => KeptCopyController.ReadFile(_files, _path, 7)!.weeks.Length;

    private static SScheduleResData Week(int w)
    {
        var week = new SScheduleResData { count = 40 };
        week.week.date_beg = "2026-12-" + (14 + (7 * w)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "T00:00:00";
        for (var i = 0; i < 40; i++)
        {
            week.events.Add(new SScheduleTodResData
            {
                id = (w * 100) + i,
                name = "Lesson " + i,
                teacher_name = "Olena Kovalenko",
                control_point_address = "12 Main St",
                room = "Room " + i,
                date_event = week.week.date_beg,
                time_beg = "09:00:00",
                time_end = "10:30:00",
                color = "#4A90D9",
                description = Text(300),
                links = ["https://meet.example/abc"],
            });
        }

        return week;
    }

    private static Campus.App.Data.SProfile.SResultsData Results() => new()
    {
        held = 120,
        attended = 96,
        attendance = 0.8,
        coins = 960,
        lessons = [.. Enumerable.Range(0, 10).Select(i => new Campus.App.Data.SProfile.SResultsLessonData { lesson_id = i, name = "Lesson " + i, color = "#4A90D9", held = 12, attended = 10, attendance = 0.83, coins = 100 })],
        weeks = [.. Enumerable.Range(0, 12).Select(i => new Campus.App.Data.SProfile.SResultsWeekData { date_beg = "2026-10-05", held = 10, attended = 8, attendance = 0.8, coins = 80 })],
    };

    private static Campus.App.Data.SProfile.SFavouritesData Favourites() => new()
    {
        lessons = [.. Enumerable.Range(0, 10).Select(i => new Campus.App.Data.SProfile.SFavouriteLessonData
        {
            lesson_id = i,
            name = "Lesson " + i,
            color = "#4A90D9",
            schedule_ids = [i, i + 100, i + 200],
            next = new SScheduleTodResData { id = i + 100, name = "Lesson " + i, date_event = "2026-12-24T00:00:00", time_beg = "09:00:00", time_end = "10:30:00", description = Text(300) },
        })],
        schools = [.. Enumerable.Range(0, 3).Select(i => new Campus.App.Data.SProfile.SFavouriteSchoolData { id = i, name = "Campus " + i, address = "12 Main St" })],
    };

    private static string Text(int length) => string.Concat(Enumerable.Repeat("Lorem ipsum ", (length / 12) + 1))[..length];
}
