namespace Quorvale.Net;

/// <summary>The rules for every text the protocol carries.</summary>
public static class NetText
{
    /// <summary>A player's nickname; empty until the player sets one.</summary>
    public static readonly TextRule Nickname = new("nickname", 0, 20);

    public static readonly TextRule RoomName = new("room name", 1, 32, trimmedNonEmpty: true);

    /// <summary>One argument of a remote procedure call (a chat line is one).</summary>
    public static readonly TextRule RpcArgument = new("argument", 0, 200);

    public static readonly TextRule RpcMethod = new("procedure name", 1, 32, IsNameChar);

    /// <summary>A template path such as "Network Vehicles/Coupe": letters, digits, spaces, '-', '_', '/' and '.', never "..".</summary>
    public static readonly TextRule TemplatePath = new("template path", 1, 96, IsPathChar);

    public static readonly TextRule SceneName = new("scene name", 1, 64, IsPathChar);

    /// <summary>A room's level: a scene name, or empty until its master loads one.</summary>
    public static readonly TextRule Level = new("level", 0, 64, IsPathChar);

    public static readonly TextRule ServerMessage = new("message", 0, 200);

    /// <summary>A server's host as a redirect names it: an IP address or a DNS name.</summary>
    public static readonly TextRule Host = new("host", 1, 253, c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':');

    private static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    private static bool IsPathChar(char c) => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_' or '/' or '.';

    /// <summary>A template or scene path that stays inside its folder: no "..", no leading '/'.</summary>
    public static string RequireSafePath(TextRule rule, string path)
    {
        rule.Require(path);
        if (path.StartsWith('/') || path.Split('/').Any(part => part is ".." or "." or ""))
        {
            throw new ProtocolException($"{rule.Name} '{path}' leaves its folder");
        }
        return path;
    }
}
