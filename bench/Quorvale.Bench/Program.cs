namespace Quorvale.Bench;

/// <summary>Runs every benchmark, or those named on the command line (for example "frameloop profile").</summary>
public static class Program
{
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
        ("feel", FeelBench.Run),
        ("city", CityBench.Run),
        ("relay", RoomRelayBench.Run),
        ("netfaults", NetFaultBench.Run),
        ("cluster", RoomRelayBench.RunCluster),
    };

    public static int Main(string[] args)
    {
        if (args is ["bare-relay", string port])
        {
            // The relay benchmark's baseline server, started as a process of its own.
            return BareRelayServer.Serve(int.Parse(port, System.Globalization.CultureInfo.InvariantCulture));
        }
        foreach ((string name, Action run) in Benches)
        {
            if (args.Length == 0 || args.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                run();
            }
        }
        return 0;
    }
}
