/*
 * Gives the remote config tests a real HTTP endpoint without leaving the machine. The constructor
 * starts listening and launches ServeAsync on a pool thread, which takes one connection at a time,
 * notes its request line and sends the same reply until Dispose cancels it. Because that loop runs
 * beside the test, the lists it fills are locked on writing.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvale.Game.Tests.Platform;

/// <summary>
/// A loopback web server for one kind of reply: a fixed body (text, or raw
/// bytes with extra header lines such as a redirect's Location), or (with
/// <c>silent</c>) a connection that is accepted and never answered. Records the
/// request lines it saw.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so servers can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = new();

    public LocalHttpServer(string? body, bool silent = false, int status = 200)
        : this(Encoding.UTF8.GetBytes(body ?? ""), silent, status)
    {
    }

    public LocalHttpServer(byte[] body, bool silent = false, int status = 200, params string[] headers)
    {
        // The real port is known only after Start, so Address is built afterwards. From here on,
        // connections queue even before the loop accepts them.
        _listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = Task.Run(() => ServeAsync(body, silent, status, headers));
    }

    public string Address { get; }

    public List<string> RequestLines { get; } = new();

    private async Task ServeAsync(byte[] content, bool silent, int status, string[] headers)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Dispose cancels the token and stops the listener; either makes the accept throw,
                // and that ends the loop.
                return;
            }
            if (silent)
            {
                lock (_held)
                {
                    // Keeping the client referenced and open makes the caller wait for its own
                    // time-out rather than see a closed connection.
                    _held.Add(client);
                }
                continue;
            }
            using (client)
            {
                NetworkStream stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                string? line = await reader.ReadLineAsync();
                lock (RequestLines)
                {
                    RequestLines.Add(line ?? "");
                }
                // The request headers are read up to the blank line, since closing a socket with
                // unread input can reset the connection and lose the reply.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
                {
                }
                string extra = string.Concat(headers.Select(h => h + "\r\n"));
                // Content-Length counts bytes, not characters, and Connection: close matches the
                // one reply per connection.
                string head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\n{extra}Content-Length: {content.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(content);
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (TcpClient c in _held)
            {
                c.Dispose();
            }
        }
    }
}
