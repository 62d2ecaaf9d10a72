using System.Net;
using System.Net.Sockets;

namespace Campus.Server.Tests;

/// <summary>A TCP forwarder on a loopback port of its own, between a server and its database: closing it cuts every
/// connection through it and refuses new ones, as a database host that goes away does; opening it again on the same
/// port lets the database come back.</summary>
public sealed class TcpGate : IAsyncDisposable
{
    private readonly IPEndPoint _target;
    private readonly object _lock = new();
    private readonly List<Socket> _live = [];
    private TcpListener? _listener;
    private Task? _accepting;

    public int Port { get; }

    private TcpGate(IPEndPoint target, int port)
    {
        _target = target;
        Port = port;
    }

    public static TcpGate Open(string host, int port)
    {
        var target = new IPEndPoint(Dns.GetHostAddresses(host).First(a => a.AddressFamily == AddressFamily.InterNetwork), port);
        var gate = new TcpGate(target, ServerProcess.FreePort());
        gate.Open();
        return gate;
    }

    public void Open()
    {
        var listener = new TcpListener(IPAddress.Loopback, Port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        _listener = listener;
        _accepting = AcceptAsync(listener);
    }

    /// <summary>Stops listening and resets every connection made through the gate.</summary>
    public async Task CloseAsync()
    {
        _listener?.Stop();
        if (_accepting != null)
        {
            await _accepting;
        }

        _listener = null;
        lock (_lock)
        {
            foreach (var s in _live)
            {
                try { s.LingerState = new LingerOption(true, 0); } catch (ObjectDisposedException) { } catch (SocketException) { }
                s.Dispose();
            }
            _live.Clear();
        }
    }

    private async Task AcceptAsync(TcpListener listener)
    {
        while (true)
        {
            Socket client;
            try { client = await listener.AcceptSocketAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            var upstream = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            lock (_lock)
            {
                _live.Add(client);
                _live.Add(upstream);
            }
            _ = ForwardAsync(client, upstream);
        }
    }

    private async Task ForwardAsync(Socket client, Socket upstream)
    {
        try
        {
            await upstream.ConnectAsync(_target);
            await Task.WhenAny(PumpAsync(client, upstream), PumpAsync(upstream, client));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Cut by the gate or by either end.
        }
        finally
        {
            client.Dispose();
            upstream.Dispose();
        }
    }

    private static async Task PumpAsync(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var n = await from.ReceiveAsync(buffer);
                if (n == 0)
                {
                    return;
                }

                await to.SendAsync(buffer.AsMemory(0, n));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    public async ValueTask DisposeAsync() => await CloseAsync();
}
