using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.UI;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Stunts;
using Quorvale.Game.Tests.Support;
using Quorvale.Game.Tests.Vehicle;

namespace Quorvale.Game.Tests.Stunts;

/// <summary>What the test car's body is made to do every physics step, before the detector looks.</summary>
public enum Motion
{
    /// <summary>Left alone.</summary>
    Free,

    /// <summary>Sliding sideways (to its right) at <see cref="StuntRig.SlideSpeed"/> m/s on its wheels.</summary>
    Slide,

    /// <summary>Rolling straight ahead at the slide speed: no sideways slip.</summary>
    Roll,
}

/// <summary>
/// A gameplay scene for the stunt detector on real physics: a gameplay controller with the
/// stunt texts, flat ground, and a 1,000 kg box car on four wheel colliders with almost no
/// sideways grip, so a sideways slide neither stops it nor tips it over. One physics step
/// runs per frame; <see cref="Motion"/> sets the body's velocity before each step.
/// </summary>
public sealed class StuntRig : IDisposable
{
    private readonly GameHost _game;

    private StuntRig(GameHost game, SceneObject car, StuntDetector detector, MotionScript motion, UIManager? ui)
    {
        _game = game;
        Car = car;
        Detector = detector;
        Script = motion;
        Ui = ui;
    }

    public float SlideSpeed
    {
        get => Script.Speed;
        set => Script.Speed = value;
    }

    public SceneObject Car { get; }

    public StuntDetector Detector { get; }

    public UIManager? Ui { get; }

    public Engine.Hosting.HeadlessHost Host => _game.Host;

    public RigidBody Body => Car.GetComponent<RigidBody>()!;

    public Motion Motion
    {
        get => Script.Mode;
        set => Script.Mode = value;
    }

    private MotionScript Script { get; }

    public string Label => Ui!.DriftStats!.Value;

    public Colour LabelColour => Ui!.DriftStats!.Colour;

    public string ScoreLine => Ui!.DriftInMeter!.Value;

    public string Reward => Ui!.DriftReward!.Value;

    public bool BonusShown => Ui!.DriftBonus!.ActiveSelf;

    public static StuntRig Create(bool withGameManager = true, Vector3? carPosition = null)
    {
        var game = new GameHost(options: new Engine.Hosting.HostOptions { HeadlessFrameTime = VehicleWorld.Step });
        UIManager? ui = null;
        GameManager? manager = null;
        if (withGameManager)
        {
            Build.Object(game.Host, "GameManager", o =>
            {
                ui = o.AddComponent<UIManager>();
                ui.DriftStats = o.CreateChild("DriftStats").AddComponent<Text>();
                ui.DriftInMeter = o.CreateChild("DriftInMeter").AddComponent<Text>();
                ui.DriftReward = o.CreateChild("DriftReward").AddComponent<Text>();
                ui.DriftBonus = o.CreateChild("DriftBonus");
                ui.DriftBonus.SetActive(false);
                manager = o.AddComponent<GameManager>();
            });
        }
        VehicleWorld.Ground(game.Host);
        MotionScript? motion = null;
        StuntDetector? detector = null;
        SceneObject car = game.Host.Instantiate(new Template("PlayerCar", root =>
        {
            RigidBody body = root.AddComponent<RigidBody>();
            body.Mass = 1000f;
            body.CenterOfMass = new Vector3(0f, 0.3f, 0f);
            SceneObject hull = root.CreateChild("Hull");
            BoxCollider box = hull.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.8f, 0f);
            box.Size = new Vector3(1.6f, 0.6f, 3.8f);
            foreach ((string name, float x, float z) in new[] { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f) })
            {
                SceneObject w = root.CreateChild(name);
                w.Transform.LocalPosition = new Vector3(x, 0.55f, z);
                WheelCollider wc = w.AddComponent<WheelCollider>();
                wc.Radius = 0.34f;
                wc.SuspensionDistance = 0.2f;
                wc.SuspensionSpring = new SuspensionSpring(35000f, 4500f, 0.5f);
                wc.SidewaysFriction = new FrictionCurve(0.2f, 1f, 0.5f, 0.75f, 0.01f);
            }
            // The script runs first each step, so the detector sees the speed it set.
            motion = root.AddComponent<MotionScript>();
            detector = root.AddComponent<StuntDetector>();
        }), carPosition ?? new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        if (manager != null)
        {
            manager.PlayerCar = car; // the rig's own car is the player's: the controller spawns none
        }
        var rig = new StuntRig(game, car, detector!, motion!, ui);
        rig.Steps(30); // settle on the suspension
        return rig;
    }

    public void Steps(int count) => Host.RunFrames(count);

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / VehicleWorld.Step));

    /// <summary>
    /// Slides until the drift has scored exactly <paramref name="score"/> steps, then rolls
    /// on straight until the detector stops seeing a drift. The detector reads the slip of
    /// the step before, so the slide stops one step before the target.
    /// </summary>
    public void DriftFor(int score, Action<StuntRig>? eachStep = null)
    {
        Motion = Motion.Slide;
        for (int i = 0; i < score + 200; i++)
        {
            if (Detector.driftScore >= score - 1)
            {
                Motion = Motion.Roll;
            }
            Steps(1);
            eachStep?.Invoke(this);
            if (Motion == Motion.Roll && !Detector.drifting)
            {
                return;
            }
        }
        throw new InvalidOperationException("the drift never ended");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Holds the body to its motion before the detector's step.</summary>
    private sealed class MotionScript : Behaviour
    {
        public Motion Mode;

        public float Speed = 8f;

        protected override void OnPhysicsStep()
        {
            RigidBody body = GetComponent<RigidBody>()!;
            Vector3 v = body.Velocity;
            switch (Mode)
            {
                case Motion.Slide:
                    body.Velocity = Level(Transform.Right) * Speed + new Vector3(0f, v.Y, 0f);
                    body.AngularVelocity = Vector3.Zero;
                    break;
                case Motion.Roll:
                    body.Velocity = Level(Transform.Forward) * Speed + new Vector3(0f, v.Y, 0f);
                    body.AngularVelocity = Vector3.Zero;
                    break;
            }
        }

        /// <summary>A heading along the ground, so a car leaning after a knock is not driven into the air.</summary>
        private static Vector3 Level(Vector3 direction) => Vector3.Normalize(direction with { Y = 0f });
    }
}
