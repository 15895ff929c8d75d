using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.UI;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Stunts;

/// <summary>
/// Watches the player car's wheels and body every physics step for drifts (wheels sliding
/// sideways at speed) and air time (wheels off the ground at speed), shows the running
/// label and score on the gameplay screen, and pays a drift worth more than 50 into the
/// player's cash when the attempt ends. A crash (a contact that does not come from below)
/// voids the running scores. It works with whatever drives the car, and does nothing at
/// all outside a scene with a gameplay controller.
/// </summary>
public sealed class StuntDetector : Behaviour
{
    public const string MenuSceneName = "Menu";

    public const string DriftLabel = "DRIFT";
    public const string GoodDriftLabel = "GOOD DRIFT";
    public const string AwesomeDriftLabel = "AWESOME DRIFT";
    public const string AmazingDriftLabel = "AMAZING DRIFT";
    public const string InsaneDriftLabel = "INSANE DRIFT";
    public const string WooLabel = " WOO!";
    public const string JumpLabel = "AWESOME JUMP!";

    /// <summary>A drift whose score is above this pays it.</summary>
    public const float PayoutThreshold = 50f;

    /// <summary>Seconds an attempt (or a crash) outlives the stunt that started it.</summary>
    public const float ToggleDelay = 2f;

    private const float DriftMinSpeed = 5f;
    private const float DriftHold = 2f;
    private const float JumpMinSpeed = 10f;
    private const float JumpHold = 5f;
    private const float HoldDecay = 0.05f;

    /// <summary>A contact whose normal is within 60° of the car's up is the underside on the ground.</summary>
    private const float CrashNormalDot = 0.5f;

    private static readonly Colour GoodDriftColour = new(1f, 235f / 255f, 4f / 255f, 1f);
    private static readonly Colour Cyan = new(0f, 1f, 1f, 1f);

    private Routine? _attemptDriftTimer;
    private Routine? _attemptJumpTimer;

    public WheelCollider[] inspectedWheels = Array.Empty<WheelCollider>();

    public RigidBody? rb;

    public AdvancedStuff advanced = new();

    public Text? DriftStats;

    public Text? DriftInMeter;

    public Text? DriftReward;

    public float driftScore;

    public float jumpScore;

    public float driftCancelTime;

    public float jumpCancelTime;

    public bool drifting;

    public bool jumping;

    public bool attemptingDrift;

    public bool attemptingJump;

    public bool colliding;

    public string driftText = "";

    public string jumpText = "";

    public bool isActive;

    /// <summary>Whether a finished drift is paid in cash; a drift race counts the points itself and turns this off.</summary>
    public bool payDrifts = true;

    protected override void OnWake()
    {
        inspectedWheels = GetComponentsInChildren<WheelCollider>(includeInactive: true);
        rb = GetComponent<RigidBody>() ?? GetComponentInParent<RigidBody>();
        isActive = true;
    }

    protected override void OnStart()
    {
        GameManager? game = GameManager.Instance;
        if (game == null)
        {
            isActive = false;
            return;
        }
        UIManager? ui = game.uiManager;
        DriftStats = ui?.DriftStats;
        DriftInMeter = ui?.DriftInMeter;
        DriftReward = ui?.DriftReward;
    }

    protected override void OnPhysicsStep()
    {
        if (!isActive || Scenes.ActiveSceneName == MenuSceneName)
        {
            return;
        }
        if (colliding)
        {
            driftScore = 0f;
            jumpScore = 0f;
        }
        else
        {
            DetectDrift();
            DetectAir();
        }
        SetText(DriftInMeter, driftText + " " + jumpText);
        if (attemptingDrift || attemptingJump)
        {
            return;
        }

        // The attempt is over: pay a drift worth it and clear the read-outs.
        SetText(DriftStats, "");
        driftText = "";
        SetText(DriftReward, "");
        if (driftScore > PayoutThreshold && payDrifts)
        {
            PrefManager.AddLocalMoney(Money.Whole(driftScore));
        }
        driftScore = 0f;
        GameManager.Instance?.uiManager?.DriftBonus?.SetActive(false);
        SetText(DriftStats, "");
        jumpText = "";
    }

    /// <summary>A contact from anywhere but below voids the running scores.</summary>
    protected override void OnCollisionStarted(Collision collision)
    {
        Vector3 up = Transform.Up;
        foreach (ContactPoint contact in collision.Contacts)
        {
            if (Vector3.Dot(contact.Normal, up) < CrashNormalDot)
            {
                colliding = true;
            }
        }
    }

    // Every end schedules its own clear and none is cancelled, so an earlier contact's
    // clear also ends a later crash.
    protected override void OnCollisionEnded(Collision collision) => StartRoutine(ToggleCollision());

    private void DetectDrift()
    {
        float speed = BodySpeed;
        foreach (WheelCollider wheel in inspectedWheels)
        {
            wheel.GetGroundHit(out WheelHit hit);
            float slip = MathF.Abs(hit.SidewaysSlip);
            if (slip < advanced.slipLimit)
            {
                driftCancelTime = 0f;
            }
            else if (speed >= DriftMinSpeed)
            {
                driftCancelTime = DriftHold;
            }
            else
            {
                driftCancelTime = MathF.Max(0f, driftCancelTime - HoldDecay);
            }
            drifting = driftCancelTime > 0f;
        }

        if (!drifting)
        {
            // One timer armed on the first drift-free step ends the attempt 2 s later.
            if (_attemptDriftTimer is not { IsRunning: true })
            {
                _attemptDriftTimer = StartRoutine(ToggleAttemptDrift());
            }
            return;
        }

        attemptingDrift = true;
        driftScore += 1f;
        SetDriftLabel(driftScore);
        if (driftScore > PayoutThreshold)
        {
            SetText(DriftReward, ScoreText(driftScore));
            GameManager.Instance?.uiManager?.DriftBonus?.SetActive(true);
        }
        driftText = ScoreText(driftScore) + " m";
        StopRoutine(_attemptDriftTimer);
        _attemptDriftTimer = null;
        jumpText = "";
    }

    private void DetectAir()
    {
        float speed = BodySpeed;
        foreach (WheelCollider wheel in inspectedWheels)
        {
            if (wheel.IsGrounded)
            {
                jumpCancelTime = 0f;
            }
            else if (speed >= JumpMinSpeed)
            {
                jumpCancelTime = JumpHold;
            }
            else
            {
                jumpCancelTime = MathF.Max(0f, jumpCancelTime - HoldDecay);
            }
            jumping = jumpCancelTime > 0f;
        }

        if (!jumping)
        {
            if (_attemptJumpTimer is not { IsRunning: true })
            {
                _attemptJumpTimer = StartRoutine(ToggleAttemptJump());
            }
            jumpScore = 0f;
            return;
        }

        attemptingJump = true;
        jumpScore += 3f;
        jumpText = ScoreText(jumpScore) + " m";
        if (DriftStats != null)
        {
            DriftStats.Value = JumpLabel;
            DriftStats.Colour = Colour.Green;
        }
        StopRoutine(_attemptJumpTimer);
        _attemptJumpTimer = null;
        driftText = "";
    }

    /// <summary>The label for a drift score; the band edges (50, 100, 200, 300, 500) keep the previous one.</summary>
    private void SetDriftLabel(float score)
    {
        (string Label, Colour Colour)? band = score switch
        {
            > 0f and < 50f => (DriftLabel, Colour.White),
            > 50f and < 100f => (GoodDriftLabel, GoodDriftColour),
            > 100f and < 200f => (AwesomeDriftLabel, Colour.Green),
            > 200f and < 300f => (AmazingDriftLabel, Colour.Red),
            > 300f and < 500f => (InsaneDriftLabel, Cyan),
            > 500f => (WooLabel, Colour.Blue),
            _ => null,
        };
        if (band is { } b && DriftStats != null)
        {
            DriftStats.Value = b.Label;
            DriftStats.Colour = b.Colour;
        }
    }

    private IEnumerator ToggleAttemptDrift()
    {
        yield return Wait.Seconds(ToggleDelay);
        attemptingDrift = false;
        _attemptDriftTimer = null;
    }

    private IEnumerator ToggleAttemptJump()
    {
        yield return Wait.Seconds(ToggleDelay);
        attemptingJump = false;
        _attemptJumpTimer = null;
    }

    private IEnumerator ToggleCollision()
    {
        yield return Wait.Seconds(ToggleDelay);
        colliding = false;
        jumpScore = 0f;
    }

    private float BodySpeed => rb?.Velocity.Length() ?? 0f;

    /// <summary>Scores print rounded half to even in a float's short form, so 51 prints "51".</summary>
    private static string ScoreText(float score) => MathF.Round(score, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
