using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Storage;
using Quorvale.Game;
using Quorvale.Game.Content;

namespace Quorvale;

/// <summary>
/// The desktop executable: reads the command line, opens the profile and the
/// log next to it, builds the host (a window, or headless), registers the
/// game's scenes and runs the first one. Exit codes: 0 done (or the game's own
/// exit code), 1 could not run, 2 bad command line.
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitCannotRun = 1;
    public const int ExitUsage = 2;

    /// <summary>The log file's name; it lives in the profile's folder.</summary>
    public const string LogFileName = "quorvale.log";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (!LaunchOptions.TryParse(args, out LaunchOptions? options, out string? error))
        {
            stderr.WriteLine($"Quorvale: {error}");
            stderr.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            stdout.Write(LaunchOptions.Usage);
            stdout.WriteLine();
            return ExitOk;
        }

        // Check the scene name before anything is written to disk or shown on
        // screen: a mistyped name must not create a profile or open a window.
        string? scene = ChooseScene(options.Scene, stderr);
        if (scene == null)
        {
            return ExitUsage;
        }

        string profilePath = Path.GetFullPath(options.ProfilePath ?? ProfilePaths.Default());
        Log.OpenFile(Path.Combine(Path.GetDirectoryName(profilePath) ?? ".", LogFileName));
        try
        {
            Log.Info($"Quorvale starting: scene '{scene}', profile {profilePath}{(options.Headless ? ", headless" : "")}");
            var clock = new SystemClock();
            ProfileStore store = SqliteProfileStore.OpenOrInMemory(profilePath, () => clock.UtcNow);
            var hostOptions = new HostOptions { Store = store, Clock = clock };
            return options.Headless
                ? RunHeadless(hostOptions, scene, options)
                : RunDesktop(hostOptions, scene, options);
        }
        catch (DisplayUnavailableException ex)
        {
            Log.Error(ex.Message);
            return ExitCannotRun;
        }
        catch (IOException ex)
        {
            Log.Error(ex.Message);
            return ExitCannotRun;
        }
        catch (Exception ex)
        {
            // Anything else is a fault; put it in the log file as well, where a
            // player's report can find it, rather than only on a console.
            Log.Error($"Quorvale stopped: {ex}");
            return ExitCannotRun;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static string? ChooseScene(string? requested, TextWriter stderr)
    {
        using var catalogue = new HeadlessHost();
        GameScenes.RegisterAll(catalogue.Scenes);
        IReadOnlyList<string> names = catalogue.Scenes.RegisteredNames;
        if (names.Count == 0)
        {
            stderr.WriteLine("Quorvale: no scenes are registered");
            return null;
        }
        if (requested == null)
        {
            return names[0];
        }
        if (catalogue.Scenes.IsRegistered(requested))
        {
            return requested;
        }
        stderr.WriteLine($"Quorvale: unknown scene '{requested}'. Registered scenes:");
        foreach (string name in names)
        {
            stderr.WriteLine($"  {name}");
        }
        return null;
    }

    private static int RunHeadless(HostOptions hostOptions, string scene, LaunchOptions options)
    {
        int frames = options.FrameLimit ?? 1;
        using var host = new HeadlessHost(hostOptions);
        GameSetup.Configure(host, options.Server);
        if (options.Level != null)
        {
            host.Slots.Set(options.Level);
        }
        host.Scenes.LoadScene(scene);
        host.RunFrames(frames);
        Log.Info($"ran {host.FrameCount} frames headless");
        return host.ExitCode;
    }

    private static int RunDesktop(HostOptions hostOptions, string scene, LaunchOptions options)
    {
        using var host = new DesktopHost(hostOptions, Quorvale.Game.Platform.Window.WindowPrefs.Read(hostOptions.Store!));
        GameSetup.Configure(host, options.Server);
        Quorvale.Game.Platform.Window.WindowPrefs.Install(host);
        // The window (and its graphics context) must exist before a scene builds meshes or textures.
        host.Open();
        if (options.Level != null)
        {
            host.Slots.Set(options.Level);
        }
        host.Scenes.LoadScene(scene);
        int exitCode = host.Run(options.FrameLimit, options.ScreenshotPath);
        // Keep the window's last size and place, moved or resized since the last check.
        host.GetSystem<Quorvale.Game.Platform.Window.WindowPrefs>()?.Save(host.GameWindow);
        return exitCode;
    }
}
