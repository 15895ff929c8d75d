/*
 * Starts the built server with dotnet on an unused port, joins a room through a TestClient, then
 * sends the process a signal and checks both ends of the shutdown. The client must hear the cause
 * ServerShutdown, and the process must exit with code 0 after logging its start and stop. No
 * ServerFixture is involved, so the test polls the client in its own loops.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Quorvale.Net;

namespace Quorvale.RoomServer.Tests;

/// <summary>The dedicated server as its own process: it listens on the port given and shuts down cleanly on SIGTERM.</summary>
public sealed partial class ServerProcessTests
{
    private const int SigTerm = 15;

    /// <summary>
    /// Process.Kill would end the server at once with no chance to tell its clients, so the signal
    /// goes through the C library's kill, which returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Terminate(int pid, int signal);

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The socket is closed on return, so
    /// the server process can bind the port.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void The_executable_serves_rooms_and_tells_its_clients_when_it_stops()
    {
        int port = FreeUdpPort();
        string dll = Path.Combine(AppContext.BaseDirectory, "Quorvale.RoomServer.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", $"\"{dll}\" --port {port}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var output = new List<string>();
        // Output lines arrive on another thread, so the list is locked here and where it is read.
        // Data is null when the stream ends.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (output)
                {
                    output.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        try
        {
            using var client = new TestClient("Ann");
            using var pause = new ManualResetEventSlim();
            // The connect, join and shutdown loops share this one deadline, 20 seconds in total.
            long deadline = Environment.TickCount64 + 20_000;
            // The process needs a moment to start listening; until then the connection attempts fail.
            while (!client.Client.IsConnectedAndReady && Environment.TickCount64 < deadline)
            {
                // A new attempt starts only once the last one has ended.
                if (!client.Client.IsConnecting)
                {
                    client.Client.Connect("127.0.0.1", port);
                }
                client.Client.Poll();
                pause.Wait(5);
            }
            Assert.True(client.Client.IsConnectedAndReady, "the server process answers");
            client.Client.CreateRoom("Harbour", RoomOptions.Game, true);
            while (client.Client.Room == null && Environment.TickCount64 < deadline)
            {
                client.Client.Poll();
                pause.Wait(5);
            }
            Assert.Equal(1, client.Client.ActorNumber);

            Assert.Equal(0, Terminate(process.Id, SigTerm));
            while (client.Cause == null && Environment.TickCount64 < deadline)
            {
                client.Client.Poll();
                pause.Wait(5);
            }
            // If the loop ran out of time, Cause is still null and this fails.
            Assert.Equal(DisconnectCause.ServerShutdown, client.Cause);
            Assert.True(process.WaitForExit(10_000));
            Assert.Equal(0, process.ExitCode);
            lock (output)
            {
                Assert.Contains(output, l => l.Contains($"listening on 0.0.0.0:{port}", StringComparison.Ordinal));
                Assert.Contains(output, l => l.Contains("Room server stopped", StringComparison.Ordinal));
            }
        }
        finally
        {
            // A failed assertion can leave the server running, so it is killed here rather than
            // outliving the test.
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }
}
