/*
 * Turns typed text into a host and port by trimming it, splitting at the last colon and checking
 * both halves; a refused text leaves the result at its default.
 */
using System.Globalization;

namespace Quorvale.Game.Platform.Networking;

/// <summary>A room server's host and port, read from "HOST:PORT" or "HOST".</summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    public override string ToString() => $"{Host}:{Port}";

    public static bool TryParse(string? text, out ServerAddress address)
    {
        address = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        string host = text.Trim();
        int port = Net.Protocol.DefaultPort;
        int colon = host.LastIndexOf(':');
        if (colon >= 0)
        {
            // NumberStyles.None takes digits only, so "host:", "host:+80" and "host: 80" fail, as
            // do ports 0 and 65536.
            if (!int.TryParse(host.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            {
                return false;
            }
            host = host[..colon];
        }
        // Checked after the split, so ":80", whose host is empty, is refused too.
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            return false;
        }
        address = new ServerAddress(host, port);
        return true;
    }
}
