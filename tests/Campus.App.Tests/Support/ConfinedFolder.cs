using System.Diagnostics;
using System.Globalization;

namespace Campus.App.Tests.Support;

/// <summary>
/// A folder on a small file system of its own (a tmpfs in a private mount namespace, which an
/// ordinary user may make where user namespaces are allowed) that the test can turn read-only for
/// real: even root, who ignores mode bits, gets "Read-only file system". A holder process keeps it
/// alive and runs the mounts; the test reaches the folder through the holder's /proc/PID/root.
/// </summary>
public sealed class ConfinedFolder : IDisposable
{
    private readonly Process _holder;
    private readonly string _inside;
    private readonly List<string> _pinned = [];

    private ConfinedFolder(Process holder, string inside)
    {
        _holder = holder;
        _inside = inside;
    }

    /// <summary>The folder as the test reaches it.</summary>
    public string Path => $"/proc/{_holder.Id.ToString(CultureInfo.InvariantCulture)}/root{_inside}";

    public static ConfinedFolder Start()
    {
        var inside = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "campus-confined-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(inside);
        // Each line the test sends is run as a command in the namespace and answered "ok" or "failed".
        const string script = "mount -t tmpfs -o size=1m,mode=0700 tmpfs \"$0\" || exit 1; echo ready; "
            + "while read -r line; do if sh -c \"$line\" >&2; then echo ok; else echo failed; fi; done";
        var psi = new ProcessStartInfo("unshare") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--user", "--map-root-user", "--mount", "sh", "-c", script, inside })
        {
            psi.ArgumentList.Add(a);
        }

        var holder = Process.Start(psi)!;
        if (holder.StandardOutput.ReadLine() != "ready")
        {
            Assert.Fail("no private tmpfs could be made: " + holder.StandardError.ReadToEnd());
        }

        return new ConfinedFolder(holder, inside);
    }

    /// <summary>
    /// Keeps the file writable where it lies while its folder turns read-only (a file bound onto
    /// itself has a mount of its own): it can be written, but neither deleted nor replaced.
    /// </summary>
    public void KeepWritable(string name)
    {
        var file = Quote(_inside + "/" + name);
        Run($"mount --bind {file} {file}");
        _pinned.Add(file);
    }

    public void ReadOnly() => Run($"mount -o remount,bind,ro {Quote(_inside)}");

    /// <summary>Everything writable again, as an ordinary folder.</summary>
    public void Writable()
    {
        foreach (var file in _pinned)
        {
            Run($"umount {file}");
        }

        _pinned.Clear();
        Run($"mount -o remount,bind,rw {Quote(_inside)}");
    }

    public void Dispose()
    {
        if (!_holder.HasExited)
        {
            _holder.Kill();
        }

        _holder.WaitForExit();
        _holder.Dispose();
        try
        {
            Directory.Delete(_inside, true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }

    private void Run(string command)
    {
        _holder.StandardInput.WriteLine(command);
        _holder.StandardInput.Flush();
        Assert.Equal("ok", _holder.StandardOutput.ReadLine());
    }

    private static string Quote(string path) => "'" + path.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
}
