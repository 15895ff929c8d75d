using System.Reflection;

namespace Quorvale.Engine.Core;

/// <summary>
/// Application facts and requests: version, identifier, platform, opening a web
/// address and quitting. Only http and https addresses are opened; anything else
/// (files, custom schemes, commands) is refused with an error line.
/// </summary>
public sealed class App
{
    private readonly IUrlOpener _opener;
    private readonly Action<int> _quit;

    public App(IUrlOpener opener, Action<int> quit, string identifier = DefaultIdentifier)
    {
        _opener = opener;
        _quit = quit;
        Identifier = identifier;
        Version = ReadVersion();
    }

    public const string DefaultIdentifier = "com.quorvale.game";

    /// <summary>The game's version, for example "0.1.0".</summary>
    public string Version { get; set; }

    /// <summary>The application identifier used in store addresses.</summary>
    public string Identifier { get; }

    /// <summary>"Linux", "Windows" or "OSX".</summary>
    public string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    /// <summary>Opens an http or https address in the browser; returns false and logs why otherwise.</summary>
    public bool OpenUrl(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out Uri? uri))
        {
            Log.Error($"OpenUrl refused '{address}': not an absolute web address.");
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"OpenUrl refused '{address}': only http and https addresses are opened.");
            return false;
        }
        return _opener.Open(uri);
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public void Quit(int exitCode = 0) => _quit(exitCode);

    private static string ReadVersion()
    {
        Assembly asm = Assembly.GetEntryAssembly() ?? typeof(App).Assembly;
        string? info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
