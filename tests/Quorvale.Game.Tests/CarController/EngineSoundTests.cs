using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.EngineSound;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.CarController;

public class EngineSoundTests
{
    [Fact]
    public void TheCameraModePicksTheEngineSoundAndTheSettingSilencesBoth()
    {
        using PlayerCarRig rig = PlayerCarRig.Create();
        CarEngineSound sound = rig.Root.GetComponent<CarEngineSound>()!;
        SceneObject outside = sound.exteriorEngineSound!;
        SceneObject inside = sound.interiorEngineSound!;
        // Without a car camera nothing is chosen yet.
        rig.Steps(2);
        Assert.Null(sound.AppliedMode);

        PlayerCamera camera = Build.Object(rig.Host, "PlayerCamera", o => o.AddComponent<PlayerCamera>()).GetComponent<PlayerCamera>()!;
        rig.Steps(2);
        // The model's own engine source now lives under the exterior object.
        Assert.True(rig.Model.engineSound!.Transform.IsChildOf(outside.Transform));
        Assert.Equal((true, false), (outside.ActiveSelf, inside.ActiveSelf));
        Assert.True(rig.Model.engineSound.IsPlaying);

        camera.ChangeCamera(CameraMode.FPS);
        rig.Steps(1);
        Assert.Equal((false, true), (outside.ActiveSelf, inside.ActiveSelf));
        AudioSource cabin = inside.GetComponent<AudioSource>()!;
        Assert.True(cabin.IsPlaying);
        Assert.Same(rig.Model.EngineOptions.EngineClip, cabin.Clip);

        // Engine sound off: both quiet, and the mode is forgotten.
        rig.Store.SetInt("EngineSoundEffect", 0);
        rig.Steps(1);
        Assert.Equal((false, false), (outside.ActiveSelf, inside.ActiveSelf));
        Assert.Null(sound.AppliedMode);

        // Back on within a frame, with the object of the current mode.
        rig.Store.SetInt("EngineSoundEffect", 1);
        rig.Steps(1);
        Assert.Equal((false, true), (outside.ActiveSelf, inside.ActiveSelf));
        camera.ChangeCamera(CameraMode.TOP);
        rig.Steps(1);
        Assert.Equal((true, false), (outside.ActiveSelf, inside.ActiveSelf));
        Assert.True(rig.Model.engineSound.IsPlaying);
    }
}
