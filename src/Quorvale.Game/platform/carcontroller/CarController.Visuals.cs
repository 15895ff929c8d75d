using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Platform.CarController;

// The wheels as the car was built (front or rear, radius, wheelbase), the camber and
// caliper visuals laid over the model's wheel alignment, and the indicator lamps.
public sealed partial class CarController
{
    /// <summary>The visual wheel's child that holds the brake caliper; it steers but does not spin.</summary>
    public const string CaliperHolderName = "Caliper";

    /// <summary>Indicator lamps are children whose names start with this and end in "Left" or "Right" (e.g. "IndicatorFrontLeft").</summary>
    public const string IndicatorPrefix = "Indicator";

    /// <summary>A child of each wheel collider's object: tyre smoke puffed while that wheel slides or spins.</summary>
    public const string SlipSmokeName = "SlipSmoke";

    private const float BlinkPeriod = 0.8f;

    private const float SmokeSideSlip = 0.35f;

    private const float SmokeForwardSlip = 0.6f;

    private readonly List<(WheelCollider Wheel, ParticleSystem Smoke)> _slipSmoke = new();

    private readonly Dictionary<WheelCollider, bool> _isFront = new();
    private readonly Dictionary<WheelCollider, float> _baseRadius = new();
    private readonly List<(SceneObject Lamp, bool Left)> _indicators = new();
    private float _wheelbase = 2.6f;
    private float _blinkClock;
    private bool _blinking;

    public IndicatorMode IndicatorsOn { get; private set; } = IndicatorMode.Off;

    public void SetIndicators(IndicatorMode mode)
    {
        IndicatorsOn = mode;
        _blinkClock = 0f;
        UpdateIndicators();
    }

    /// <summary>Whether the lamps of one side are lit right now (they blink while on).</summary>
    public bool IsIndicatorLit(bool left) => _indicators.Any(i => i.Left == left && i.Lamp.ActiveSelf);

    private void CaptureWheels()
    {
        _isFront.Clear();
        _baseRadius.Clear();
        if (Vehicle == null)
        {
            return;
        }
        float minZ = float.MaxValue;
        float maxZ = float.MinValue;
        foreach (CarWheel w in Vehicle.wheels)
        {
            if (w?.collider is not { } wc)
            {
                continue;
            }
            float z = Transform.InverseTransformPoint(wc.Transform.Position).Z;
            minZ = Math.Min(minZ, z);
            maxZ = Math.Max(maxZ, z);
            _baseRadius[wc] = wc.Radius;
        }
        float middle = (minZ + maxZ) * 0.5f;
        foreach (CarWheel w in Vehicle.wheels)
        {
            if (w?.collider is { } wc)
            {
                _isFront[wc] = Transform.InverseTransformPoint(wc.Transform.Position).Z > middle;
            }
        }
        if (maxZ > minZ)
        {
            _wheelbase = Math.Max(1f, maxZ - minZ);
        }

        _slipSmoke.Clear();
        foreach (CarWheel w in Vehicle.wheels)
        {
            if (w?.collider is { } wc && wc.Transform.Find(SlipSmokeName)?.Object.GetComponent<ParticleSystem>() is { } smoke)
            {
                _slipSmoke.Add((wc, smoke));
            }
        }

        _indicators.Clear();
        foreach (Transform t in Descendants(Transform))
        {
            string name = t.Object.Name;
            if (name.StartsWith(IndicatorPrefix, StringComparison.Ordinal) && (name.EndsWith("Left", StringComparison.Ordinal) || name.EndsWith("Right", StringComparison.Ordinal)))
            {
                _indicators.Add((t.Object, name.EndsWith("Left", StringComparison.Ordinal)));
            }
        }
        UpdateIndicators();
    }

    private bool IsFront(WheelCollider wc) => _isFront.TryGetValue(wc, out bool front) && front;

    /// <summary>After the model has placed the wheels this frame: camber on each visual wheel, calipers held still against the spin.</summary>
    private void ApplyWheelVisuals()
    {
        if (Vehicle is not { IsSetUp: true })
        {
            return;
        }
        foreach (CarWheel w in Vehicle.wheels)
        {
            if (w?.collider is not { } wc || w.tireObj is not { } tire)
            {
                continue;
            }
            float side = Transform.InverseTransformPoint(wc.Transform.Position).X < 0f ? -1f : 1f;
            float camber = IsFront(wc) ? FrontCamber : RearCamber;
            // Tops lean toward the car: a left wheel rolls clockwise about the nose axis.
            Quaternion lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * camber * MathUtil.Deg2Rad);
            if (camber != 0f)
            {
                tire.Rotation = Quaternion.Concatenate(lean, tire.Rotation);
            }
            Transform? caliper = tire.Find(CaliperHolderName);
            if (caliper != null)
            {
                Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wc.SteerAngle * MathUtil.Deg2Rad);
                caliper.Rotation = Quaternion.Concatenate(Quaternion.Concatenate(lean, steer), wc.Transform.Rotation);
            }
        }
    }

    /// <summary>Smoke from each wheel that slides sideways or spins (or locks) on the ground at speed.</summary>
    private void UpdateSlipSmoke()
    {
        float speed = Body?.Velocity.Length() ?? 0f;
        foreach ((WheelCollider wc, ParticleSystem smoke) in _slipSmoke)
        {
            bool slipping = speed > 3f && wc.GetGroundHit(out WheelHit hit)
                && (MathF.Abs(hit.SidewaysSlip) > SmokeSideSlip || MathF.Abs(hit.ForwardSlip) > SmokeForwardSlip);
            if (slipping && !smoke.IsEmitting)
            {
                smoke.Play();
            }
            else if (!slipping && smoke.IsEmitting)
            {
                smoke.Stop();
            }
        }
    }

    /// <summary>Whether a wheel's slip smoke is puffing (by the wheel's index in the model's list).</summary>
    public bool IsSmoking(int wheel) =>
        Vehicle != null && wheel >= 0 && wheel < Vehicle.wheels.Count
        && _slipSmoke.Any(s => s.Wheel == Vehicle.wheels[wheel].collider && s.Smoke.IsEmitting);

    private void UpdateIndicators()
    {
        if (_indicators.Count == 0)
        {
            return;
        }
        if (_blinking)
        {
            _blinkClock += Time.DeltaTime;
        }
        bool phaseOn = _blinkClock % BlinkPeriod < BlinkPeriod * 0.5f;
        foreach ((SceneObject lamp, bool left) in _indicators)
        {
            bool on = IndicatorsOn switch
            {
                IndicatorMode.All => true,
                IndicatorMode.Left => left,
                IndicatorMode.Right => !left,
                _ => false,
            };
            bool lit = on && phaseOn;
            if (lamp.ActiveSelf != lit)
            {
                lamp.SetActive(lit);
            }
        }
    }

    private static IEnumerable<Transform> Descendants(Transform root)
    {
        foreach (Transform child in root.Children)
        {
            yield return child;
            foreach (Transform grandchild in Descendants(child))
            {
                yield return grandchild;
            }
        }
    }
}
