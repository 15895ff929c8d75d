using Quorvale.Engine.Hosting;

namespace Quorvale.Game.Platform.Haptics;

/// <summary>
/// The host's haptics output. Desktops have no vibration motor in the device, so each
/// pattern rumbles the gamepad when one is connected and a rumble output is fitted,
/// and is always added to <see cref="Record"/>, which tests and tools read. The record
/// keeps the latest <see cref="RecordLimit"/> events so a long session cannot grow it
/// without end.
/// </summary>
public sealed class HapticsDevice : IHostSystem
{
    public const int RecordLimit = 256;

    private readonly Host _host;
    private readonly List<HapticEvent> _record = new();

    public HapticsDevice(Host host, IRumble? rumble = null)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        Rumble = rumble;
    }

    public IRumble? Rumble { get; set; }

    public IReadOnlyList<HapticEvent> Record => _record;

    /// <summary>The host's device, made (recording only) and added on first use.</summary>
    public static HapticsDevice For(Host host)
    {
        HapticsDevice? device = host.GetSystem<HapticsDevice>();
        if (device == null)
        {
            device = new HapticsDevice(host);
            host.AddSystem(device);
        }
        return device;
    }

    public void Play(HapticKind kind)
    {
        if (_record.Count >= RecordLimit)
        {
            _record.RemoveAt(0);
        }
        _record.Add(new HapticEvent(kind, _host.FrameCount));
        if (Rumble != null && _host.Input.GamepadConnected)
        {
            (float left, float right, float seconds) = kind switch
            {
                HapticKind.Selection => (0.15f, 0.15f, 0.03f),
                HapticKind.LightImpact => (0.3f, 0.3f, 0.05f),
                HapticKind.MediumImpact => (0.6f, 0.6f, 0.08f),
                _ => (0.9f, 0.4f, 0.25f),
            };
            Rumble.Rumble(left, right, seconds);
        }
    }

    public void Clear() => _record.Clear();
}
