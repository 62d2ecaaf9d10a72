using System.Collections.Concurrent;
using Campus.Ui.Raylib.Window;
using Campus.Ui.Text;

namespace Campus.Desktop.Tests.Window;

/// <summary>
/// The one window of the test process and the thread it lives on: a GL context belongs to the thread
/// that made it, and test methods run on whatever thread the runner picks.
/// </summary>
public sealed class WindowThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private RaylibWindowHost? _host;
    private Exception? _openError;

    public WindowThread()
    {
        Measurer = new StbTextMeasurer();
        if (!WindowRequirement.Available)
        {
            _thread = new Thread(() => { });
            return;
        }

        using var opened = new ManualResetEventSlim();
        _thread = new Thread(() =>
        {
            try
            {
                _host = RaylibWindowHost.Open(new RaylibWindowOptions { Width = Width, Height = Height }, Measurer);
            }
            catch (Exception ex)
            {
                _openError = ex;
            }

            opened.Set();
            foreach (var item in _work.GetConsumingEnumerable())
            {
                item();
            }

            _host?.Dispose();
        })
        {
            IsBackground = true,
            Name = "window",
        };
        _thread.Start();
        opened.Wait();
    }

    public const int Width = 540;
    public const int Height = 960;

    public StbTextMeasurer Measurer { get; }

    /// <summary>Runs <paramref name="action"/> on the window thread and waits for it.</summary>
    public T Run<T>(Func<RaylibWindowHost, T> action)
    {
        WindowRequirement.EnsureAvailable();
        if (_openError != null)
        {
            throw new InvalidOperationException("the test window could not be opened", _openError);
        }

        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(action(_host!));
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        if (_thread.IsAlive)
        {
            _thread.Join();
        }

        _work.Dispose();
    }
}
