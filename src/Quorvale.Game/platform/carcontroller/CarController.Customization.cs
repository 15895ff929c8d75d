using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Profile;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Platform.CarController;

// The garage's operations on the car: wheel designs, cambers, ride height, and the stats
// saved and loaded under keys made of the car object's name.
public sealed partial class CarController
{
    public const string FrontCamberKey = "_FrontCamber";
    public const string RearCamberKey = "_RearCamber";
    public const string FrontSuspensionKey = "_FrontSuspensionsTargetPos";
    public const string RearSuspensionKey = "_RearSuspensionsTargetPos";

    /// <summary>The visual wheel's child that holds the rim model.</summary>
    public const string RimHolderName = "Rim";

    /// <summary>Camber of the front wheels in degrees (positive: tops leaning in).</summary>
    public float FrontCamber { get; private set; }

    public float RearCamber { get; private set; }

    /// <summary>Suspension target position of the front wheels (0 fully compressed at rest … 1 fully extended).</summary>
    public float FrontSuspensionTargetPos => TargetOf(front: true);

    public float RearSuspensionTargetPos => TargetOf(front: false);

    /// <summary>The wheel design last fitted (an index into <see cref="ChangableWheels"/>), -1 for the car's own.</summary>
    public int WheelModelIndex { get; private set; } = -1;

    public void SetFrontCambers(float degrees) => FrontCamber = degrees;

    public void SetRearCambers(float degrees) => RearCamber = degrees;

    /// <summary>The ride-height slider: every wheel's suspension target becomes 1 − <paramref name="value"/>.</summary>
    public void SetAllSuspensionsTargetPos(float value)
    {
        float target = Math.Clamp(1f - value, 0f, 1f);
        SetSuspensionTargets(target, front: true);
        SetSuspensionTargets(target, front: false);
    }

    public void SetFrontSuspensionsTargetPos(float target) => SetSuspensionTargets(Math.Clamp(target, 0f, 1f), front: true);

    public void SetRearSuspensionsTargetPos(float target) => SetSuspensionTargets(Math.Clamp(target, 0f, 1f), front: false);

    /// <summary>Fits the design at <paramref name="index"/> of the registered list; false when there is no such design.</summary>
    public bool ChangeWheels(int index, bool applyRadius)
    {
        ChangableWheel? wheel = ChangableWheels.Instance?.At(index);
        if (wheel == null || !ChangeWheels(wheel, applyRadius))
        {
            return false;
        }
        WheelModelIndex = index;
        return true;
    }

    /// <summary>
    /// Puts <paramref name="wheel"/>'s rim on every wheel in place of the rim there (same
    /// placement, so mirrored rims stay mirrored); with <paramref name="applyRadius"/> the
    /// wheel colliders and visual wheels take the design's size.
    /// </summary>
    public bool ChangeWheels(ChangableWheel wheel, bool applyRadius)
    {
        ArgumentNullException.ThrowIfNull(wheel);
        if (Vehicle == null)
        {
            return false;
        }
        bool changed = false;
        foreach (CarWheel w in Vehicle.wheels)
        {
            Transform? rim = w?.tireObj?.Find(RimHolderName);
            if (rim == null)
            {
                continue;
            }
            Transform? old = rim.ChildCount > 0 ? rim.GetChild(0) : null;
            SceneObject fitted = Host.Instantiate(wheel.Model, rim.Position, rim.Rotation, rim, keepLocal: true);
            if (old != null)
            {
                fitted.Transform.LocalPosition = old.LocalPosition;
                fitted.Transform.LocalRotation = old.LocalRotation;
                fitted.Transform.LocalScale = old.LocalScale;
                // The new rim wears the car's rim paint, as the old one did.
                if (old.Object.GetComponent<MeshRenderer>() is { } was && fitted.GetComponent<MeshRenderer>() is { } now)
                {
                    now.SharedMaterials = was.SharedMaterials;
                }
                SceneObject.DestroyImmediate(old.Object);
            }
            if (applyRadius && w!.collider != null && _baseRadius.TryGetValue(w.collider, out float radius))
            {
                w.collider.Radius = radius * wheel.RadiusScale;
                w.tireObj!.LocalScale = new System.Numerics.Vector3(wheel.RadiusScale);
            }
            changed = true;
        }
        return changed;
    }

    /// <summary>Stores the cambers and suspension targets under this car object's name.</summary>
    public void SaveStats()
    {
        var store = PrefManager.Store;
        store.SetFloat(Name + FrontCamberKey, FrontCamber);
        store.SetFloat(Name + RearCamberKey, RearCamber);
        store.SetFloat(Name + FrontSuspensionKey, FrontSuspensionTargetPos);
        store.SetFloat(Name + RearSuspensionKey, RearSuspensionTargetPos);
    }

    /// <summary>
    /// Restores what <see cref="SaveStats"/> stored for a car of this name (values never
    /// stored are left as they are), then runs the car's load-stats extensions.
    /// </summary>
    public void LoadStats()
    {
        var store = PrefManager.Store;
        if (store.HasKey(Name + FrontCamberKey))
        {
            SetFrontCambers(store.GetFloat(Name + FrontCamberKey, 0f));
        }
        if (store.HasKey(Name + RearCamberKey))
        {
            SetRearCambers(store.GetFloat(Name + RearCamberKey, 0f));
        }
        if (store.HasKey(Name + FrontSuspensionKey))
        {
            SetFrontSuspensionsTargetPos(store.GetFloat(Name + FrontSuspensionKey, 0.5f));
        }
        if (store.HasKey(Name + RearSuspensionKey))
        {
            SetRearSuspensionsTargetPos(store.GetFloat(Name + RearSuspensionKey, 0.5f));
        }
        foreach (ILoadStatsExtension extension in GetComponents<ILoadStatsExtension>())
        {
            extension.OnStatsLoaded(this);
        }
        StatsLoaded?.Invoke(this);
    }

    private void SetSuspensionTargets(float target, bool front)
    {
        if (Vehicle == null)
        {
            return;
        }
        foreach (CarWheel w in Vehicle.wheels)
        {
            WheelCollider? wc = w?.collider;
            if (wc != null && IsFront(wc) == front)
            {
                SuspensionSpring s = wc.SuspensionSpring;
                wc.SuspensionSpring = new SuspensionSpring(s.Spring, s.Damper, target);
                Body?.WakeUp();
            }
        }
    }

    private float TargetOf(bool front)
    {
        if (Vehicle != null)
        {
            foreach (CarWheel w in Vehicle.wheels)
            {
                if (w?.collider is { } wc && IsFront(wc) == front)
                {
                    return wc.SuspensionSpring.TargetPosition;
                }
            }
        }
        return 0.5f;
    }
}
