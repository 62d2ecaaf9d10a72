using Campus.App.Controller.Network;
using Campus.App.Data.Common;
using Campus.App.Tests.Api;
using Campus.App.Tests.Support;

namespace Campus.App.Tests.Controller.Network;

public sealed class SessionAndCacheFileTests
{
    [Fact]
    public void Session_and_cache_files_lie_beside_the_data_folder_named_after_it()
    {
        using var app = new AppTree().Start();
        app.Model.signInResData.access_token = "a";
        app.Model.currentLanguage = "en";

        app.Dispatcher.sessionController.SaveSession();
        app.Dispatcher.cacheController.SaveCache();

        Assert.EndsWith("/filessessionData.json", app.Folder.SessionFile);
        Assert.True(File.Exists(app.Folder.SessionFile));
        Assert.True(File.Exists(app.Folder.CacheFile));
        Assert.Empty(Directory.GetFiles(app.Folder.Files));
        Assert.Equal(
            [app.Folder.CacheFile, app.Folder.SessionFile],
            Directory.GetFiles(app.Folder.Parent).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_session_is_written_whole_compact_in_order_and_read_back()
    {
        using var app = new AppTree().Start();
        var session = app.Model.signInResData;
        session.jti = "j";
        session.access_token = "tok\"en";
        session.refresh_token = "r";
        session.user_id = 7;

        app.Dispatcher.sessionController.SaveSession();

        Assert.Equal("""{"jti":"j","access_token":"tok\"en","refresh_token":"r","user_id":7}""", File.ReadAllText(app.Folder.SessionFile));
        app.Tree.RequestReload();
        app.Frame();
        Assert.Equal("tok\"en", app.Model.signInResData.access_token);
        Assert.Equal(7, app.Model.signInResData.user_id);
    }

    [Fact]
    public void The_session_file_is_for_its_owner_only_even_over_an_open_one()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var app = new AppTree().Start();
        File.WriteAllText(app.Folder.SessionFile, "{}");
        File.SetUnixFileMode(app.Folder.SessionFile, (UnixFileMode)0b110_100_100);

        app.Dispatcher.sessionController.SaveSession();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(app.Folder.SessionFile));
        Assert.Equal([app.Folder.SessionFile], Directory.GetFiles(app.Folder.Parent));
    }

    [Fact]
    public void A_cache_record_with_extra_keys_is_read_by_its_own_keys()
    {
        using var app = new AppTree();
        File.WriteAllText(app.Folder.CacheFile, """{"theme":"dark","user_language":"uk","cache_date":null}""");
        app.Start();

        Assert.Equal("uk", app.Model.cacheData.user_language);
        Assert.Equal("", app.Model.cacheData.cache_date);
    }

    [Fact]
    public void Pictures_and_binary_files_go_inside_the_data_folder()
    {
        using var app = new AppTree().Start();
        var services = app.Tree.Services;

        FSController.SaveTextureToFile(services, null, "none.png");
        FSController.SaveTextureToFile(services, [1, 2, 3], "pic.png");
        FSController.CreateFileBinary(services, "record.bin", new CacheData { user_language = "uk" });

        Assert.False(File.Exists(Path.Combine(app.Folder.Files, "none.png")));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(app.Folder.Files, "pic.png")));
        Assert.Equal("""{"cache_date":"","user_language":"uk"}""", File.ReadAllText(Path.Combine(app.Folder.Files, "record.bin")));
        Assert.Throws<FileNotFoundException>(() => FSController.LoadFileBinary(services, "missing.bin"));
    }

    [Fact]
    public void A_saved_picture_reads_back_as_the_same_picture()
    {
        using var app = new AppTree().Start();
        var services = app.Tree.Services;

        FSController.SaveTextureToFile(services, TestBitmap.Solid(3, 2, 10, 20, 30), "avatar.bmp");
        var picture = FSController.LoadTextureFromFile(services, "avatar.bmp");

        Assert.Equal((3, 2), (picture.Width, picture.Height));
        Assert.Equal([10, 20, 30, 255], picture.Rgba[..4]);
    }
}
