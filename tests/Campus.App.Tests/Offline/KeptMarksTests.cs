/*
 * Covers favourite marks that cannot reach the server, from the click on a star to the answer that
 * settles them. A mark shows at once, stays pending in sFavouritesController and is written to the
 * kept copy; when the network returns it is sent, and either answer clears it. The other tests
 * make the store fail or hang, which must neither lose the mark on screen nor stop the frames.
 * Marks reads the store from disk, so it is called only after KeptCopyController.Settled.
 */
using Campus.App.Controller.Network;
using Campus.App.Data.Common;
using Campus.App.Tests.Support;
using Campus.App.View.SProfile;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Offline;

/// <summary>Favourite marks made while the server cannot take them: kept on disk, shown after a restart, sent when it is back.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class KeptMarksTests
{
    private const string TodayPath = "/users/self/schedule/today";
    private const string FavouritesPath = "/users/self/favourites";
    private const string MarkPath = FavouritesPath + "/lesson/11";
    private const string Today = "[{\"id\":11,\"name\":\"Math\",\"time_beg\":\"09:00:00\",\"time_end\":\"10:00:00\",\"students\":[]}]";
    private const string None = "{\"lessons\":[],\"schools\":[]}";
    /// <summary>
    /// The star belongs to schedule entry 11, and this answer marks it by listing 11 in
    /// schedule_ids; the lesson's own id is 3.
    /// </summary>
    private const string Marked = "{\"lessons\":[{\"lesson_id\":3,\"name\":\"Math\",\"color\":\"#E67E22\",\"schedule_ids\":[11],\"next\":{\"id\":11,\"name\":\"Math\"}}],\"schools\":[]}";

    /// <summary>
    /// The last value says whether the star is still marked after the answer: a 403 takes the mark
    /// back.
    /// </summary>
    public static TheoryData<string, Func<ScriptedReply>, bool> Answers => new()
    {
        { "taken", () => ScriptedReply.Json(Marked), true },
        { "refused", () => ScriptedReply.Json("{\"error\":\"not_enrolled\"}", 403), false },
    };

    [Theory, MemberData(nameof(Answers))]
    public async Task A_mark_made_offline_shows_after_a_restart_and_goes_once_when_the_server_is_back(string why, Func<ScriptedReply> answer, bool marked)
    {
        using var folder = KeptCopyTests.SessionFolder();
        using (var first = TestApp.SignedIn(folder: folder, script: a =>
        {
            a.Reply(TodayPath, Today);
            a.Reply(FavouritesPath, None);
            a.Http.Route("PUT", TestApp.ScriptedRoute + MarkPath, ScriptedReply.Dropped());
        }))
        {
            await first.OpenToday();
            Star(first).Node.GetComponent<UiButton>()!.Click();
            await first.Idle();
            Assert.True(Star(first).IsMarked, why);
            await KeptCopyController.Settled();
            // The dropped PUT leaves exactly one pending mark on disk, which the second start
            // depends on.
            Assert.Equal([("lesson", 11, true)], Marks(folder));
        }

        using var t = TestApp.SignedIn(folder: folder, script: a => a.Http.Fallback = ScriptedReply.Dropped());
        await t.Idle();
        await t.OpenToday();
        // Nothing answers in this run, so the marked star can only come from the store.
        Assert.True(Star(t).IsMarked, why);
        Assert.Empty(t.Requested(MarkPath));

        // FavouritesPath answers with no marks, so a star that stays marked owes it to the PUT's
        // answer and not to this list.
        t.Reply(FavouritesPath, None);
        t.Http.Route("PUT", TestApp.ScriptedRoute + MarkPath, _ => answer());
        t.Http.Fallback = ScriptedReply.Json("[]");
        t.Http.Route("GET", TestApp.ScriptedRoute + "/ping", _ => TestApp.Json("{\"ok\":true}"));
        t.Network.Back();
        await t.Idle();

        // Comparing the whole list proves that the mark was sent once and with no other method.
        Assert.Equal(["PUT " + TestApp.Api + MarkPath], t.Requested(MarkPath));
        Assert.Empty(t.App.controller.sFavouritesController.Pending);
        Assert.Equal(marked, Star(t).IsMarked);
        // The notice appears only for the refusal, where the star changes without the user
        // touching it.
        Assert.Equal(!marked, t.Host.IsVisible("gFavouriteRefused"));
        if (!marked)
        {
            Assert.Equal("The server didn't accept a favourite change, so its star is back as it was.", t.Host.TextOf("gFavouriteRefusedText"));
        }

        await KeptCopyController.Settled();
        // A refused mark leaves the store as an accepted one does, so it is not sent again at the
        // next start.
        Assert.Empty(Marks(folder));
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// UnauthorizedAccessException does not derive from IOException, so handling only the latter
    /// would let the last case through.
    /// </summary>
    public static TheoryData<string, Exception> Unwritable => new()
    {
        { "full", new IOException("No space left on device", 28) },
        { "read-only", new IOException("Read-only file system", 30) },
        { "denied", new UnauthorizedAccessException("Access to the path is denied.") },
    };

    [Theory, MemberData(nameof(Unwritable))]
    public async Task A_store_that_cannot_be_written_keeps_the_mark_in_memory_and_says_so_once(string why, Exception failure)
    {
        var files = new FailingFileOperations(KeptCopyController.FileName, () => failure, reads: false);
        // The route calls whatever this variable holds at the time of a request, so the assignment
        // further down changes the answer without a new route.
        var put = ScriptedReply.Dropped;
        using var t = TestApp.SignedIn(services: s => s.With<IFileOperations>(files), script: a =>
        {
            a.Reply(TodayPath, Today);
            a.Reply(FavouritesPath, None);
            a.Http.Route(null, TestApp.ScriptedRoute + MarkPath, _ => put());
        });
        await t.OpenToday();
        var star = Star(t).Node.GetComponent<UiButton>()!;

        star.Click();
        Assert.True(Star(t).IsMarked, why);
        await t.Idle();
        Assert.True(t.Host.IsVisible("gFavouriteNotKept"), why);
        Assert.Equal("Couldn't save your favourites on this computer. Keep the app open until they're sent.", t.Host.TextOf("gFavouriteNotKeptText"));

        // Said once: the notice goes by itself, and further marks that cannot be kept say nothing more.
        t.Frame(9);
        // Two clicks take the mark off and put it on again, so the star ends as it was while the
        // store has had further changes to keep.
        star.Click();
        star.Click();
        await t.Idle();
        Assert.False(t.Host.IsVisible("gFavouriteNotKept"), why);
        Assert.True(Star(t).IsMarked, why);

        put = () => ScriptedReply.Json(Marked);
        t.Network.Back();
        await t.Idle();
        // With nothing on disk, the mark can still be sent from memory because the app has stayed
        // open.
        Assert.Empty(t.App.controller.sFavouritesController.Pending);
        Assert.True(Star(t).IsMarked, why);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public async Task A_write_that_hangs_holds_up_no_frame()
    {
        // Declared before the app and so disposed after it, since using declarations are undone in
        // reverse order.
        using var stuck = new StuckWrites(KeptCopyController.FileName);
        using var t = TestApp.SignedIn(services: s => s.With<IFileOperations>(stuck), script: a =>
        {
            a.Reply(TodayPath, Today);
            a.Reply(FavouritesPath, None);
            a.Http.Route("PUT", TestApp.ScriptedRoute + MarkPath, ScriptedReply.Dropped());
        });
        await t.OpenToday();
        // Writing is held only from here, so the writes of the start and of opening today are not
        // caught.
        stuck.Hold();

        // Frames go on while the write hangs: the star shows the mark all along.
        Star(t).Node.GetComponent<UiButton>()!.Click();
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        // Were the write made on the frame's own thread, the click or a frame would block for the
        // 30 seconds of the wait. Waiting would then be false again and the 10 seconds long over,
        // so the assertion below would fail.
        while (!stuck.Waiting && DateTime.UtcNow < giveUp)
        {
            t.Frame();
            await Task.Delay(1);
        }

        Assert.True(stuck.Waiting);
        for (var i = 0; i < 5; i++)
        {
            t.Frame();
            Assert.True(Star(t).IsMarked);
        }

        // Released before Settled is awaited, which would otherwise sit out the rest of the held
        // write's time limit.
        stuck.Release();
        await KeptCopyController.Settled();
        await t.Idle();
        Assert.False(t.Host.IsVisible("gFavouriteNotKept"));
        Assert.Empty(t.Errors);
    }

    private static SFavouriteStarView Star(TestApp t) => t.TodayCards[0].Find<SFavouriteStarView>()!;

    /// <summary>
    /// A store that is missing or refused counts as having no marks, so the result is never null.
    /// </summary>
    private static (string Kind, int Id, bool On)[] Marks(TempDataFolder folder) =>
        [.. (KeptCopyController.ReadFile(new LocalFileOperations(), KeptCopyTests.StorePath(folder), 7)?.marks ?? []).Select(m => (m.kind, m.id, m.on))];

    // The real file operations, except that writes of one file wait, once held, until released: a disk that hangs.
    private sealed class StuckWrites(string fileName) : IFileOperations, IDisposable
    {
        private readonly LocalFileOperations _real = new();
        /// <summary>
        /// Starts open, so writes pass straight through until Hold is called.
        /// </summary>
        private readonly ManualResetEventSlim _open = new(true);
        /// <summary>
        /// Set by the thread that writes and read by the test's thread, hence volatile.
        /// </summary>
        private volatile bool _waiting;

        public bool Waiting => _waiting;

        public void Hold() => _open.Reset();

        public void Release() => _open.Set();

        public bool Exists(string path) => _real.Exists(path);

        public string? ReadAllText(string path) => _real.ReadAllText(path);

        public void WriteAllTextAtomic(string path, string text, bool ownerOnly)
        {
            if (path.EndsWith(fileName, StringComparison.Ordinal))
            {
                // Set before the wait begins, so the test can see a write that is stuck; it stays
                // false when the gate is open.
                _waiting = !_open.IsSet;
                // The time limit lets the write go on after 30 seconds even if Release is never
                // called, so a failed test cannot hang the run.
                _open.Wait(TimeSpan.FromSeconds(30));
                _waiting = false;
            }

            _real.WriteAllTextAtomic(path, text, ownerOnly);
        }

        public void Delete(string path) => _real.Delete(path);

        public void Empty(string path) => _real.Empty(path);

        public bool CanWrite(string path) => _real.CanWrite(path);

        public string WriteNewFile(string folder, string name, string extension, string text) => _real.WriteNewFile(folder, name, extension, text);

        public void RemoveStaleTemporaryFiles(string path, TimeSpan olderThan) => _real.RemoveStaleTemporaryFiles(path, olderThan);

        public void Dispose()
        {
            // Frees a write that is still waiting before the event it waits on is disposed.
            _open.Set();
            _open.Dispose();
        }
    }
}
