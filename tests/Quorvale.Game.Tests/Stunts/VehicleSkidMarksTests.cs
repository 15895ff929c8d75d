using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Game.Stunts;

namespace Quorvale.Game.Tests.Stunts;

public class VehicleSkidMarksTests
{
    // Sliding sideways at 8 m/s on asphalt: every wheel smokes, plays the skid at full
    // volume and lays one continuous strip; the dirt layer stays empty.
    [Fact]
    public void ASlideOnAsphaltLaysOneStripPerWheelWithSmokeAndSound()
    {
        using var rig = new SkidRig();
        rig.Slide(new Vector3(8f, 0f, 0f), 5);

        Assert.Equal(4 * 4, rig.Asphalt!.numMarks);
        Assert.Equal(0, rig.Dirt!.numMarks);
        foreach (VehicleSkidMarks wheel in rig.Marks)
        {
            Assert.True(wheel.currentSidewayFriction > 0.25f);
            Assert.True(wheel.SmokeParticles!.IsEmitting);
            Assert.False(wheel.DirtSpray!.IsEmitting);
            Assert.Equal(1f, wheel.SkidAudio!.Volume);
            Assert.True(wheel.SkidAudio.IsPlaying);
            // The wheel's sections chain back to a strip start.
            int section = wheel.skidding;
            int length = 0;
            while (section != -1)
            {
                length++;
                section = rig.Asphalt.skidmarks[section % rig.Asphalt.maxMarks].lastIndex;
            }
            Assert.Equal(4, length);
        }
        // Marks lie on the ground beside the wheel (lifted by the offset), smoke 0.2 above it.
        MarkSection last = rig.Asphalt.skidmarks[rig.Front.skidding];
        Assert.Equal(0.02f, last.pos.Y, 2);
        Assert.Equal(rig.Front.Transform.Position.X, last.pos.X, 0);
        Assert.Equal(0.2f, rig.Front.smokeClone!.Transform.Position.Y, 1);
        rig.Host.Step();
        Assert.True(rig.Asphalt.MarkMesh!.VertexCount > 0);
    }

    // Once the tyres grip again the wheel goes idle: smoke off, strips ended, and the skid
    // fades by 5 × step time each step.
    [Fact]
    public void WhenTheSlideEndsTheWheelGoesIdleAndTheSoundFades()
    {
        using var rig = new SkidRig();
        rig.Slide(new Vector3(3f, 0f, 0f), 2);
        Assert.NotEqual(-1, rig.Front.skidding);
        Assert.True(rig.Host.RunUntil(() => rig.Front.currentSidewayFriction < 0.25f, 200));
        float volume = rig.Front.SkidAudio!.Volume;
        rig.Host.Step();
        Assert.Equal(volume - (5f * SkidRig.Step), rig.Front.SkidAudio.Volume, 4);
        Assert.Equal(-1, rig.Front.skidding);
        Assert.Equal(-1, rig.Front.dirtskidding);
        Assert.False(rig.Front.SmokeParticles!.IsEmitting);
        rig.Host.RunFrames(20);
        Assert.Equal(0f, rig.Front.SkidAudio.Volume);
    }

    // Faster than 6 m/s on "Dirt": spray and dirt marks, the skid sound silenced, no smoke.
    [Fact]
    public void DrivingFastOnDirtSpraysAndLaysDirtMarksInSilence()
    {
        using var rig = new SkidRig("Dirt");
        rig.Slide(new Vector3(0f, 0f, 10f), 3);
        Assert.Equal(0, rig.Asphalt!.numMarks);
        Assert.Equal(4 * 3, rig.Dirt!.numMarks);
        Assert.True(rig.Front.DirtSpray!.IsEmitting);
        Assert.False(rig.Front.SmokeParticles!.IsEmitting);
        Assert.Equal(0f, rig.Front.SkidAudio!.Volume);
        Assert.Equal(-1, rig.Front.skidding);
    }

    // At 6 m/s or less on "Dirt" a sliding wheel changes nothing from the step before.
    [Fact]
    public void SlidingSlowlyOnDirtChangesNothing()
    {
        using var rig = new SkidRig("Dirt");
        rig.Start();
        rig.Host.RunFrames(20);
        VehicleSkidMarks wheel = rig.Front;
        rig.Body.Velocity = new Vector3(4f, 0f, 0f);
        // The wheel reads the contact of the step before, so the slide shows from the second step.
        rig.Host.Step();
        wheel.SkidAudio!.Volume = 0.5f;
        wheel.SmokeParticles!.Play();
        wheel.skidding = 3;
        wheel.dirtskidding = 5;
        rig.Host.RunFrames(4);

        Assert.True(wheel.currentSidewayFriction > 0.25f);
        Assert.Equal(0.5f, wheel.SkidAudio.Volume);
        Assert.True(wheel.SmokeParticles.IsEmitting);
        Assert.Equal(3, wheel.skidding);
        Assert.Equal(5, wheel.dirtskidding);
        Assert.Equal(0, rig.Dirt!.numMarks);
    }

    // Skidding at 1 m/s or less: full skid volume, but no smoke, no mark, and the strip ends.
    [Fact]
    public void ASkidAtWalkingPaceSoundsButLaysNoMarkAndShowsNoSmoke()
    {
        using var rig = new SkidRig();
        rig.Start();
        rig.Host.RunFrames(20);
        rig.Front.skidding = 9;
        rig.Body.Velocity = new Vector3(0.8f, 0f, 0f);
        rig.Host.RunFrames(2);
        Assert.True(rig.Front.currentSidewayFriction > 0.25f);
        Assert.True(rig.Body.Velocity.Length() <= 1f);
        Assert.Equal(1f, rig.Front.SkidAudio!.Volume);
        Assert.False(rig.Front.SmokeParticles!.IsEmitting);
        Assert.Equal(-1, rig.Front.skidding);
        Assert.Equal(0, rig.Asphalt!.numMarks);
    }

    [Fact]
    public void AWheelInTheAirIsIdle()
    {
        using var rig = new SkidRig(position: new Vector3(0f, 30f, 0f));
        rig.Start();
        rig.Front.skidding = 4;
        rig.Body.Velocity = new Vector3(8f, 0f, 0f);
        float volume = rig.Front.SkidAudio!.Volume;
        rig.Host.RunFrames(3);
        Assert.False(rig.Front.wc!.IsGrounded);
        Assert.Equal(-1, rig.Front.skidding);
        Assert.Equal(volume - (3 * 5f * SkidRig.Step), rig.Front.SkidAudio.Volume, 4);
        Assert.Equal(0, rig.Asphalt!.numMarks);
    }

    [Fact]
    public void AWheelWithoutASkidSoundLogsTheErrorAndSwitchesItselfOff()
    {
        using Engine.Core.LogCapture log = Log.Capture();
        using var rig = new SkidRig(withSound: false);
        rig.Slide(new Vector3(8f, 0f, 0f), 3);
        Assert.True(log.Contains(LogLevel.Error, VehicleSkidMarks.MissingSkidSoundMessage + "FL"));
        Assert.Equal(4, log.Messages(LogLevel.Error).Count());
        Assert.All(rig.Marks, m => Assert.False(m.Enabled));
        Assert.Equal(0, rig.Asphalt!.numMarks);
        Assert.Null(rig.Front.smokeClone);
    }

    // Without layers the wheels warn once each at start and then do nothing, not even fade the sound.
    [Fact]
    public void WithoutMarkLayersTheWheelsWarnAndDoNothing()
    {
        using Engine.Core.LogCapture log = Log.Capture();
        using var rig = new SkidRig(layers: false);
        rig.Slide(new Vector3(8f, 0f, 0f), 3);
        Assert.Equal(4, log.Messages(LogLevel.Warning).Count(m => m == VehicleSkidMarks.NoLayerWarning));
        Assert.Equal(1f, rig.Front.SkidAudio!.Volume);
        Assert.False(rig.Front.SmokeParticles!.IsEmitting);
        Assert.Equal(-1, rig.Front.skidding);
    }
}
