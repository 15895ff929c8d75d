using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Quorvale.RoomServer;

/// <summary>
/// The dedicated room server: <c>--port N</c> (default the protocol's port), <c>--bind
/// ADDRESS</c> (default every address, as a dedicated server is meant to be reached),
/// <c>--max-connections N</c>. Runs until Ctrl+C or SIGTERM, then tells every client it
/// is shutting down. Exit codes: 0 stopped, 1 could not listen, 2 bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!TryParse(args, out RoomServerOptions? options, out string? error))
        {
            Console.Error.WriteLine($"Quorvale room server: {error}");
            Console.Error.WriteLine("Usage: Quorvale.RoomServer [--port N] [--bind ADDRESS] [--max-connections N]");
            return 2;
        }
        using var server = new RoomServer(options);
        try
        {
            server.Start();
        }
        catch (SocketException ex)
        {
            Console.Error.WriteLine($"Quorvale room server: cannot listen on port {options.Port}: {ex.Message}");
            return 1;
        }
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Set();
        });
        stop.Wait();
        server.Stop();
        return 0;
    }

    internal static bool TryParse(IReadOnlyList<string> args, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RoomServerOptions? options, out string? error)
    {
        int port = Net.Protocol.DefaultPort;
        IPAddress bind = IPAddress.Any;
        int maxConnections = new RoomServerOptions().MaxConnections;
        options = null;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (arg)
            {
                case "--port" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--bind" when value != null && IPAddress.TryParse(value, out IPAddress? address):
                    bind = address;
                    i++;
                    break;
                case "--max-connections" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m >= 1:
                    maxConnections = m;
                    i++;
                    break;
                default:
                    error = value == null || !arg.StartsWith("--", StringComparison.Ordinal) ? $"unknown or incomplete option '{arg}'" : $"bad value '{value}' for {arg}";
                    return false;
            }
        }
        options = new RoomServerOptions
        {
            Port = port,
            BindAddress = bind,
            MaxConnections = maxConnections,
            Log = line => Console.WriteLine($"{DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss} {line}"),
        };
        return true;
    }
}
