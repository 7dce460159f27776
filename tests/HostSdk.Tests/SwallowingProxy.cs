using System.Net;
using System.Net.Sockets;

namespace HostSdk.Tests;

/// <summary>
/// A TCP relay in front of the server. While <see cref="Swallowing"/> is set it still passes what the client sends but
/// drops the answers, so the server acts on a request and the client never hears back: the lost answer of a flaky
/// network. A connection opened while swallowing still completes its TLS handshake (the server's flight comes before
/// the client's second record), so a request on a new connection reaches the server too.
/// </summary>
public sealed class SwallowingProxy : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Uri target;

    public SwallowingProxy(Uri target)
    {
        this.target = target;
        listener.Start();
        _ = AcceptAsync();
    }

    private volatile bool swallowing;

    public bool Swallowing
    {
        get => swallowing;
        set => swallowing = value;
    }

    public Uri Url => new($"https://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = RelayAsync(client);
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using (client)
        using (var server = new TcpClient())
        {
            try
            {
                await server.ConnectAsync(target.Host, target.Port, stop.Token);
                var records = new TlsRecordCounter();
                var up = PumpAsync(client.GetStream(), server.GetStream(), records);
                var down = PumpAsync(server.GetStream(), client.GetStream(), null, records);
                await Task.WhenAny(up, down);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>Relays one direction; the client's direction counts its records, the answers' direction may swallow.</summary>
    private async Task PumpAsync(Stream from, Stream to, TlsRecordCounter? counting, TlsRecordCounter? swallowAfterHandshake = null)
    {
        var buffer = new byte[16384];
        while (true)
        {
            var read = await from.ReadAsync(buffer, stop.Token);
            if (read == 0) return;
            counting?.Count(buffer.AsSpan(0, read));
            // The client sends its second record (after its hello) only once the server's handshake flight has arrived.
            var swallow = Swallowing && swallowAfterHandshake is { Records: >= 2 };
            if (!swallow) await to.WriteAsync(buffer.AsMemory(0, read), stop.Token);
        }
    }

    /// <summary>Counts the TLS records of one direction from their 5-byte headers, across reads.</summary>
    private sealed class TlsRecordCounter
    {
        private readonly byte[] header = new byte[5];
        private int headerFilled;
        private int bodyLeft;
        private volatile int records;

        public int Records => records;

        public void Count(ReadOnlySpan<byte> data)
        {
            while (data.Length > 0)
            {
                if (bodyLeft > 0)
                {
                    var skip = Math.Min(bodyLeft, data.Length);
                    bodyLeft -= skip;
                    data = data[skip..];
                    continue;
                }
                header[headerFilled++] = data[0];
                data = data[1..];
                if (headerFilled < header.Length) continue;
                headerFilled = 0;
                bodyLeft = (header[3] << 8) | header[4];
                records++;
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
