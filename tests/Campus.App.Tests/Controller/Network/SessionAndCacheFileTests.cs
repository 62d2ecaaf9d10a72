/*
 * Covers the session and cache files: where they lie, their exact JSON, their access mode, and
 * what start-up, saving and signing out do when a read, write or delete fails. Many cases run the
 * same steps for both files, chosen by a FileName that is appended straight to the data folder's
 * path. Failures come either from the real file system, with a folder or socket in the file's
 * place, or from FailingFileOperations passed to TestApp. Two tests near the end turn to
 * FSController, which keeps its files inside the data folder.
 */
using System.Net.Sockets;
using Campus.App.Controller.Network;
using Campus.App.Data.Common;
using Campus.App.Notifications;
using Campus.App.Tests.Api;
using Campus.App.Tests.Support;

namespace Campus.App.Tests.Controller.Network;

public sealed class SessionAndCacheFileTests
{
    [Fact]
    public void Session_and_cache_files_lie_beside_the_data_folder_named_after_it()
    {
        using var app = new TestApp().Start();
        app.Model.signInResData.access_token = "a";
        app.Model.currentLanguage = "en";

        app.Dispatcher.sessionController.SaveSession();
        app.Dispatcher.cacheController.SaveCache();

        // The name is joined to the folder path without a separator, so the folder "files" gives
        // "filessessionData.json" next to it, not a file within it.
        Assert.EndsWith("/filessessionData.json", app.Folder.SessionFile);
        Assert.True(File.Exists(app.Folder.SessionFile));
        Assert.True(File.Exists(app.Folder.CacheFile));
        Assert.Empty(Directory.GetFiles(app.Folder.Files));
        // The full listing of the parent also proves that saving leaves no temporary file. Ordinal
        // order puts "filesc…" before "filess…".
        Assert.Equal(
            [app.Folder.CacheFile, app.Folder.SessionFile],
            Directory.GetFiles(app.Folder.Parent).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_session_is_written_whole_compact_in_order_and_read_back()
    {
        using var app = new TestApp().Start();
        var session = app.Model.signInResData;
        session.jti = "j";
        // The quote inside the token tests escaping both ways: it is stored as \" and must come
        // back as a bare quote.
        session.access_token = "tok\"en";
        session.refresh_token = "r";
        session.user_id = 7;

        app.Dispatcher.sessionController.SaveSession();

        Assert.Equal("""{"jti":"j","access_token":"tok\"en","refresh_token":"r","user_id":7}""", File.ReadAllText(app.Folder.SessionFile));
        // RequestReload only asks for the reload and Frame carries it out. The app then starts
        // over, so the values compared below have been through the file.
        app.Tree.RequestReload();
        app.Frame();
        Assert.Equal("tok\"en", app.Model.signInResData.access_token);
        Assert.Equal(7, app.Model.signInResData.user_id);
    }

    [Theory]
    [InlineData(SessionController.FileName)]
    [InlineData(CacheController.FileName)]
    public void Both_files_are_for_their_owner_only_even_over_an_open_one(string fileName)
    {
        if (OperatingSystem.IsWindows())
        {
            // Unix file modes don't exist on Windows, where SetUnixFileMode throws.
            return;
        }

        using var app = new TestApp().Start();
        var path = app.Folder.Files + fileName;
        File.WriteAllText(path, "{}");
        // The bits are rw-r--r--: others may read the file before the save. A save that kept the
        // existing file's mode would leave it so, while the check below wants read and write for
        // the owner alone.
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);

        Save(app, fileName);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal([path], Directory.GetFiles(app.Folder.Parent));
    }

    /// <summary>
    /// The stored values differ from what start-up falls back to, "uk" against "en" and a token
    /// against none, so a test can tell a file that was read from one that was passed over.
    /// </summary>
    private const string StoredSession = """{"jti":"j","access_token":"a","refresh_token":"r","user_id":1}""";
    private const string StoredCache = """{"cache_date":"x","user_language":"uk"}""";

    // How a file can be there and still not be readable: a socket or a folder where the file should
    // be (the open itself fails, even for root), a disk error, a permission error.
    public static TheoryData<string, string> Unreadable => new()
    {
        { SessionController.FileName, "folder" },
        { CacheController.FileName, "folder" },
        { SessionController.FileName, "socket" },
        { CacheController.FileName, "socket" },
        { SessionController.FileName, "disk" },
        { CacheController.FileName, "disk" },
        { SessionController.FileName, "access" },
        { CacheController.FileName, "access" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_cannot_be_read_counts_as_absent_and_start_up_goes_on(string fileName, string failure)
    {
        // For "folder" and "socket" Failing returns null, and the obstacle is put on the disk
        // below instead. It has to be there before Start, since start-up does the reading.
        using var app = new TestApp(files: Failing(fileName, failure, writes: false));
        // Both files are stored and just one is then spoiled, so the other shows that start-up
        // still reads what it can.
        File.WriteAllText(app.Folder.SessionFile, StoredSession);
        File.WriteAllText(app.Folder.CacheFile, StoredCache);
        using var socket = failure == "socket" ? SocketAt(app.Folder.Files + fileName) : null;
        if (failure == "folder")
        {
            File.Delete(app.Folder.Files + fileName);
            Directory.CreateDirectory(app.Folder.Files + fileName);
        }

        app.Start();

        Assert.Empty(app.Errors);
        // An unreadable cache is reported as not existing, but app_cache_loaded still follows and
        // the stored session signs in. An unreadable session leaves the cache in use and leads to
        // registration.
        string[] expected = fileName == CacheController.FileName
            ? [MainNotifications.app_start, MainNotifications.app_cache_not_exist, MainNotifications.app_cache_loaded, MainNotifications.app_session_exist, RegistrationNotifications.r_success_signin_process]
            : [MainNotifications.app_start, MainNotifications.app_cache_exist, MainNotifications.app_cache_loaded, MainNotifications.app_session_not_exist, RegistrationNotifications.start_registration_process];
        Assert.Equal(expected, app.Recorder.Names.Take(5));
        Assert.Equal(fileName == CacheController.FileName ? "en" : "uk", app.Model.currentLanguage);
        Assert.Single(app.Log.Lines, l => l.Contains(fileName, StringComparison.Ordinal) && l.Contains("unreadable", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> Unwritable => new()
    {
        { SessionController.FileName, "folder" },
        { CacheController.FileName, "folder" },
        { SessionController.FileName, "disk" },
        { CacheController.FileName, "disk" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_write_that_fails_is_logged_and_leaves_the_old_file(string fileName, string failure)
    {
        // The app starts before the obstacle or the old file is in place, so only the save below
        // meets it. The injected failures hit writes and leave reads working.
        using var app = new TestApp(files: Failing(fileName, failure, writes: true)).Start();
        var path = app.Folder.Files + fileName;
        if (failure == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllText(path, "old");
        }

        Save(app, fileName);

        Assert.Empty(app.Errors);
        Assert.Single(app.Log.Lines, l => l.Contains(fileName, StringComparison.Ordinal) && l.Contains("not written", StringComparison.Ordinal));
        if (failure == "folder")
        {
            Assert.True(Directory.Exists(path));
        }
        else
        {
            Assert.Equal("old", File.ReadAllText(path));
        }

        // A failed save must clear up after itself as well: no half-written temporary file may
        // stay beside the target.
        Assert.DoesNotContain(Directory.GetFiles(app.Folder.Parent), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("disk", true)]
    [InlineData("access", true)]
    [InlineData("disk", false)]
    public void A_session_file_that_cannot_be_deleted_still_signs_out_and_is_no_session_after_a_restart(string failure, bool writable)
    {
        Func<Exception> fail = failure == "disk" ? () => new IOException("Input/output error") : () => new UnauthorizedAccessException("Access to the path is denied.");
        // Deleting fails in each case, and writing fails too when writable is false. That gives
        // two situations: the file can still be overwritten, or it can't be touched at all.
        var files = new FailingFileOperations(SessionController.FileName, fail, reads: false, writes: !writable, deletes: true);
        using var app = new TestApp(files: files).Start();
        // Stored after Start, so the app never signed in from it. DestroySession has to deal with
        // the file on disk whatever the model holds.
        File.WriteAllText(app.Folder.SessionFile, """{"jti":"j","access_token":"tok","refresh_token":"r","user_id":7}""");

        app.Dispatcher.sessionController.DestroySession();

        Assert.Empty(app.Errors);
        Assert.Contains(app.Log.Lines, l => l.Contains("not deleted", StringComparison.Ordinal));
        if (writable)
        {
            // When the delete fails but writing works, the content is overwritten so that the
            // token is gone, and the reload then finds no session in what remains.
            Assert.DoesNotContain("tok", File.ReadAllText(app.Folder.SessionFile), StringComparison.Ordinal);
            app.Tree.RequestReload();
            app.Frame();
            Assert.Equal("", app.Model.signInResData.access_token ?? "");
        }
        else
        {
            // With neither delete nor write possible the content can't be changed, so both
            // failures must show in the log.
            Assert.Contains(app.Log.Lines, l => l.Contains("not written", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Start_up_removes_what_interrupted_writes_of_both_files_left_behind()
    {
        using var app = new TestApp();
        File.WriteAllText(app.Folder.CacheFile, StoredCache);
        // A leftover is named with a dot, the target's file name, a hexadecimal part and ".tmp",
        // and lies in the same folder as its target.
        var left = new[] { "filessessionData.json", "filescacheData.json" }
            .Select(name => Path.Combine(app.Folder.Parent, "." + name + ".00AA11BB22CC.tmp"))
            .ToList();
        foreach (var f in left)
        {
            File.WriteAllText(f, "half a rec");
            // Set back an hour, so the test covers leftovers older than this start and says
            // nothing about fresh ones.
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddHours(-1));
        }

        app.Start();

        Assert.Equal([app.Folder.CacheFile], Directory.GetFiles(app.Folder.Parent));
        Assert.Equal("uk", app.Model.currentLanguage);
    }

    private static void Save(TestApp app, string fileName)
    {
        if (fileName == SessionController.FileName)
        {
            app.Dispatcher.sessionController.SaveSession();
        }
        else
        {
            app.Dispatcher.cacheController.SaveCache();
        }
    }

    /// <summary>
    /// The writes flag picks the one direction that fails: true breaks writing and keeps reading,
    /// false the reverse. Other failure names give null, because their tests put a real obstacle at
    /// the path.
    /// </summary>
    private static FailingFileOperations? Failing(string fileName, string failure, bool writes) => failure switch
    {
        "disk" => new FailingFileOperations(fileName, () => new IOException("Input/output error"), reads: !writes, writes: writes),
        "access" => new FailingFileOperations(fileName, () => new UnauthorizedAccessException("Access to the path is denied."), reads: !writes, writes: writes),
        _ => null,
    };

    /// <summary>
    /// Bind creates the socket's file and fails if the path is taken, so whatever is stored there
    /// is deleted first. The caller owns the socket and disposes it.
    /// </summary>
    private static Socket SocketAt(string path)
    {
        File.Delete(path);
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        return socket;
    }

    [Fact]
    public void A_cache_record_with_extra_keys_is_read_by_its_own_keys()
    {
        using var app = new TestApp();
        // The keys stand in another order than the app writes them, with an unknown one added.
        // Fields are matched by name, "theme" is ignored, and the null date is read as an empty
        // string.
        File.WriteAllText(app.Folder.CacheFile, """{"theme":"dark","user_language":"uk","cache_date":null}""");
        app.Start();

        Assert.Equal("uk", app.Model.cacheData.user_language);
        Assert.Equal("", app.Model.cacheData.cache_date);
    }

    [Fact]
    public void Pictures_and_binary_files_go_inside_the_data_folder()
    {
        using var app = new TestApp().Start();
        var services = app.Tree.Services;

        // Null picture data is skipped without an exception, and no empty file is made.
        FSController.SaveTextureToFile(services, null, "none.png");
        FSController.SaveTextureToFile(services, [1, 2, 3], "pic.png");
        FSController.CreateFileBinary(services, "record.bin", new CacheData { user_language = "uk" });

        Assert.False(File.Exists(Path.Combine(app.Folder.Files, "none.png")));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(app.Folder.Files, "pic.png")));
        // Despite the method's name the content is compact JSON text, and the date that was not
        // set is written as an empty string.
        Assert.Equal("""{"cache_date":"","user_language":"uk"}""", File.ReadAllText(Path.Combine(app.Folder.Files, "record.bin")));
        // A missing file throws here, unlike the session and cache files, whose absence start-up
        // takes as a normal case.
        Assert.Throws<FileNotFoundException>(() => FSController.LoadFileBinary(services, "missing.bin"));
    }

    [Fact]
    public void A_saved_picture_reads_back_as_the_same_picture()
    {
        using var app = new TestApp().Start();
        var services = app.Tree.Services;

        FSController.SaveTextureToFile(services, TestBitmap.Solid(3, 2, 10, 20, 30), "avatar.bmp");
        var picture = FSController.LoadTextureFromFile(services, "avatar.bmp");

        Assert.Equal((3, 2), (picture.Width, picture.Height));
        // Rgba holds four bytes a pixel, so this slice is the first pixel: the three colour values
        // in their order, then an alpha of 255, which Solid was not given.
        Assert.Equal([10, 20, 30, 255], picture.Rgba[..4]);
    }
}
