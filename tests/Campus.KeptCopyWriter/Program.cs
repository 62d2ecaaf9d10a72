using Campus.App.Controller.Network;
using Campus.App.Data.Common;
using Campus.App.Data.SSchedule;
using Campus.Ui.Platform.Storage;

// Writes the kept copy at the path given, over and over, each time a different one, until it is
// killed: the test that kills it checks that what it finds is always one whole copy.
var path = args[0];
var files = new LocalFileOperations();
for (var round = 0; ; round++)
{
    var weeks = new KeptWeekData[3];
    for (var w = 0; w < 3; w++)
    {
        var week = new SScheduleResData { count = 40 };
        week.week.date_beg = "2026-12-21T00:00:00";
        for (var i = 0; i < 40; i++)
        {
            week.events.Add(new SScheduleTodResData { id = i, name = "Lesson " + round, description = new string('d', 400), date_event = "2026-12-23T00:00:00" });
        }

        weeks[w] = new KeptWeekData { week = w, saved_at = "2026-12-23T10:00:00Z", record = week };
    }

    var head = KeptCopyController.Head(7, null, null, weeks);
    KeptCopyController.WriteFile(files, path, head, []);
    Console.Out.WriteLine(round);
    Console.Out.Flush();
}
