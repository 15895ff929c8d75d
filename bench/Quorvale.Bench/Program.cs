/*
 * Turns command-line arguments into benchmark runs, one after another on the calling thread. The
 * same executable also serves as a child process for benchmarks, so Main checks those argument
 * forms before it matches names.
 */
namespace Quorvale.Bench;

/// <summary>Runs every benchmark, or those named on the command line (for example "frameloop profile").</summary>
public static class Program
{
    /// <summary>
    /// Table order is run order, whatever the order of the arguments: "physics ui" runs ui first.
    /// </summary>
    private static readonly (string Name, Action Run)[] Benches =
    {
        ("frameloop", FrameLoopBench.Run),
        ("profile", ProfileBench.Run),
        ("ui", UiBench.Run),
        ("mixer", MixerBench.Run),
        ("physics", PhysicsBench.Run),
        ("render", RenderBench.Run),
        ("vehicle", VehicleBench.Run),
        ("drivers", DriversBench.Run),
        ("scenes", ScenesBench.Run),
        ("feel", FeelBench.Run),
        ("city", CityBench.Run),
        ("citycost", CityBench.Parts),
        ("relay", RoomRelayBench.Run),
        ("netfaults", NetFaultBench.Run),
        ("cluster", RoomRelayBench.RunCluster),
        ("alloc", AllocBench.Run),
        ("startup", StartupBench.Run),
    };

    public static int Main(string[] args)
    {
        // Matches exactly two arguments, as RoomRelayBench.StartServer passes them; a port that is
        // not an integer throws.
        if (args is ["bare-relay", string port])
        {
            // The relay benchmark's baseline server, started as a process of its own.
            return BareRelayServer.Serve(int.Parse(port, System.Globalization.CultureInfo.InvariantCulture));
        }
        if (args.Length == 2 && args[0] == StartupBench.ChildArgument)
        {
            return StartupBench.Child(args[1]);
        }
        foreach ((string name, Action run) in Benches)
        {
            // Arguments matching no entry are ignored, which lets ScenesBench read scene names
            // placed after "scenes" from the same command line.
            if (args.Length == 0 || args.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                run();
            }
        }
        return 0;
    }
}
