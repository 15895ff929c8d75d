using System.Diagnostics;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Storage;
using Quorvale.Game;
using Quorvale.Game.Boot;
using Raylib_cs;

namespace Quorvale.Bench;

/// <summary>
/// Start-up to the first drawn menu frame, each start in a fresh process (so nothing is
/// loaded or compiled yet): the game (host, game set-up, window, the "Menu" scene, one
/// frame) against a bare raylib window opening and drawing one frame. Prints the median of
/// interleaved starts, in-process (from the start of the measured code) and for the whole
/// process, with the game's own steps. Needs a display (run under xvfb-run).
/// </summary>
public static class StartupBench
{
    private const int Starts = 5;
    public const string ChildArgument = "startup-child";

    public static void Run()
    {
        string? problem = DisplayCheck.FindProblem();
        if (problem != null)
        {
            Console.WriteLine($"startup: skipped ({problem})");
            return;
        }
        var results = new Dictionary<string, List<(double Process, double InProcess, string Steps)>> { ["bare"] = new(), ["game"] = new() };
        for (int i = 0; i < Starts; i++)
        {
            foreach (string kind in results.Keys)
            {
                results[kind].Add(Start(kind));
            }
        }
        double Median(string kind, Func<(double Process, double InProcess, string Steps), double> of) => Steady.Median(results[kind].Select(of).ToList());
        double bareIn = Median("bare", r => r.InProcess);
        double bareProcess = Median("bare", r => r.Process);
        double gameIn = Median("game", r => r.InProcess);
        double gameProcess = Median("game", r => r.Process);
        string steps = results["game"].OrderBy(r => r.InProcess).ElementAt(Starts / 2).Steps;
        Console.WriteLine($"startup: medians of {Starts} fresh processes each: bare raylib window + one frame {bareIn:F0} ms in-process, {bareProcess:F0} ms whole process");
        Console.WriteLine($"startup: game to the first drawn menu frame {gameIn:F0} ms in-process ({gameIn / bareIn:F2}x bare), {gameProcess:F0} ms whole process ({gameProcess / bareProcess:F2}x bare)");
        Console.WriteLine($"startup: game steps (median start): {steps}");
    }

    private static (double Process, double InProcess, string Steps) Start(string kind)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!, $"{ChildArgument} {kind}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!Environment.ProcessPath!.EndsWith("Quorvale.Bench", StringComparison.Ordinal))
        {
            // Run through the dotnet host: pass the bench's own assembly first.
            psi.Arguments = $"\"{typeof(StartupBench).Assembly.Location}\" {psi.Arguments}";
        }
        var sw = Stopwatch.StartNew();
        using Process child = Process.Start(psi)!;
        string output = child.StandardOutput.ReadToEnd();
        child.StandardError.ReadToEnd();
        child.WaitForExit();
        double process = sw.Elapsed.TotalMilliseconds;
        string line = output.Split('\n').FirstOrDefault(l => l.StartsWith("startup-result ", StringComparison.Ordinal)) ?? throw new InvalidOperationException($"the {kind} start printed no result: {output}");
        string[] parts = line.Split(' ', 3);
        return (process, double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts.Length > 2 ? parts[2] : "");
    }

    /// <summary>The child process: one start of the given kind, its time printed on one line.</summary>
    public static int Child(string kind)
    {
        var sw = Stopwatch.StartNew();
        var steps = new List<string>();
        double last = 0;
        void Step(string name)
        {
            double now = sw.Elapsed.TotalMilliseconds;
            steps.Add($"{name} {now - last:F0}");
            last = now;
        }
        if (kind == "bare")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(1280, 720, "bare");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.EndDrawing();
            double ms = sw.Elapsed.TotalMilliseconds;
            Raylib.CloseWindow();
            Console.WriteLine(FormattableString.Invariant($"startup-result {ms:F1}"));
            return 0;
        }
        string profile = Path.Combine(Path.GetTempPath(), "quorvale-startup-" + Guid.NewGuid().ToString("N"), "profile.db");
        try
        {
            using var host = new DesktopHost(new HostOptions { Store = SqliteProfileStore.Open(profile, () => DateTime.UtcNow) }, new WindowSettings { VSync = false });
            Step("host");
            GameSetup.Configure(host);
            Step("set-up");
            host.Open();
            Step("window");
            host.Scenes.LoadScene(Splash.MenuScene);
            Step("menu scene");
            host.RunOneFrame(1f / 60f);
            Step("first frame");
            double ms = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant($"startup-result {ms:F1} {string.Join(", ", steps)}"));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(profile)!, recursive: true);
        }
        return 0;
    }
}
