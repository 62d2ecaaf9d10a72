using System.Collections;
using System.Globalization;
using Campus.App.Controller.Misc;
using Campus.App.Controller.Network;
using Campus.App.Controller.SProfile;
using Campus.App.Data.SSchedule;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View.SSchedule;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Tasks;

namespace Campus.App.Controller.SSchedule;

/// <summary>
/// The week's export: the lessons of the week the pager shows, as an .ics file in the downloads folder. The
/// file is written on the thread pool under a name not taken yet; a line over the week then says where it
/// went, or why it could not be written (then nothing was written and the week is still there to try again).
/// </summary>
public sealed class WeekExportController : MainElement
{
    /// <summary>How long the line stays, unless tapped away.</summary>
    public float messageSeconds = 8f;

    public UiNode message = null!;
    public UiLabel messageText = null!;

    private bool _writing;
    private UiTask? _hide;

    /// <summary>The path of the last file written; empty before.</summary>
    public string LastWritten { get; private set; } = "";

    /// <summary>A write is under way.</summary>
    public bool IsWriting => _writing;

    protected override void Start()
    {
        Node.GetComponent<UiButton>()?.OnClick.AddListener(Export);
        message.GetComponent<UiButton>()?.OnClick.AddListener(() => message.SetActive(false));
    }

    // Leaving the week takes the line with it: coming back later, it would speak of an older export.
    protected override void OnDisable()
    {
        _hide?.Stop();
        _hide = null;
        message.SetActive(false);
    }

    /// <summary>The lessons of the week shown, each once, by start.</summary>
    public List<SScheduleTodResData> ShownLessons()
    {
        var sv = app.view.sScheduleView;
        var page = Math.Clamp(sv.sScheduleWeekPager.CurrentPage, 0, sv.sScheduleSlideParent.Length - 1);
        if (page < 0)
        {
            return [];
        }

        var seen = new HashSet<int>();
        return [.. sv.sScheduleSlideParent[page].DescendantsAndSelf()
            .Select(n => n.GetComponent<SScheduleCheckInButtonView>()?.checkInLessonData)
            .OfType<SScheduleTodResData>()
            .Where(l => IcsWriter.Start(l) != null && seen.Add(l.id))
            .OrderBy(l => IcsWriter.Start(l))
            .ThenBy(l => l.id)];
    }

    public void Export()
    {
        if (_writing || Tree == null)
        {
            return;
        }

        var lessons = ShownLessons();
        if (lessons.Count == 0)
        {
            Say(Text("week_export_empty", "There are no lessons in this week to export."));
            return;
        }

        if (Tree.Services.TryGet<IDownloadsFolder>()?.Path is not { Length: > 0 } folder)
        {
            Say(Text("week_export_no_folder", "There is no downloads folder to save the week in."));
            return;
        }

        var first = IcsWriter.Start(lessons[0])!.Value.Date;
        var monday = first.AddDays(-(((int)first.DayOfWeek + 6) % 7));
        var name = SafeName(ResultsTexts.Format(app.model, "week_export_file_name", "Campus week {0}", monday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
        var texts = new IcsWriter.Texts(
            Text("calendar_feed_title", "Calendar feed"),
            Text("week_export_teacher", "Teacher: {0}"),
            Text("week_export_checked_in", "Checked in"),
            Text("week_export_not_checked_in", "Not checked in"));
        var text = IcsWriter.Write(lessons, TimeProvider().GetUtcNow().UtcDateTime, texts);
        _writing = true;
        StartTask(Write(Tree.Services.Get<IFileOperations>(), folder, name, text, lessons.Count));
    }

    private IEnumerator Write(IFileOperations files, string folder, string name, string text, int count)
    {
        var writing = Task.Run(() => files.WriteNewFile(folder, name, ".ics", text));
        yield return new TaskWait(writing);
        _writing = false;
        if (writing.IsCompletedSuccessfully)
        {
            LastWritten = writing.GetAwaiter().GetResult(); // completed: this does not wait
            var form = PluralRules.Category(app.model.currentLanguage, count);
            var saved = LocalizationTable.Find(app.model, "week_export_saved_" + form) ?? LocalizationTable.Find(app.model, "week_export_saved_" + PluralRules.Other) ?? "{0} lessons saved to {1}";
            Say(string.Format(CultureInfo.InvariantCulture, saved, count, LastWritten));
            yield break;
        }

        var e = writing.Exception?.GetBaseException();
        DebugLog.Write("Week export not written to " + folder + ": " + e?.Message);
        Say(e switch
        {
            IOException io when io.HResult is NoSpace or QuotaExceeded => ResultsTexts.Format(app.model, "week_export_full", "The disk is full: the week was not saved in {0}. Free some space and try again.", folder),
            UnauthorizedAccessException or IOException { HResult: ReadOnlyFileSystem or AccessDenied } => ResultsTexts.Format(app.model, "week_export_read_only", "{0} can't be written to: the week was not saved.", folder),
            _ => ResultsTexts.Format(app.model, "week_export_failed", "The week was not saved in {0}: {1}", folder, e?.Message ?? ""),
        });
    }

    // The errno values that .NET carries in an IOException's HResult on Linux.
    private const int AccessDenied = 13;
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaExceeded = 122;

    private TimeProvider TimeProvider() => Tree?.Services.TryGet<TimeProvider>() ?? System.TimeProvider.System;

    private string Text(string key, string fallback) => LocalizationTable.Find(app.model, key) ?? fallback;

    // A file name, whatever the language table says: no folder separators or control characters.
    private static string SafeName(string name)
    {
        var chars = name.Select(c => c is '/' or '\\' or ':' || char.IsControl(c) ? '-' : c).ToArray();
        var safe = new string(chars).Trim().TrimStart('.');
        return safe.Length == 0 ? "week" : safe;
    }

    private void Say(string text)
    {
        messageText.Text = text;
        message.SetActive(true);
        _hide?.Stop();
        _hide = StartTask(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(messageSeconds);
        message.SetActive(false);
        _hide = null;
    }
}
