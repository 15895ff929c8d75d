using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Engine.Storage;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Vehicle;

namespace Quorvale.Bench;

/// <summary>
/// How the cars drive: scripted manoeuvres on real physics, one fresh scene per manoeuvre,
/// printed as a table per roster car (driven through the player's car controller with its
/// default settings) and per demo vehicle (its own model and keyboard driver, drift assist
/// on as the model starts). The keyboard rows press real keys through the game's input;
/// the steady rows (cornering, cruise) use an analogue pedal, as a gamepad trigger would.
/// <list type="bullet">
/// <item>0–100: full throttle from rest, seconds to 100 km/h, and (in brackets) how long a driven wheel spun (forward slip above 0.3).</item>
/// <item>100–0: brake key from 100 km/h, metres to a stop, ABS off / on, with the share of braked wheel-steps locked (slip below −0.5).</item>
/// <item>g 0.3 / 0.6 / 1: lateral g in a steady corner at 50 km/h with the steering held at that share of lock; "spin" when the car spun.</item>
/// <item>lock 30: full lock (key held) with full throttle from 30 km/h for 3 s, then the keys released for 3 s.</item>
/// <item>lock 100: full lock with the throttle from 100 km/h for 2 s: lateral g and the largest sideslip.</item>
/// <item>lane 80: at 80 km/h a 0.3 s tap right then 0.3 s left, then hands off for 3 s: heading left over, degrees.</item>
/// <item>rev: reverse top speed, km/h, brake key held from rest for 12 s.</item>
/// <item>rpm 50: engine rpm held at a steady 50 km/h, and the gear changes made in the 8 s of holding (more than 0 is hunting).</item>
/// <item>drop 1 m / ramp 90: peak body acceleration in g (over one physics step) in the first 0.3 s on the ground, the lowest drawn tyre bottom and body bottom above the flat road, cm. The ramp is the physics playground's table jump taken at 90 km/h: the car flies off the up ramp onto the down ramp; in brackets the peak of the whole run after take-off, the foot of the down ramp included.</item>
/// </list>
/// Run with "feel"; "feel roster" or "feel demo" for one group, "feel NAME" for one car.
/// </summary>
public static class FeelBench
{
    private const float Dt = 0.02f;
    private const float G = 9.81f;
    private const float Kmh = 3.6f;
    private const float RampZ = 350f;

    public static void Run() => Run(Environment.GetCommandLineArgs().Skip(1).ToArray());

    public static void Run(string[] args)
    {

        string[] names = args.Where(a => !a.Equals("feel", StringComparison.OrdinalIgnoreCase)).ToArray();
        bool roster = names.Length == 0 || names.Contains("roster", StringComparer.OrdinalIgnoreCase);
        bool demo = names.Length == 0 || names.Contains("demo", StringComparer.OrdinalIgnoreCase);
        var picked = names.Where(n => !n.Equals("roster", StringComparison.OrdinalIgnoreCase) && !n.Equals("demo", StringComparison.OrdinalIgnoreCase)).ToList();
        var cars = new List<(string Name, bool Roster)>();
        foreach (string n in RosterCatalog.Names)
        {
            if ((roster && picked.Count == 0) || picked.Contains(n, StringComparer.OrdinalIgnoreCase))
            {
                cars.Add((n, true));
            }
        }
        foreach (string n in VehicleSetups.Names)
        {
            if ((demo && picked.Count == 0) || picked.Contains(n, StringComparer.OrdinalIgnoreCase))
            {
                cars.Add((n, false));
            }
        }
        Console.WriteLine("feel: | Car | 0–100 s (spin s) | 100–0 m ABS off (locked) | ABS on (locked) | g 0.3 / 0.6 / 1 at 50 | lock 30 | lock 100 | lane 80 | rev km/h | rpm 50 (changes) | drop 1 m g, tyre/body cm | ramp 90 g (run), tyre/body cm |");
        Console.WriteLine("feel: |---|---|---|---|---|---|---|---|---|---|---|---|");
        string[] rows = new string[cars.Count];
        Parallel.For(0, cars.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Math.Min(4, Environment.ProcessorCount / 2)) }, i =>
        {
            rows[i] = Row(cars[i].Name, cars[i].Roster);
        });
        foreach (string r in rows)
        {
            Console.WriteLine("feel: " + r);
        }
    }

    private static string F(float v, string format = "0.0") => v.ToString(format, CultureInfo.InvariantCulture);

    private static string Row(string name, bool roster)
    {
        var cells = new List<string> { (roster ? "" : "demo ") + name };
        Rig Make(bool drop = false) => roster ? new RosterRig(name, drop) : new DemoRig(name, drop);

        using (Rig r = Make())
        {
            (float t, float spin) = Launch(r);
            cells.Add(float.IsNaN(t) ? $"> 30 ({F(spin)})" : $"{F(t)} ({F(spin)})");
        }
        foreach (bool abs in new[] { false, true })
        {
            if (abs && !roster)
            {
                cells.Add("–");
                continue;
            }
            using Rig r = Make();
            r.Abs = abs;
            (float metres, float locked) = Stop(r);
            cells.Add($"{F(metres)} ({F(locked * 100f, "0")} %)");
        }
        var grips = new List<string>();
        foreach (float steer in new[] { 0.3f, 0.6f, 1f })
        {
            using Rig r = Make();
            float g = Corner(r, steer);
            grips.Add(float.IsNaN(g) ? "spin" : F(g, "0.00"));
        }
        cells.Add(string.Join(" / ", grips));
        using (Rig r = Make())
        {
            cells.Add(LockAt30(r));
        }
        using (Rig r = Make())
        {
            cells.Add(LockAt100(r));
        }
        using (Rig r = Make())
        {
            cells.Add(LaneChange(r));
        }
        using (Rig r = Make())
        {
            cells.Add(F(Reverse(r), "0"));
        }
        using (Rig r = Make())
        {
            (float rpm, int changes, int gear) = Cruise(r);
            cells.Add($"{F(rpm, "0")} in {gear + 1} ({changes})");
        }
        using (Rig r = Make(drop: true))
        {
            cells.Add(Drop(r));
        }
        using (Rig r = Make())
        {
            cells.Add(Ramp(r));
        }
        return "| " + string.Join(" | ", cells) + " |";
    }

    // ---- manoeuvres ----

    private static (float Seconds, float Spin) Launch(Rig r)
    {
        r.Keys(throttle: true);
        float spin = 0f;
        for (int i = 0; i < 1500; i++)
        {
            r.Step();
            if (r.DrivenWheelSpinning())
            {
                spin += Dt;
            }
            if (r.Forward >= 100f / Kmh)
            {
                return ((i + 1) * Dt, spin);
            }
        }
        return (float.NaN, spin);
    }

    private static (float Metres, float Locked) Stop(Rig r)
    {
        if (!r.ReachSpeed(100f / Kmh + 0.5f))
        {
            return (float.NaN, 0f);
        }
        r.Analog(0f, 0f, 0f);
        r.Keys(brake: true);
        Vector3 start = Vector3.Zero;
        bool started = false;
        int braked = 0, locked = 0;
        for (int i = 0; i < 1000; i++)
        {
            r.Step();
            if (!started && r.Forward <= 100f / Kmh)
            {
                started = true;
                start = r.Position;
            }
            if (started && r.Forward > 2f)
            {
                foreach (WheelCollider wc in r.BrakedWheels)
                {
                    if (wc.GetGroundHit(out WheelHit hit))
                    {
                        braked++;
                        if (hit.ForwardSlip < -0.5f)
                        {
                            locked++;
                        }
                    }
                }
            }
            if (started && r.Forward < 0.3f)
            {
                break;
            }
        }
        return (Horizontal(r.Position - start).Length(), braked == 0 ? 0f : (float)locked / braked);
    }

    /// <summary>Mean lateral g over the last 1.5 s of a 6 s corner at 50 km/h; NaN when the car spun.</summary>
    private static float Corner(Rig r, float steer)
    {
        const float target = 50f / Kmh;
        if (!r.ReachSpeed(target))
        {
            return float.NaN;
        }
        float sum = 0f;
        int n = 0;
        float integral = 0f;
        for (int i = 0; i < 300; i++)
        {
            float s = steer * Math.Min(1f, i / 25f);
            float error = target - r.Forward;
            integral = Math.Clamp(integral + error * Dt, -2f, 2f);
            float pedal = 0.6f * error + 0.5f * integral;
            r.Analog(Math.Clamp(pedal, 0f, 1f), Math.Clamp(-pedal, 0f, 1f), s);
            r.Step();
            if (MathF.Abs(r.SideSlipDegrees) > 35f)
            {
                return float.NaN;
            }
            if (i >= 225)
            {
                sum += r.LateralG;
                n++;
            }
        }
        return sum / n;
    }

    private static string LockAt30(Rig r)
    {
        if (!r.ReachSpeedWithKeys(30f / Kmh))
        {
            return "slow";
        }
        r.Keys(throttle: true, right: true);
        float spunAt = float.NaN;
        float worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            r.Step();
            worst = MathF.Max(worst, MathF.Abs(r.SideSlipDegrees));
            if (float.IsNaN(spunAt) && MathF.Abs(r.SideSlipDegrees) > 60f)
            {
                spunAt = (i + 1) * Dt;
            }
        }
        r.Keys();
        for (int i = 0; i < 150; i++)
        {
            r.Step();
        }
        bool settled = (r.Speed < 1f || MathF.Abs(r.SideSlipDegrees) < 15f) && MathF.Abs(r.YawRate) < 0.5f;
        string end = settled ? "" : ", still sliding";
        if (!float.IsNaN(spunAt))
        {
            return $"spins in {F(spunAt, "0.00")} s{end}";
        }
        return worst > 20f ? $"slides {F(worst, "0")}°{end}" : $"no spin ({F(worst, "0")}°)";
    }

    private static string LockAt100(Rig r)
    {
        if (!r.ReachSpeed(100f / Kmh))
        {
            return "slow";
        }
        r.Analog(0f, 0f, 0f);
        r.Keys(throttle: true, right: true);
        float worst = 0f, g = 0f;
        int n = 0;
        for (int i = 0; i < 100; i++)
        {
            r.Step();
            worst = MathF.Max(worst, MathF.Abs(r.SideSlipDegrees));
            if (i >= 50)
            {
                g += r.LateralG;
                n++;
            }
        }
        return worst > 60f ? "spins" : $"{F(g / n, "0.00")} g, {F(worst, "0")}°";
    }

    private static string LaneChange(Rig r)
    {
        if (!r.ReachSpeedWithKeys(80f / Kmh))
        {
            return "slow";
        }
        r.Keys();
        float start = r.Heading;
        for (int i = 0; i < 15; i++)
        {
            r.Keys(right: true);
            r.Step();
        }
        for (int i = 0; i < 15; i++)
        {
            r.Keys(left: true);
            r.Step();
        }
        r.Keys();
        for (int i = 0; i < 150; i++)
        {
            r.Step();
        }
        float off = r.Heading - start;
        off = (off + 540f) % 360f - 180f;
        return F(off, "0.0") + "°";
    }

    private static float Reverse(Rig r)
    {
        r.Keys(brake: true);
        float fastest = 0f;
        for (int i = 0; i < 600; i++)
        {
            r.Step();
            fastest = MathF.Max(fastest, -r.Forward);
        }
        return fastest * Kmh;
    }

    private static (float Rpm, int Changes, int Gear) Cruise(Rig r)
    {
        const float target = 50f / Kmh;
        if (!r.ReachSpeed(target))
        {
            return (float.NaN, 0, 0);
        }
        float integral = 0f, rpm = 0f;
        int n = 0, changes = 0;
        int gear = r.Gear;
        for (int i = 0; i < 500; i++)
        {
            float error = target - r.Forward;
            integral = Math.Clamp(integral + error * Dt, -2f, 2f);
            float pedal = 0.6f * error + 0.5f * integral;
            r.Analog(Math.Clamp(pedal, 0f, 1f), Math.Clamp(-pedal, 0f, 1f), 0f);
            r.Step();
            if (i >= 100)
            {
                if (r.Gear != gear)
                {
                    changes++;
                    gear = r.Gear;
                }
                rpm += r.Rpm;
                n++;
            }
            else
            {
                gear = r.Gear;
            }
        }
        return (rpm / n, changes, gear);
    }

    private static string Drop(Rig r)
    {
        (float landing, _, float tyre, float body) = Watch(r, 150);
        return $"{F(landing)}, {F(tyre * 100f, "0")}/{F(body * 100f, "0")}";
    }

    private static string Ramp(Rig r)
    {
        // The physics playground's table: up a 12 m ramp onto a 2 m table 16 m long and down
        // a 12 m ramp; at 90 km/h a car jumps off the first ramp and lands on the second.
        Mesh ramp = GeometryKit.Ramp(8f, 12f, 2f);
        SceneObject up = r.Host.CreateObject("RampUp");
        up.Transform.Position = new Vector3(0f, 0f, RampZ);
        up.AddComponent<MeshCollider>().SetMesh(ramp.Vertices, ramp.Triangles);
        SceneObject table = r.Host.CreateObject("Table");
        table.Transform.Position = new Vector3(0f, 1f, RampZ + 14f);
        table.AddComponent<BoxCollider>().Size = new Vector3(8f, 2f, 16f);
        SceneObject down = r.Host.CreateObject("RampDown");
        down.Transform.Position = new Vector3(0f, 0f, RampZ + 28f);
        down.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        down.AddComponent<MeshCollider>().SetMesh(ramp.Vertices, ramp.Triangles);
        const float target = 90f / Kmh;
        float integral = 0f;
        for (int i = 0; i < 3000 && r.Position.Z < RampZ - 6f; i++)
        {
            float error = target - r.Forward;
            integral = Math.Clamp(integral + error * Dt, -2f, 2f);
            float pedal = 1.5f * error + 0.5f * integral;
            r.Analog(Math.Clamp(pedal, 0f, 1f), Math.Clamp(-pedal, 0f, 1f), 0f);
            r.Step();
        }
        float speed = r.Forward * Kmh;
        r.Analog(0f, 0f, 0f);
        (float landing, float peak, float tyre, float body) = Watch(r, 250);
        string at = speed < 85f ? $" at {F(speed, "0")} km/h" : "";
        return $"{F(landing)} ({F(peak)}), {F(tyre * 100f, "0")}/{F(body * 100f, "0")}{at}";
    }

    /// <summary>
    /// Peak acceleration (g) in the first 0.3 s on the ground after a flight and over the whole
    /// run after it, and the lowest tyre bottom and body bottom above the flat road, over
    /// <paramref name="steps"/> steps.
    /// </summary>
    private static (float Landing, float Peak, float Tyre, float Body) Watch(Rig r, int steps)
    {
        Vector3 before = r.Velocity;
        float peak = 0f, tyre = float.MaxValue, body = float.MaxValue;
        bool flown = false;
        int landedAt = -1;
        float landing = 0f;
        for (int i = 0; i < steps; i++)
        {
            r.Step();
            Vector3 v = r.Velocity;
            Vector3 a = (v - before) / Dt + new Vector3(0f, G, 0f);
            before = v;
            flown |= r.Airborne;
            if (flown && !r.Airborne && landedAt < 0)
            {
                landedAt = i;
            }
            if (flown)
            {
                // After the take-off, not the climb onto the ramp; the landing is its first 0.3 s on the ground.
                peak = MathF.Max(peak, a.Length() / G);
                if (landedAt >= 0 && i - landedAt < 15)
                {
                    landing = MathF.Max(landing, a.Length() / G);
                }
            }
            if (r.Position.Z < RampZ - 8f || r.Position.Z > RampZ + 36f)
            {
                // Away from the kicker the road is flat at 0.
                tyre = MathF.Min(tyre, r.LowestTyre());
                body = MathF.Min(body, r.LowestBody());
            }
        }
        return (landing, peak, tyre, body);
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    // ---- the two kinds of car ----

    private abstract class Rig : IDisposable
    {
        protected Rig(bool drop)
        {
            Host = new HeadlessHost(new HostOptions { HeadlessFrameTime = Dt, Store = new MemoryProfileStore() });
            Ground(Host);
            StartAt = new Vector3(0f, drop ? 1.05f : 0.05f, 0f);
        }

        public HeadlessHost Host { get; }

        protected Vector3 StartAt { get; }

        protected SceneObject Root { get; set; } = null!;

        protected VehicleControl Model { get; set; } = null!;

        public abstract bool Abs { set; }


        public abstract int Gear { get; }

        public float Rpm => Model.m_engineRPM;

        public RigidBody Body => Model.m_Rigidbody!;

        public Vector3 Velocity => Body.Velocity;

        public Vector3 Position => Root.Transform.Position;

        public float Forward => Vector3.Dot(Velocity, Root.Transform.Forward);

        public float Speed => Horizontal(Velocity).Length();

        public float YawRate => Body.AngularVelocity.Y;

        /// <summary>Acceleration across the direction of travel over the last step, in g.</summary>
        public float LateralG { get; private set; }

        private Vector3 _lastVelocity;

        public float Heading => MathF.Atan2(Root.Transform.Forward.X, Root.Transform.Forward.Z) * MathUtil.Rad2Deg;

        public float SideSlipDegrees
        {
            get
            {
                Vector3 local = Root.Transform.InverseTransformDirection(Velocity);
                return Speed < 2f ? 0f : MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
            }
        }

        public IEnumerable<WheelCollider> BrakedWheels => Model.wheels.Where(w => w.brake && w.collider != null).Select(w => w.collider!);

        public bool DrivenWheelSpinning() =>
            Model.wheels.Any(w => w.motor && w.collider != null && w.collider.GetGroundHit(out WheelHit hit) && hit.ForwardSlip > 0.3f);

        public float LowestTyre() => Model.wheels.Where(w => w.tireObj != null && w.collider != null).Min(w => w.tireObj!.Position.Y - w.collider!.Radius);

        public float LowestBody()
        {
            float lowest = float.MaxValue;
            foreach (BoxCollider box in Root.GetComponentsInChildren<BoxCollider>())
            {
                if (box.Object.Name is "FL" or "FR" or "BL" or "BR")
                {
                    continue; // the roster's corner markers sit inside the body
                }
                Vector3 h = box.Size * 0.5f;
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z);
                    lowest = MathF.Min(lowest, box.Transform.TransformPoint(box.Center + corner).Y);
                }
            }
            return lowest;
        }

        public bool Airborne => Model.wheels.All(w => w.collider is not { IsGrounded: true });

        public void Step()
        {
            Host.RunFrames(1);
            Vector3 v = Horizontal(Velocity);
            Vector3 a = (v - _lastVelocity) / Dt;
            _lastVelocity = v;
            LateralG = v.LengthSquared() < 1f ? 0f : MathF.Abs(Vector3.Cross(a, Vector3.Normalize(v)).Y) / G;
        }

        /// <summary>Presses exactly the named keys (the car's own layout), releasing the rest.</summary>
        public abstract void Keys(bool throttle = false, bool brake = false, bool left = false, bool right = false);

        /// <summary>Drives with an analogue pedal and steering instead of the keys.</summary>
        public abstract void Analog(float throttle, float brake, float steer);

        protected void Press(Key key, bool held)
        {
            if (held)
            {
                Host.Script.Hold(key);
            }
            else
            {
                Host.Script.Release(key);
            }
        }

        /// <summary>Up to speed straight ahead on the analogue pedal; false if the car never gets there.</summary>
        public bool ReachSpeed(float metresPerSecond)
        {
            Keys();
            Analog(1f, 0f, 0f);
            for (int i = 0; i < 2500 && Forward < metresPerSecond; i++)
            {
                Step();
            }
            return Forward >= metresPerSecond;
        }

        public bool ReachSpeedWithKeys(float metresPerSecond)
        {
            Keys(throttle: true);
            for (int i = 0; i < 2500 && Forward < metresPerSecond; i++)
            {
                Step();
            }
            return Forward >= metresPerSecond;
        }

        public void Dispose()
        {
            foreach (SceneObject root in Host.Scenes.ActiveScene.Roots.ToArray())
            {
                SceneObject.DestroyImmediate(root);
            }
            Host.Dispose();
        }
    }

    private sealed class RosterRig : Rig
    {
        private readonly CarController _car;

        public RosterRig(string name, bool drop = false)
            : base(drop)
        {
            // As the scenes that hold a player's car do: the wheel designs and the input.
            PlayerCars.Register(Host);
            Template template = PlayerCars.All.Single(t => t.Name == name);
            Root = Host.Instantiate(template, StartAt, Quaternion.Identity);
            _car = Root.GetComponent<CarController>()!;
            _car.EngineStartDelay = 0.1f;
            Model = Root.GetComponent<VehicleControl>()!;
            if (!drop)
            {
                Host.RunFrames(25);
            }
            else
            {
                Host.RunFrames(1);
            }
        }

        public override bool Abs
        {
            set => _car.ABS = value;
        }

        public override int Gear => _car.CurrentGear;

        public override void Keys(bool throttle = false, bool brake = false, bool left = false, bool right = false)
        {
            _car.ExternalInput = false;
            Press(Key.W, throttle);
            Press(Key.S, brake);
            Press(Key.A, left);
            Press(Key.D, right);
        }

        public override void Analog(float throttle, float brake, float steer)
        {
            Keys();
            _car.ExternalInput = true;
            _car.Inputs = new CarControllerInputs { Throttle = throttle, Brake = brake, Steer = steer };
        }
    }

    private sealed class DemoRig : Rig
    {
        private readonly VehicleControlInput _keyboard;
        private readonly ScriptDriver _script;

        public DemoRig(string name, bool drop = false)
            : base(drop)
        {
            Template template = DemoVehicles.CreateTemplate(VehicleSetups.Load(name));
            Root = Host.Instantiate(template, StartAt, Quaternion.Identity);
            Model = Root.GetComponent<VehicleControl>()!;
            _keyboard = Root.AddComponent<VehicleControlInput>();
            _script = Root.AddComponent<ScriptDriver>();
            _script.Enabled = false;
            Host.RunFrames(drop ? 1 : 25);
        }

        public override bool Abs
        {
            set { }
        }

        public override int Gear => Model.m_currentGear;

        public override void Keys(bool throttle = false, bool brake = false, bool left = false, bool right = false)
        {
            _script.Enabled = false;
            _keyboard.Enabled = true;
            Press(Key.Up, throttle);
            Press(Key.Down, brake);
            Press(Key.Left, left);
            Press(Key.Right, right);
        }

        public override void Analog(float throttle, float brake, float steer)
        {
            Keys();
            _keyboard.Enabled = false;
            _script.Enabled = true;
            _script.Accel = throttle - brake;
            _script.Steer = steer;
        }
    }

    private sealed class ScriptDriver : Behaviour
    {
        public float Accel;
        public float Steer;

        protected override void OnPhysicsStep() => GetComponent<VehicleControl>()!.HandleMotor(Accel, Steer, false, false, false, false);
    }

    private static void Ground(Host host)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        const int cells = 40;
        const float size = 4000f;
        const float cell = size / cells;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                vertices.Add(new Vector3(-size / 2f + x * cell, 0f, -size / 2f + z * cell));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x;
                triangles.AddRange(new[] { a, a + cells + 1, a + 1, a + 1, a + cells + 1, a + cells + 2 });
            }
        }
        host.CreateObject("Ground").AddComponent<MeshCollider>().SetMesh(vertices, triangles);
    }
}
