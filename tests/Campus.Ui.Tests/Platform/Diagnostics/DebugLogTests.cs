/*
 * Covers the static DebugLog, which sends lines to the sink installed by Use until that scope is
 * disposed, and FileDebugLog, which appends timestamped lines to a file. The static tests install
 * a memory or throwing sink, write, and inspect what arrived. The file tests write inside a
 * TempFolder and read the file back, so the log must be disposed or flushed before the lines are
 * counted on.
 */
using System.Text;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.Ui.Tests.Platform.Diagnostics;

public class DebugLogTests
{
    [Fact]
    public async Task Each_async_flow_captures_its_own_lines()
    {
        // The override is made inside the flow's own async call. Yielding after each line lets the
        // eight flows interleave on pool threads, so a sink kept per process or per thread would
        // mix up their lines.
        async Task<IReadOnlyList<string>> Capture(string name)
        {
            var log = new MemoryDebugLog();
            using (DebugLog.Use(log))
            {
                for (var i = 0; i < 20; i++)
                {
                    DebugLog.Write($"{name} {i}");
                    await Task.Yield();
                }

                // Work started from the flow logs into the same sink.
                await Task.Run(() => DebugLog.Write($"{name} from the pool"));
            }

            return log.Lines;
        }

        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Capture($"flow{i}")));

        for (var i = 0; i < results.Length; i++)
        {
            // 20 lines from the loop plus one from the pool.
            Assert.Equal(21, results[i].Count);
            Assert.All(results[i], line => Assert.StartsWith($"flow{i} ", line, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Disposing_an_override_restores_the_previous_sink()
    {
        var outer = new MemoryDebugLog();
        var inner = new MemoryDebugLog();
        using (DebugLog.Use(outer))
        {
            // Leaving the inner scope has to bring back the outer sink, not the default one, or
            // "outer" would be missing below.
            using (DebugLog.Use(inner))
            {
                DebugLog.Write("inner");
            }

            DebugLog.Write("outer");
        }

        Assert.Equal(new[] { "inner" }, inner.Lines);
        Assert.Equal(new[] { "outer" }, outer.Lines);
    }

    [Fact]
    public void A_failing_sink_does_not_reach_the_caller()
    {
        using (DebugLog.Use(new ThrowingLog()))
        {
            // There is nothing to assert: an exception escaping from Write would itself fail the
            // test.
            DebugLog.Write("ignored");
        }
    }

    [Fact]
    public async Task File_log_appends_timestamped_lines_from_many_threads()
    {
        using var folder = new TempFolder();
        // The block disposes the log before the same file is opened again and read, which
        // completes the writes without a call to Flush.
        using (var log = new FileDebugLog(Path.Combine(folder.Path, "logs"), "app.log"))
        {
            await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
            {
                for (var i = 0; i < 100; i++)
                {
                    log.Write($"thread {t} line {i}");
                }
            })));
        }

        // Reopening must append: 8 threads of 100 lines plus this one make 801, whereas truncating
        // would leave 1.
        using (var again = new FileDebugLog(Path.Combine(folder.Path, "logs"), "app.log"))
        {
            again.Write("after reopening");
        }

        var lines = File.ReadAllLines(Path.Combine(folder.Path, "logs", "app.log"));
        Assert.Equal(801, lines.Length);
        // The pattern spans the whole line, so text from two threads run together on one line
        // would not match.
        Assert.All(lines, line => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (thread \d line \d+|after reopening)$", line));
    }

    [Fact]
    public void File_log_keeps_the_order_of_lines_and_writes_a_prefix_and_body_as_one_line()
    {
        using var folder = new TempFolder();
        // Each copy is 17 characters but 22 bytes in UTF-8, so the body is 850,002 characters and
        // 1,100,002 bytes. That makes the two long lines a test of both size and multi-byte text.
        var body = "[" + string.Concat(Enumerable.Repeat("{\"name\":\"Олена\"},", 50_000)) + "]";
        using var log = new FileDebugLog(folder.Path, "app.log");
        for (var i = 0; i < 500; i++)
        {
            log.Write($"line {i}");
            if (i == 250)
            {
                log.Write("Get Schedule Today Response: ", body);
                log.Write("Get Student Response: ", Encoding.UTF8.GetBytes(body));

                // Not UTF-8: written as the decoded text would be, with replacement characters.
                log.Write("Bytes: ", new byte[] { (byte)'a', 0xFF, (byte)'b' });
            }
        }

        // The log is still open while the file is read, so the lines are sure to be there only
        // after this flush.
        log.Flush();

        // Everything written before the flush is on disk and readable by another reader now.
        var lines = File.ReadAllLines(folder.File("app.log"));
        // Cuts the timestamp, which holds no space, at the first space; later spaces belong to the
        // text.
        var texts = lines.Select(line => line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToArray();
        var expected = Enumerable.Range(0, 500).Select(i => $"line {i}").ToList();
        expected.InsertRange(251, ["Get Schedule Today Response: " + body, "Get Student Response: " + body, "Bytes: a\uFFFDb"]);
        Assert.Equal(expected, texts);
    }

    [Fact]
    public void Lines_written_to_the_static_log_reach_a_sink_as_prefix_and_body()
    {
        var log = new MemoryDebugLog();
        using (DebugLog.Use(log))
        {
            DebugLog.Write("Get Student Response: ", "{\"id\":7}");
            // A null prefix and a null body count as empty text and still produce one empty line.
            // The cast picks the string overload over the byte one.
            DebugLog.Write(null!, (string)null!);
            DebugLog.Write("Get Student Response: ", "{\"name\":\"Олена\"}"u8.ToArray());
        }

        Assert.Equal(new[] { "Get Student Response: {\"id\":7}", string.Empty, "Get Student Response: {\"name\":\"Олена\"}" }, log.Lines);
    }

    [Fact]
    public void File_log_that_cannot_be_written_never_throws()
    {
        using var folder = new TempFolder();
        // A file already holds the folder's path, so the log folder cannot be created there.
        File.WriteAllText(folder.File("occupied"), "a file where the log folder should be");
        using var log = new FileDebugLog(folder.File("occupied"), "app.log");

        log.Write("first");
        log.Write("second");
        // The using disposes the log once more at the end, so a second Dispose must be harmless,
        // like the write after the first.
        log.Dispose();
        log.Write("after dispose");
    }

    private sealed class ThrowingLog : IDebugLog
    {
        public void Write(string line) => throw new InvalidOperationException("sink broken");
    }
}
