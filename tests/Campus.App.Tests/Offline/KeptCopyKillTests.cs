/*
 * Starts a separate writer process on one store path, kills it at an arbitrary moment and reads
 * back what is left, twelve times over. The path stays the same throughout, so each later writer
 * works over the file its killed predecessor left. Every round must end with a copy that
 * KeptCopyController.ReadFile accepts for user 7 and that has its full content of 3 weeks with 40
 * events each.
 */
using System.Diagnostics;
using Campus.App.Controller.Network;
using Campus.App.Tests.Support;
using Campus.Ui.Platform.Storage;

namespace Campus.App.Tests.Offline;

/// <summary>A process killed while it writes the kept copy leaves the old copy or the new one, never a part of one.</summary>
public sealed class KeptCopyKillTests
{
    [Fact]
    public async Task A_writer_killed_at_random_points_never_leaves_a_torn_copy()
    {
        using var folder = new TempDataFolder();
        var path = Path.Combine(folder.Files, KeptCopyController.FileName);
        var random = new Random(20);
        var files = new LocalFileOperations();
        for (var kill = 0; kill < 12; kill++)
        {
            using var writer = Start(path);
            var rounds = 0;
            // The event is raised on another thread, hence Interlocked here and Volatile in the
            // reads below.
            writer.OutputDataReceived += (_, e) => Interlocked.Increment(ref rounds);
            writer.BeginOutputReadLine();

            // At least one whole copy first, then anywhere within the next writes.
            var giveUp = DateTime.UtcNow.AddSeconds(30);
            while (Volatile.Read(ref rounds) == 0 && DateTime.UtcNow < giveUp)
            {
                await Task.Delay(2);
            }

            Assert.True(Volatile.Read(ref rounds) > 0, "the writer wrote nothing");
            // The fixed seed repeats the same delays of 0 to 39 ms, though where a kill lands
            // still depends on process timing.
            await Task.Delay(random.Next(0, 40));
            writer.Kill();
            await writer.WaitForExitAsync();

            var copy = KeptCopyController.ReadFile(files, path, 7);
            Assert.NotNull(copy);
            Assert.Equal(3, copy.weeks.Length);
            Assert.All(copy.weeks, w => Assert.Equal(40, w.record.events.Count));
        }
    }

    private static Process Start(string path)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Campus.KeptCopyWriter.dll");
        // Redirecting the output requires UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(path);
        return Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
    }
}
