/*
 * Checks what a player hears and sees from the car: engine and turbo sound, brake lights, crash
 * effects and recovery from lying on its side. Most values here are smoothed over time, so the
 * tests either wait for them to settle or assert a range that proves they are on their way. The
 * collision tests add a CollisionProbe to the car, which receives the same contacts as the vehicle
 * and so tells when a hit began, lasted or ended. VehicleFormulas.CrashVolume is also tested
 * directly, without a world.
 */
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>Engine and turbo sound, brake lights, crash sound and sparks, and flipping.</summary>
public class FeedbackTests
{
    [Fact]
    public void AtIdleTheEngineSettlesJustAboveIdlePitchAtTheVolumeFloor()
    {
        VehicleRig rig = VehicleRig.Create();
        using var host = rig.Host;
        // Ten seconds give the smoothed pitch and volume time to settle, so they can be compared
        // to three decimals.
        rig.Seconds(10f);
        VehicleControl car = rig.Car;
        Assert.Equal(1000f, car.m_engineRPM);
        // Lerp(1, 3, (1000 - 1000 / 1.5) / 9500): idle / 1.5 is where the pitch would be idle.
        Assert.Equal(1f + 2f * (1000f - 1000f / 1.5f) / 9500f, car.engineSound!.Pitch, 3);
        Assert.Equal(0.65f, car.engineSound.Volume, 3);
    }

    [Fact]
    public void BrakingForwardQuietensTheEngineAndReversingPlaysItAtTheThrottle()
    {
        VehicleRig rig = VehicleRig.Create(configure: car => car.maxBrakeTorque = 900f);
        using var host = rig.Host;
        rig.AccelerateTo(25f);
        VehicleControl car = rig.Car;
        Assert.True(car.engineSound!.Volume > 0.95f);
        rig.Driver.Accel = -1f;
        float lowest = 1f;
        // 400 steps are 8 s, enough for the car to brake to a stop and go on into reverse, so both
        // halves of the test happen in one run.
        for (int i = 0; i < 400; i++)
        {
            rig.Steps(1);
            if (!car.reversing)
            {
                lowest = MathF.Min(lowest, car.engineSound.Volume);
                Assert.True(car.engineSound.Volume >= 0.65f - 1e-4f);
            }
        }
        Assert.True(lowest < 0.7f, $"braking volume {lowest}");
        Assert.True(car.reversing);
        // Held back, the same pedal quietens the engine while the car brakes and counts as full
        // throttle once it reverses, so the volume returns to the top.
        Assert.True(car.engineSound.Volume > 0.99f);
    }

    [Fact]
    public void TheTurboFollowsTheThrottleUpToItsCeilingAndDropsDuringAChange()
    {
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            car.EngineOptions.turboWhistle = Synth.Tone("turbo", 1200f, 0.5f);
            car.gearShiftDelay = 0.6f;
        });
        using var host = rig.Host;
        VehicleControl car = rig.Car;
        rig.Driver.Accel = 1f;
        // Two seconds bring the turbo to its ceiling while the car is still in its first gear,
        // which the next line confirms.
        rig.Seconds(2f);
        Assert.False(car.Shifting);
        Assert.Equal(0.3f, car.turboSound!.Volume, 2);
        Assert.True(car.turboSound.IsPlaying, "play on wake starts the turbo");
        float revs = (car.m_engineRPM - 1000f / 1.5f) / 9500f;
        // The pitch chases Lerp(2, 4, revs) at three times the frame time, a little behind rising revs.
        Assert.InRange(car.turboSound.Pitch, 2f + 2f * Math.Clamp(revs, 0f, 1f) - 0.15f, 2f + 2f * Math.Clamp(revs, 0f, 1f));

        rig.AccelerateTo(20.5f);
        // The first change begins at 20 mph and takes 0.6 s here. Another 25 steps, 0.5 s, let the
        // volume fall while the change is still under way.
        rig.Steps(25);
        Assert.True(car.Shifting);
        Assert.True(car.turboSound.Volume < 0.05f);
    }

    [Fact]
    public void BrakeLightsFadeUpToEightWhileBrakingAndDropAlmostAtOnce()
    {
        Light? lamp = null;
        Material mat = Material.CreateLit(Colour.Red);
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            lamp = car.Object.CreateChild("Lamp").AddComponent<Light>();
            // Starts dark, so the zero reading before braking is a known baseline and later light
            // has to come from the car.
            lamp.Intensity = 0f;
            car.EngineOptions.BrakeLights.Add(lamp);
            car.EngineOptions.brakeMat = mat;
        });
        using var host = rig.Host;
        rig.AccelerateTo(20f);
        Assert.Equal(0f, lamp!.Intensity);
        // The handbrake alone is used, so this also shows that it lights the lamps without the
        // foot brake.
        rig.Driver.EBrake = true;
        rig.Seconds(0.2f);
        float early = lamp.Intensity;
        rig.Seconds(2f);
        // A lamp that jumped straight to its full 8 would exceed 6 after 0.2 s, and one that did
        // not react would stay below 0.5.
        Assert.InRange(early, 0.5f, 6f);
        Assert.True(lamp.Intensity > 7.5f);
        Assert.True(mat.GetFloat(Material.EmissionProperty) > 0.95f);

        rig.Driver.EBrake = false;
        rig.Driver.Accel = 0f;
        // Two steps are 0.04 s. In that time the lamp has to lose nearly all its light, while the
        // material keeps more than 0.8 of its glow.
        rig.Steps(2);
        Assert.True(lamp.Intensity < 0.5f, $"lamp still at {lamp.Intensity}");
        Assert.True(mat.GetFloat(Material.EmissionProperty) > 0.8f, "the lamp material fades slowly");
    }

    [Theory]
    [InlineData(7f, false)]
    [InlineData(16f, true)]
    public void HittingAWallAt10MphOrMorePlaysACrashAndThrowsSparks(float mph, bool crash)
    {
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            car.CrashEffects.collisionParticles = VehicleEffects.Sparks;
            car.CrashEffects.crashSounds = VehicleSounds.Crashes.Select(c => (AudioClip?)c).ToList();
        });
        using var host = rig.Host;
        CollisionProbe probe = rig.Root.AddComponent<CollisionProbe>();
        VehicleWorld.Wall(host, new Vector3(0f, 1f, 25f), new Vector3(8f, 2f, 0.5f));
        VehicleControl car = rig.Car;
        // One step lets the car start up and create its spark object, which is read on the next
        // line.
        rig.Steps(1);
        ParticleSystem sparks = car.sparkObject!.GetComponent<ParticleSystem>()!;
        // Full throttle up to the wanted speed, then a trace of it to hold that speed, and none
        // after the first contact, so the car does not keep pushing at the wall.
        rig.Driver.Plan = d => d.Accel = probe.Started.Count > 0 ? 0f : car.m_currentSpeed < mph ? 1f : 0.05f;
        float speedAtHit = 0f;
        bool sparksSeen = false;
        for (int i = 0; i < 1500 && probe.Started.Count == 0; i++)
        {
            // Read before the step, because the step that contains the hit also takes away the
            // speed that decides whether it is a crash.
            speedAtHit = car.m_currentSpeed;
            rig.Steps(1);
        }
        Assert.NotEmpty(probe.Started);
        Collision hit = probe.Started[0];
        // Read at once after the hit, since the burst is over within a few steps.
        sparksSeen = sparks.IsPlaying;
        Assert.Equal(crash, car.crashSound!.IsPlaying);
        Assert.Equal(crash, sparksSeen);
        if (crash)
        {
            Assert.True(speedAtHit >= 10f);
            Assert.Contains(car.crashSound.Clip, VehicleSounds.Crashes);
            float expected = Math.Clamp((hit.Impulse / VehicleWorld.Step).Length() / 5000f, 0.45f, 1f);
            Assert.Equal(expected, car.crashSound.Volume, 4);
            // When a hit has several contact points the sparks go to the last of them.
            Assert.Equal(hit.Contacts[^1].Point, car.sparkObject.Transform.Position);
            // The burst lasts 0.1 s, unless the contact lasts and the car still moves fast.
            rig.Driver.Accel = 0f;
            rig.Seconds(0.3f);
            // Sparks may still play here if the car is above 20 mph, where a lasting contact
            // lights them again. At or below that speed they must be out.
            Assert.False(sparks.IsPlaying && car.m_currentSpeed <= 20f);
        }
    }

    [Fact]
    public void ScrapingAlongAWallThrowsSparksEveryStepAbove20MphAndStopsThemBelow()
    {
        VehicleRig rig = VehicleRig.Create(configure: car =>
        {
            car.CrashEffects.collisionParticles = VehicleEffects.Sparks;
            car.CrashEffects.crashSounds = VehicleSounds.Crashes.Select(c => (AudioClip?)c).ToList();
        });
        using var host = rig.Host;
        CollisionProbe probe = rig.Root.AddComponent<CollisionProbe>();
        // A long wall on the right whose face is the plane x = 2, the car's right side 1.15 m from it.
        VehicleWorld.Wall(host, new Vector3(2.5f, 1f, 200f), new Vector3(1f, 2f, 400f));
        VehicleControl car = rig.Car;
        rig.Steps(1);
        ParticleSystem sparks = car.sparkObject!.GetComponent<ParticleSystem>()!;
        rig.AccelerateTo(30f);
        // The run-up must not have touched the wall, otherwise the first contact below would not
        // be the one made by steering in.
        Assert.Empty(probe.Started);

        // Turn in, then keep leaning on the wall with a little steering and throttle.
        bool braking = false;
        // The plan reads braking and the probe afresh on each call, so setting the flag later in
        // the test switches the car from throttle to brake without a new plan.
        rig.Driver.Plan = d =>
        {
            d.Steer = probe.Started.Count > 0 ? 0.15f : 0.3f;
            d.Accel = braking ? -1f : car.m_currentSpeed < 30f ? 0.6f : 0.1f;
        };
        for (int i = 0; i < 200 && probe.Started.Count == 0; i++)
        {
            rig.Steps(1);
        }
        Assert.Single(probe.Started);
        Assert.True(car.crashSound!.IsPlaying, "the first touch is a crash");

        int scraped = 0;
        int sparked = 0;
        for (int i = 0; i < 100; i++)
        {
            int staying = probe.Staying;
            rig.Steps(1);
            // Exactly one more stay per step proves the contact is unbroken, so a step without
            // sparks cannot be blamed on the car bouncing off.
            Assert.Equal(staying + 1, probe.Staying); // in touch every step
            Assert.True(car.m_currentSpeed > 20f, $"{car.m_currentSpeed} mph");
            scraped++;
            if (sparks.IsPlaying)
            {
                sparked++;
                Vector3 at = car.sparkObject.Transform.Position;
                // The sparks have to follow the contact: on the wall's plane across, and within
                // 2.2 units of the car's centre along it.
                Assert.InRange(at.X, 1.95f, 2.05f); // on the wall's face
                Assert.InRange(at.Z - rig.Root.Transform.Position.Z, -2.2f, 2.2f); // beside the car
            }
        }
        Assert.Single(probe.Started);
        Assert.Equal(0, probe.Ended);
        // The burst of the first touch stops itself after 0.1 s; the next stay lights them again.
        Assert.True(sparked >= scraped - 2, $"sparks on {sparked} of {scraped} scraping steps");

        braking = true;
        // Slows to 15 mph, clearly under the 20 mph limit, with a cap of 6 s in case the car does
        // not slow.
        for (int i = 0; i < 300 && car.m_currentSpeed > 15f; i++)
        {
            rig.Steps(1);
        }
        // The car is still touching the wall, so the sparks went out because of the speed and not
        // because the contact ended.
        Assert.Equal(0, probe.Ended);
        Assert.False(sparks.IsPlaying, $"sparks at {car.m_currentSpeed} mph");
    }

    // Columns: impulse in newton-seconds over a 0.02 s step, expected volume in 0.45..1.
    [Theory]
    [InlineData(200f, 1f)]
    [InlineData(80f, 0.8f)]
    [InlineData(10f, 0.45f)]
    public void CrashVolumeIsTheForceOver5000WithinTheRange(float impulse, float volume)
    {
        // 80 / 0.02 is 4000 N, and over 5000 gives 0.8. 200 would give 2 and is held at 1, while
        // 10 would give 0.1 and is raised to 0.45.
        Assert.Equal(volume, VehicleFormulas.CrashVolume(new Vector3(0f, 0f, impulse), 0.02f, 0.45f, 1f), 4);
    }

    [Fact]
    public void FlipCarPutsACarOnItsSideBackUprightThreeUnitsHigherKeepingItsHeading()
    {
        VehicleRig rig = VehicleRig.Create(position: new Vector3(0f, 1f, 0f));
        using var host = rig.Host;
        rig.Root.Transform.Rotation = MathUtil.FromEuler(0f, 40f, 90f);
        // The car drops and comes to rest on its side first, so the pose read below is a settled
        // one.
        rig.Seconds(3f);
        Transform t = rig.Root.Transform;
        Assert.True(MathF.Abs(t.Up.Y) < 0.3f, "the car should lie on its side");
        Vector3 before = t.Position;
        Vector3 euler = t.EulerAngles;
        Vector3 velocity = rig.Body.Velocity;

        rig.Car.FlipCar();
        // No step runs between the call and these checks, so they see the new pose before gravity
        // has acted on it.
        Assert.Equal(before.Y + 3f, t.Position.Y, 4);
        Assert.Equal(before.X, t.Position.X, 4);
        // Wrapped because a roll a hair below zero can read as nearly 360 degrees, which would
        // fail against 0 although the car is level.
        Assert.Equal(0f, MathUtil.Wrap180(t.EulerAngles.Z), 2);
        Assert.Equal(euler.Y, t.EulerAngles.Y, 1);
        Assert.Equal(MathUtil.Wrap180(euler.X), MathUtil.Wrap180(t.EulerAngles.X), 1);
        // Flipping moves and turns the car but leaves its velocity alone, so whatever motion it
        // had carries on.
        Assert.Equal(velocity, rig.Body.Velocity);

        // Time to fall the three units and settle. The car then has to stand on its wheels and
        // still face 40 degrees.
        rig.Seconds(3f);
        Assert.True(t.Up.Y > 0.95f);
        Assert.Equal(40f, t.EulerAngles.Y, 0);
    }
}
