/*
 * Turns the command line into options, runs one server on them and maps the outcome to an exit
 * code. Main hands the arguments to TryParse, starts the server and then blocks on an event that
 * the Ctrl+C and SIGTERM handlers set. The handlers do nothing but set that event, so the shutdown
 * itself runs on the main thread once the wait ends. TryParse touches neither the network nor the
 * console, which leaves error reporting to Main.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Quorvale.RoomServer;

/// <summary>
/// The dedicated room server: <c>--port N</c> (default the protocol's port), <c>--bind
/// ADDRESS</c> (default every address, as a dedicated server is meant to be reached),
/// <c>--max-connections N</c>; in a cluster <c>--cluster localhost|redis</c>, <c>--silo-port N</c>,
/// <c>--primary-silo-port N</c> (localhost), <c>--redis HOST:PORT</c>, <c>--silo-address IP</c> (redis),
/// <c>--public-host HOST</c> (the address redirects name), <c>--cluster-id ID</c>. Runs until Ctrl+C or SIGTERM, then tells every client it
/// is shutting down. Exit codes: 0 stopped, 1 could not listen, 2 bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!TryParse(args, out RoomServerOptions? options, out string? error))
        {
            Console.Error.WriteLine($"Quorvale room server: {error}");
            Console.Error.WriteLine("Usage: Quorvale.RoomServer [--port N] [--bind ADDRESS] [--max-connections N] [--cluster localhost|redis [--silo-port N] [--primary-silo-port N] [--redis HOST:PORT] [--silo-address IP] [--public-host HOST] [--cluster-id ID]]");
            return 2;
        }
        using var server = new RoomServer(options);
        try
        {
            // Failures are told apart by type: a SocketException counts as a failed listen, while
            // other exceptions are turned into exit code 1 only when a cluster was asked for.
            // Without a cluster they leave Main unhandled.
            server.Start();
        }
        catch (SocketException ex)
        {
            Console.Error.WriteLine($"Quorvale room server: cannot listen on port {options.Port}: {ex.Message}");
            return 1;
        }
        catch (Exception ex) when (options.Cluster != null && ex is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"Quorvale room server: cannot join the cluster: {ex.Message}");
            return 1;
        }
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the default action keeps the process alive after the handler returns;
            // otherwise it would end before Stop could run. SIGTERM below needs the same.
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

    /// <summary>
    /// Walks the arguments as option and value pairs; a case matches only if its value is valid
    /// too, and then skips that value with an extra i++. A repeated option overwrites the earlier
    /// one. On false, options is null and error is set; on true it is the other way round.
    /// </summary>
    internal static bool TryParse(IReadOnlyList<string> args, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RoomServerOptions? options, out string? error)
    {
        int port = Net.Protocol.DefaultPort;
        IPAddress bind = IPAddress.Any;
        int maxConnections = new RoomServerOptions().MaxConnections;
        string? membership = null;
        int siloPort = 11111;
        // Stays null unless given, so that it can follow the final silo port whatever the order of
        // the options. With only "--silo-port 11112" both ports become 11112, which makes this
        // server the primary.
        int? primarySiloPort = null;
        string redis = "127.0.0.1:6379";
        IPAddress siloAddress = IPAddress.Loopback;
        string? publicHost = null;
        string clusterId = "quorvale";
        options = null;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (arg)
            {
                // NumberStyles.None accepts digits alone, so signs, spaces and separators fail.
                // Port 0 is allowed here, unlike for the silo ports, which start at 1.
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
                case "--cluster" when value is "localhost" or "redis":
                    membership = value;
                    i++;
                    break;
                case "--silo-port" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int sp) && sp is >= 1 and <= 65535:
                    siloPort = sp;
                    i++;
                    break;
                case "--primary-silo-port" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int pp) && pp is >= 1 and <= 65535:
                    primarySiloPort = pp;
                    i++;
                    break;
                case "--redis" when value != null && value.Length > 0:
                    redis = value;
                    i++;
                    break;
                case "--silo-address" when value != null && IPAddress.TryParse(value, out IPAddress? sa):
                    siloAddress = sa;
                    i++;
                    break;
                case "--public-host" when value != null && Net.NetText.Host.Check(value) == null:
                    publicHost = value;
                    i++;
                    break;
                case "--cluster-id" when value != null && value.Length is > 0 and <= 64 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'):
                    clusterId = value;
                    i++;
                    break;
                default:
                    // Unknown options and rejected values both end up here. "--port" as the last
                    // argument gives "unknown or incomplete option '--port'", while "--port 99999"
                    // gives "bad value '99999' for --port".
                    error = value == null || !arg.StartsWith("--", StringComparison.Ordinal) ? $"unknown or incomplete option '{arg}'" : $"bad value '{value}' for {arg}";
                    return false;
            }
        }
        // The cluster settings are built only when --cluster was given; without it the other
        // cluster options are still checked, but their values go unused.
        options = new RoomServerOptions
        {
            Port = port,
            BindAddress = bind,
            MaxConnections = maxConnections,
            Cluster = membership == null ? null : new Cluster.ClusterSettings
            {
                Membership = membership == "redis" ? Cluster.Membership.Redis : Cluster.Membership.Localhost,
                SiloPort = siloPort,
                PrimarySiloPort = primarySiloPort ?? siloPort,
                Redis = redis,
                SiloAddress = siloAddress,
                PublicHost = publicHost,
                ClusterId = clusterId,
            },
            Log = line => Console.WriteLine($"{DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss} {line}"),
        };
        return true;
    }
}
