/*
 * Checks RequestLogWriter through the loggers it creates: concurrent writers must yield whole,
 * correctly formed lines, and a category other than its own must stay disabled. A StringWriter
 * stands as the output, so the text can be inspected.
 */
using System.Text.RegularExpressions;
using Campus.Server.Pipeline;
using Microsoft.Extensions.Logging;

namespace Campus.Server.Tests;

public class RequestLogWriterTests
{
    [Fact]
    public async Task Lines_logged_from_many_threads_come_out_whole_each_in_the_console_logs_form()
    {
        var output = new StringWriter();
        const int Threads = 8, Each = 5_000;
        // The block ends, disposing the writer, before the output is read; reading earlier could
        // miss lines still on their way.
        using (var writer = new RequestLogWriter(output))
        {
            var log = writer.CreateLogger(RequestLogWriter.Category);
            await Task.WhenAll(Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
            {
                for (var i = 0; i < Each; i++)
                {
                    log.Request("GET", $"/api/v2/ping/{t}/{i}", 200, 0.25, "127.0.0.1");
                }
            })));
        }

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Threads * Each, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d info: Campus\.Requests\[10\] GET /api/v2/ping/\d/\d+ 200 0\.3 ms 127\.0\.0\.1$", l));
        // Equal line counts could hide a duplicate replacing a lost line, so the 40,000
        // thread/index pairs must also be distinct.
        Assert.Equal(Threads * Each, lines.Select(l => Regex.Match(l, @"ping/(\d/\d+)").Groups[1].Value).Distinct().Count());
    }

    [Fact]
    public void Other_categories_are_left_to_the_console_log()
    {
        using var writer = new RequestLogWriter(new StringWriter());
        Assert.False(writer.CreateLogger("Campus.Errors").IsEnabled(LogLevel.Error));
    }
}
