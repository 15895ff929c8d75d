using Quorvale.Engine.Core;

namespace Quorvale.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: positional sources are heard from its
/// position and orientation. With several live listeners the first one made is used;
/// with none, positional sources are heard from the world origin facing +Z.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private AudioMixer? _mixer;

    protected internal override void OnComponentActivated()
    {
        _mixer ??= AudioMixer.For(Host);
        _mixer.AddListener(this);
    }

    protected internal override void OnComponentDeactivated() => _mixer?.RemoveListener(this);
}
