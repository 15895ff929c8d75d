/*
 * Drives the roster cars through scripted manoeuvres and bounds what a driver would feel: side
 * slip, lateral g, revs, gear changes and ground clearance. Tests build their own rig through Rig,
 * so no car state passes from one to the next. They bring the car to speed, set the pedals and
 * sample the car after single physics steps, because a brief spin or gear change would not show in
 * the final state. Hold closes a speed loop for the cornering and cruising tests, which sample in
 * its callback. The keyboard test leaves the car's input unscripted and presses keys on the host
 * instead.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.Physics;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Tests.Vehicle;

namespace Quorvale.Game.Tests.CarController;

/// <summary>
/// The roster cars with their default settings drive like cars: scripted manoeuvres on real
/// physics, every car through the same table. The feel bench prints the same manoeuvres
/// with their numbers; these pin the behaviours a change could break.
/// </summary>
public class DrivingFeelTests
{
    /// <summary>
    /// The rig works in m/s, so a km/h target is divided by this and a measured speed is
    /// multiplied: 50 / 3.6 is about 13.9 m/s.
    /// </summary>
    private const float Kmh = 3.6f;

    /// <summary>
    /// Read from the catalogue, so a car added there joins these theories by itself; the two
    /// drive-layout lists below are typed names and have to be extended by hand.
    /// </summary>
    public static IEnumerable<object[]> Cars => RosterCatalog.Names.Select(n => new object[] { n });

    /// <summary>Front- and all-wheel-drive cars of the roster.</summary>
    public static IEnumerable<object[]> PulledCars => new[] { "Hatchback", "Rancher", "Prototype" }.Select(n => new object[] { n });

    /// <summary>Rear-drive cars of the roster.</summary>
    public static IEnumerable<object[]> PushedCars => new[] { "Tourer", "Roadster", "Stallion", "Hypercar", "Dune" }.Select(n => new object[] { n });

    /// <summary>A roster car as the game has it: with the wheel designs registered, so its stored default wheel (and that wheel's size) is fitted.</summary>
    private static PlayerCarRig Rig(string car, bool scriptedInput = true, Vector3? position = null)
    {
        // Has to run before Create, which instantiates the car and already steps it for half a
        // second.
        PlayerCars.RegisterResources();
        return PlayerCarRig.Create(car, scriptedInput: scriptedInput, position: position);
    }

    /// <summary>
    /// Angle in degrees between where the car points and where it moves, with the sign dropped so
    /// left and right slides compare alike.
    /// </summary>
    private static float SideSlip(PlayerCarRig rig)
    {
        // In the car's own frame Z runs forward and X sideways: 1 m/s of X with 10 m/s of Z gives
        // about 5.7 degrees. Rolling straight backwards reads as 180.
        Vector3 local = rig.Root.Transform.InverseTransformDirection(rig.Body.Velocity);
        // Below 2 m/s the direction of travel is mostly noise, so a car that is nearly at rest
        // counts as not sliding.
        return rig.Body.Velocity.Length() < 2f ? 0f : MathF.Abs(MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg);
    }

    /// <summary>The analogue pedal that holds <paramref name="target"/> m/s with the given steering, for <paramref name="seconds"/>.</summary>
    private static void Hold(PlayerCarRig rig, float target, float steer, float seconds, Action? eachStep = null)
    {
        // The integral starts at zero on each call, so a second Hold on the same rig has to find
        // its steady pedal again.
        float integral = 0f;
        int steps = (int)(seconds / VehicleWorld.Step);
        for (int i = 0; i < steps; i++)
        {
            float error = target - rig.Car.ForwardSpeed;
            // The clamp keeps the integral's share of the pedal within ±1 (0.5 * 2), so a long
            // spell off the target speed cannot wind it up further.
            integral = Math.Clamp(integral + error * VehicleWorld.Step, -2f, 2f);
            // One signed value serves both pedals, so throttle and brake are never pressed
            // together: with an empty integral, 1 m/s too slow gives 0.6 throttle and 1 m/s too
            // fast gives 0.6 brake.
            float pedal = 0.6f * error + 0.5f * integral;
            // Steering ramps in over the first 25 steps, from 0 at step 0 to the full request at
            // step 25, so the corner does not open with a jerk.
            rig.Drive(throttle: Math.Clamp(pedal, 0f, 1f), brake: Math.Clamp(-pedal, 0f, 1f), steer: steer * Math.Min(1f, i / 25f));
            rig.Steps(1);
            // Runs after the step, so the callback sees the state that this step's pedals
            // produced.
            eachStep?.Invoke();
        }
    }

    /// <summary>Mean lateral g over the last 1.5 s of a 6 s corner at 50 km/h with the steering held at <paramref name="steer"/>.</summary>
    private static float CornerG(string car, float steer)
    {
        using PlayerCarRig rig = Rig(car);
        rig.AccelerateTo(50f / Kmh);
        float sum = 0f;
        int n = 0, step = 0;
        Vector3 before = rig.Body.Velocity;
        Hold(rig, 50f / Kmh, steer, 6f, () =>
        {
            Vector3 v = rig.Body.Velocity with { Y = 0f };
            // The acceleration is the change of horizontal velocity over one step, which is why
            // the callback has to run on each step and not on a selection of them.
            Vector3 a = (v - before) / VehicleWorld.Step;
            before = v;
            // Checked through the whole corner, including the entry that the average leaves out.
            Assert.True(SideSlip(rig) < 35f, $"{car} spun at steer {steer}");
            // The first 225 calls are skipped so that the ramp and turn-in do not count. With a
            // 0.02 s step, 6 s is 300 steps, which leaves 75 samples or 1.5 s.
            if (step++ >= 225)
            {
                // Crossing with the unit direction of travel keeps only the part of the
                // acceleration across the path, so the speed loop's throttle and brake do not
                // count. Both vectors are horizontal, so the result lies along Y.
                sum += MathF.Abs(Vector3.Cross(a, Vector3.Normalize(v)).Y) / 9.81f;
                n++;
            }
        });
        return sum / n;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void More_steering_at_50_kmh_never_gives_less_grip_and_the_limit_sits_near_1_g(string car)
    {
        // Each call drives a fresh car, so the three corners do not affect one another.
        float light = CornerG(car, 0.3f);
        float half = CornerG(car, 0.6f);
        float full = CornerG(car, 1f);
        Assert.True(half > light * 1.3f, $"{car}: {light:0.00} g at 0.3, {half:0.00} g at 0.6");
        // Full lock may fall 3 % short of the 0.6 figure, which leaves room for noise near the
        // limit: 1.00 g at 0.6 accepts 0.97 g here.
        Assert.True(full >= half * 0.97f, $"{car}: {half:0.00} g at 0.6, {full:0.00} g at full lock");
        Assert.InRange(full, 0.75f, 1.3f);
    }

    [Theory]
    [MemberData(nameof(PulledCars))]
    public void Full_lock_and_full_throttle_at_30_kmh_never_spins_a_front_or_all_wheel_drive_car(string car)
    {
        using PlayerCarRig rig = Rig(car);
        rig.AccelerateTo(30f / Kmh);
        rig.Drive(throttle: 1f, steer: 1f);
        float worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            rig.Steps(1);
            // The peak is kept, so a slide that recovers before the end still fails.
            worst = MathF.Max(worst, SideSlip(rig));
        }
        Assert.True(worst < 20f, $"{car} slid {worst:0}°");
        Assert.False(rig.Model.inSpinout);
    }

    [Theory]
    [MemberData(nameof(PushedCars))]
    public void A_rear_drive_car_at_full_lock_and_throttle_comes_back_once_the_keys_are_released(string car)
    {
        using PlayerCarRig rig = Rig(car);
        rig.AccelerateTo(30f / Kmh);
        rig.Drive(throttle: 1f, steer: 1f);
        rig.Seconds(3f);
        Assert.False(rig.Model.inSpinout); // the demo model's spin-out is not the player's
        // With no arguments every input goes to zero, including the steering.
        rig.Drive();
        rig.Seconds(3f);
        // SideSlip reads 0 for a car that has almost stopped, so the yaw rate below is what
        // catches one still rotating on the spot.
        Assert.True(rig.Body.Velocity.Length() < 1f || SideSlip(rig) < 15f, $"{car} still sliding at {SideSlip(rig):0}°");
        Assert.True(MathF.Abs(rig.Body.AngularVelocity.Y) < 0.5f, $"{car} still turning at {rig.Body.AngularVelocity.Y:0.00} rad/s");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Reverse_tops_out_between_20_and_40_kmh(string car)
    {
        using PlayerCarRig rig = Rig(car);
        // From a standstill the brake pedal selects reverse and drives the car backwards.
        rig.Drive(brake: 1f);
        float fastest = 0f;
        for (int i = 0; i < 600; i++)
        {
            rig.Steps(1);
            // ForwardSpeed is negative in reverse, so the sign is flipped before the maximum is
            // taken.
            fastest = MathF.Max(fastest, -rig.Car.ForwardSpeed * Kmh);
        }
        Assert.InRange(fastest, 20f, 40f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_steady_50_kmh_holds_one_gear_at_town_revs(string car)
    {
        using PlayerCarRig rig = Rig(car);
        rig.AccelerateTo(50f / Kmh);
        // Three seconds to settle, so that the shifts of the run-up are over before the gear is
        // noted.
        Hold(rig, 50f / Kmh, 0f, 3f);
        int gear = rig.Car.CurrentGear;
        float lowest = float.MaxValue, highest = 0f;
        Hold(rig, 50f / Kmh, 0f, 8f, () =>
        {
            // Compared after each step, so a gearbox that hunts and returns to the same gear fails
            // too.
            Assert.Equal(gear, rig.Car.CurrentGear);
            lowest = MathF.Min(lowest, rig.Model.m_engineRPM);
            highest = MathF.Max(highest, rig.Model.m_engineRPM);
        });
        Assert.InRange(lowest, 1800f, 3500f);
        Assert.InRange(highest, 1800f, 3500f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void From_a_1_m_drop_no_tyre_is_drawn_in_the_road_and_the_body_stays_clear(string car)
    {
        using PlayerCarRig rig = Rig(car, position: new Vector3(0f, 1.05f, 0f));
        rig.Steps(1); // the rig settled half a second in the air; drop it from here
        // 1.05 is the usual 0.05 m spawn height plus the 1 m drop. The velocity is cleared as
        // well, so the fall starts from rest.
        rig.Root.Transform.Position = new Vector3(0f, 1.05f, 0f);
        rig.Body.Velocity = Vector3.Zero;
        BoxCollider hull = rig.Root.Transform.Find("BodyCollider")!.Object.GetComponent<BoxCollider>()!;
        float tyre = float.MaxValue, body = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            rig.Steps(1);
            // Uses the drawn tyre's centre less the collider's radius, so it measures what the
            // player sees. The bounds below take the road to be at height 0.
            tyre = MathF.Min(tyre, rig.Model.wheels.Min(w => w.tireObj!.Position.Y - w.collider!.Radius));
            Vector3 h = hull.Size * 0.5f;
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c pick the sides of the box: c = 5 (binary 101) gives +X, -Y,
                // +Z, and 0 to 7 covers all eight corners.
                var corner = new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z);
                // Corners go through the hull's transform, so a nose dipping on landing lowers the
                // result as it should.
                body = MathF.Min(body, hull.Transform.TransformPoint(hull.Center + corner).Y);
            }
        }
        Assert.True(tyre > -0.01f, $"{car}: a tyre drawn {-tyre * 100f:0} cm into the road");
        Assert.True(body > 0.05f, $"{car}: the body came down to {body * 100f:0} cm");
        Assert.All(rig.Model.wheels, w => Assert.True(w.collider!.IsGrounded));
    }

    // Keyboard driving through the game's own input: a lane change of two 0.3 s taps at
    // 80 km/h ends running straight, and full lock at 100 km/h asks no more than the grip.
    [Theory]
    [MemberData(nameof(Cars))]
    public void Keyboard_steering_at_speed_stays_within_the_grip(string car)
    {
        using PlayerCarRig rig = Rig(car, scriptedInput: false);
        ScriptedInput keys = rig.Host.Script;
        keys.Hold(Key.W);
        for (int i = 0; i < 1500 && rig.Car.ForwardSpeed < 80f / Kmh; i++)
        {
            rig.Steps(1);
        }
        keys.Release(Key.W);
        // The change of heading is judged against this value, because the run up to speed may
        // already have turned the car a little.
        float start = rig.Heading;
        keys.Hold(Key.D);
        rig.Seconds(0.3f);
        keys.Release(Key.D);
        keys.Hold(Key.A);
        rig.Seconds(0.3f);
        keys.Release(Key.A);
        rig.Seconds(3f);
        Assert.InRange(rig.Heading - start, -5f, 5f);

        keys.Hold(Key.W);
        for (int i = 0; i < 1500 && rig.Car.ForwardSpeed < 100f / Kmh; i++)
        {
            rig.Steps(1);
        }
        // W is still down, so the corner is taken under full throttle.
        keys.Hold(Key.D);
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            rig.Steps(1);
            worst = MathF.Max(worst, SideSlip(rig));
        }
        // SteerLimit is a fraction of full lock; it has to have narrowed at this speed, or a held
        // key would ask for more than the tyres give.
        Assert.True(rig.Car.SteerLimit < 0.8f, $"{car}: {rig.Car.SteerLimit:0.00} of lock at 100 km/h");
        Assert.True(worst < 12f, $"{car} slid {worst:0}° at full lock and 100 km/h");
    }

    [Fact]
    public void The_demo_models_drift_assist_and_spin_out_reach_the_players_car_only_when_chosen()
    {
        using PlayerCarRig rig = Rig("Roadster");
        rig.Drive(throttle: 0.2f);
        rig.Steps(2);
        Assert.False(rig.Model.DriftHelper);
        Assert.False(rig.Model.SpinOuts);
        rig.Car.DriftAssist = true;
        rig.Car.SpinOutAssist = true;
        // The car's options reach the model during a step, so one is needed between setting them
        // and reading the model.
        rig.Steps(1);
        Assert.True(rig.Model.DriftHelper);
        Assert.True(rig.Model.SpinOuts);

        // Switched off mid-drift, the drift leaves nothing behind that keeps the tyres loose.
        rig.Model.inDrift = true;
        rig.Car.DriftAssist = false;
        rig.Steps(1);
        Assert.False(rig.Model.inDrift);
    }
}
