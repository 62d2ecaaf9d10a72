using System.Diagnostics;

namespace Campus.Server.Tests;

/// <summary>A folder on a small file system of its own (a tmpfs in a private mount namespace, which an ordinary
/// user may make where user namespaces are allowed), optionally read-only: a real full or read-only disk for the
/// server without touching the machine's. A holder process keeps it alive; servers run inside it through nsenter,
/// and the test reaches its files through the holder's /proc/PID/root.</summary>
public sealed class Confinement : IAsyncDisposable
{
    private readonly Process _holder;

    /// <summary>The folder as the server sees it.</summary>
    public string Folder { get; }

    private Confinement(Process holder, string folder)
    {
        _holder = holder;
        Folder = folder;
    }

    /// <summary>The folder as the test reaches it from outside.</summary>
    public string Outside => $"/proc/{_holder.Id}/root{Folder}";

    /// <summary>The command that runs a program inside.</summary>
    public string[] Prefix => ["nsenter", "--target", _holder.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--user", "--mount", "--"];

    public static async Task<Confinement> StartAsync(string sizeOption, bool readOnly = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "campus-confined-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        var script = "mount -t tmpfs -o size=" + sizeOption + ",mode=0700 tmpfs \"$0\" || exit 1; "
            + (readOnly ? "mount -o remount,ro \"$0\" || exit 1; " : "")
            + "echo ready; exec sleep 600";
        var psi = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--user", "--map-root-user", "--mount", "sh", "-c", script, folder })
        {
            psi.ArgumentList.Add(a);
        }

        var p = Process.Start(psi)!;
        var line = await p.StandardOutput.ReadLineAsync();
        if (line != "ready")
        {
            Assert.Fail("no private tmpfs could be made: " + await p.StandardError.ReadToEndAsync());
        }

        return new Confinement(p, folder);
    }

    /// <summary>Fills the file system up: writes a file until the disk says it is full.</summary>
    public void Fill()
    {
        using var f = new FileStream(Path.Combine(Outside, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[64 * 1024];
        try
        {
            while (true)
            {
                f.Write(block);
            }
        }
        catch (IOException)
        {
            // No space left on device: that was the point.
        }
    }

    public void Free() => File.Delete(Path.Combine(Outside, "filler"));

    public async ValueTask DisposeAsync()
    {
        if (!_holder.HasExited)
        {
            _holder.Kill();
        }

        await _holder.WaitForExitAsync();
        _holder.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
