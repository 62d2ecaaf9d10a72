/*
 * Tests which addresses DesktopLinkOpener accepts and how it hands them to the handler program.
 * Refusals are seen through Open's result and a captured log, the accepted form through
 * TryBuildStartInfo without starting anything, and the real hand-over through a small shell
 * script.
 */
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Links;

namespace Campus.Ui.Tests.Platform.Links;

/// <summary>
/// The attribute matches the use of Unix file modes and a shell script below; it informs the
/// platform analyzer and does not skip the tests at run time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DesktopLinkOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://files.example/x")]
    [InlineData("smb://host/share")]
    [InlineData("vbscript:msgbox")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("/relative/path")]
    [InlineData("www.example.com")]
    [InlineData("")]
    [InlineData("https://example.com/\nsecond-line")]
    [InlineData("https://example.com/a b --new-window file:///etc/shadow")]
    [InlineData("skype:teacher\u202Etxt")]
    public void Refuses_other_schemes_and_logs_why(string url)
    {
        var log = new MemoryDebugLog();
        // This handler cannot start, so Open would return false for an accepted address too; the
        // log text is what proves a refusal.
        var opener = new DesktopLinkOpener("/nonexistent/handler");

        using (DebugLog.Use(log))
        {
            Assert.False(opener.Open(url));
        }

        Assert.Single(log.Lines);
        Assert.StartsWith("Link refused", log.Lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected text is the parsed form: a bare host gains a slash, the scheme becomes lower
    /// case and a mailto address loses its query.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a?c=1&d=$(rm%20-rf%20~);e", "https://example.com/a?c=1&d=$(rm%20-rf%20~);e")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("mailto:student@example.com?attach=/etc/shadow", "mailto:student@example.com")]
    [InlineData("zoommtg://meet.example/join?confno=1", "zoommtg://meet.example/join?confno=1")]
    [InlineData("MSTEAMS:/l/meetup-join/x", "msteams:/l/meetup-join/x")]
    [InlineData("skype:campus.teacher?call", "skype:campus.teacher?call")]
    public void Passes_the_parsed_address_as_one_argument_without_a_shell(string url, string handed)
    {
        var startInfo = new DesktopLinkOpener("xdg-open").TryBuildStartInfo(url);

        Assert.NotNull(startInfo);
        Assert.Equal("xdg-open", startInfo.FileName);
        Assert.False(startInfo.UseShellExecute);
        Assert.Equal(new[] { handed }, startInfo.ArgumentList);
        Assert.Empty(startInfo.Arguments);
    }

    [Fact]
    public async Task The_handler_receives_exactly_one_argument()
    {
        using var folder = new TempFolder();
        var handler = folder.File("handler.sh");
        var output = folder.File("argv.txt");
        // The script records its argument count and first argument, then renames the finished
        // file, so the polling loop never sees a half-written one.
        File.WriteAllText(handler, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}.tmp' && mv '{output}.tmp' '{output}'\n");
        File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        const string url = "https://example.com/x;echo%20pwned>&2$HOME";

        Assert.True(new DesktopLinkOpener(handler).Open(url));

        var giveUp = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(output) && DateTime.UtcNow < giveUp)
        {
            await Task.Delay(10);
        }

        // A count of 1 shows the address was not split, and $HOME and the semicolon arrive
        // unexpanded; only > is changed, to %3E, by parsing.
        Assert.Equal(new[] { "1", "https://example.com/x;echo%20pwned%3E&2$HOME" }, File.ReadAllLines(output));
    }

    [Fact]
    public void A_missing_handler_is_reported_not_thrown()
    {
        var log = new MemoryDebugLog();
        using (DebugLog.Use(log))
        {
            // The address itself is acceptable, so the false result and the single log line come
            // from the failed start.
            Assert.False(new DesktopLinkOpener("/nonexistent/handler").Open("https://example.com/"));
        }

        Assert.Single(log.Lines);
    }
}
