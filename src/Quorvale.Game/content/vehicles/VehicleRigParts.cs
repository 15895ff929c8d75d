using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.Vehicles;

/// <summary>
/// The visual rigs the vehicle model's small per-frame components work on: a motion-blurred
/// rim at speed (<see cref="AntiWagonWheelEffect"/>), shock absorbers, springs and
/// lower arms aimed at the moving wheels (<see cref="SuspensionMovement"/>), and a steering
/// column with its wheel in the cabin (<see cref="SteeringArmControl"/>). None of it touches
/// the physics; the meshes and materials are shared by every car.
/// </summary>
public static class VehicleRigParts
{
    /// <summary>
    /// Wheel rpm from which the rim is drawn blurred. At 60 frames a second a five-spoke rim
    /// seems to stand or turn backwards from about 360 rpm, so the blur comes in a little above.
    /// </summary>
    public const float BlurRpm = 450f;

    public const string BlurName = "RimBlur";
    public const string HubPrefix = "Hub";
    public const string SteeringColumnName = "SteeringColumn";
    public const string SteeringWheelName = "SteeringWheel";

    private static readonly Lazy<Parts> Shared = new(() => new Parts(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A disc over both faces of the rim, invisible until the wheel spins fast, then a blur of spokes.</summary>
    public static AntiWagonWheelEffect AddRimBlur(SceneObject tire, WheelCollider wheel, float rimRadius, float width)
    {
        SceneObject disc = tire.CreateChild(BlurName);
        disc.Transform.LocalScale = new Vector3(width * 0.9f, rimRadius * 0.95f, rimRadius * 0.95f);
        disc.AddComponent<MeshFilter>().SharedMesh = Shared.Value.Disc;
        disc.AddComponent<MeshRenderer>().SharedMaterial = Shared.Value.Clear;
        AntiWagonWheelEffect blur = disc.AddComponent<AntiWagonWheelEffect>();
        blur.inspectedWheel = wheel;
        blur.normalMat = Shared.Value.Clear;
        blur.fastMat = Shared.Value.Blur;
        blur.minRPM = BlurRpm;
        return blur;
    }

    /// <summary>
    /// The rim of a wheel whose renderer draws the rim in its first slot: above the blur rpm the
    /// slot gets a flat, matt grey in which the spokes no longer show against the rim's face.
    /// </summary>
    public static AntiWagonWheelEffect AddRimSwap(SceneObject tire, WheelCollider wheel, Material rim)
    {
        AntiWagonWheelEffect blur = tire.AddComponent<AntiWagonWheelEffect>();
        blur.inspectedWheel = wheel;
        blur.normalMat = rim;
        blur.fastMat = Shared.Value.SolidBlur;
        blur.minRPM = BlurRpm;
        return blur;
    }

    /// <summary>
    /// A shock absorber with its spring from a mount on the body down to the inner end of the
    /// wheel's axle, and a lower arm from the body out to the same point. The hub sits on the
    /// axle line of the visual wheel, which spin leaves where it is, so it follows the wheel up,
    /// down and round with the steering.
    /// </summary>
    public static SuspensionMovement AddSuspension(SceneObject root, SceneObject tire, WheelSetup w, float travel)
    {
        Parts p = Shared.Value;
        float side = w.Position[0] < 0f ? -1f : 1f;
        float inset = w.Width * 0.5f + 0.06f;
        var centre = new Vector3(w.Position[0], w.Position[1], w.Position[2]);
        Vector3 hubAt = centre - new Vector3(side * inset, 0f, 0f);

        SceneObject hub = tire.CreateChild(HubPrefix + w.Name);
        hub.Transform.LocalPosition = new Vector3(-side * inset, 0f, 0f);
        SceneObject rod = hub.CreateChild("ShockShaftRod");
        rod.AddComponent<MeshFilter>().SharedMesh = p.Rod;
        rod.AddComponent<MeshRenderer>().SharedMaterial = p.Chrome;
        rod.Transform.LocalScale = new Vector3(0.016f, 0.016f, 0.3f);

        SceneObject body = root.CreateChild("ShockBody" + w.Name);
        body.Transform.LocalPosition = hubAt + new Vector3(-side * 0.08f, travel + 0.2f, 0f);
        SceneObject can = body.CreateChild("ShockCan");
        can.AddComponent<MeshFilter>().SharedMesh = p.Rod;
        can.AddComponent<MeshRenderer>().SharedMaterial = p.Metal;
        can.Transform.LocalScale = new Vector3(0.038f, 0.038f, 0.22f);
        SceneObject spring = body.CreateChild("Spring" + w.Name);
        SceneObject coil = spring.CreateChild("Coil");
        coil.AddComponent<MeshFilter>().SharedMesh = p.Coil;
        coil.AddComponent<MeshRenderer>().SharedMaterial = p.SpringPaint;

        Vector3 pivot = new(w.Position[0] * 0.35f, w.Position[1] - 0.04f, w.Position[2]);
        SceneObject arm = root.CreateChild("LowerArm" + w.Name);
        arm.Transform.LocalPosition = pivot;
        SceneObject armMesh = arm.CreateChild("ArmMesh");
        armMesh.AddComponent<MeshFilter>().SharedMesh = p.Rod;
        armMesh.AddComponent<MeshRenderer>().SharedMaterial = p.Metal;
        armMesh.Transform.LocalScale = new Vector3(0.028f, 0.028f, Vector3.Distance(pivot, hubAt));

        SuspensionMovement rig = hub.AddComponent<SuspensionMovement>();
        rig.shocks.Add(new ShocksProperties
        {
            shockbody = body.Transform,
            shockShaft = hub.Transform,
            spring = spring.Transform,
            springDeformAxis = SpringAxis.Z,
            springScaleAdjust = -0.1f,
        });
        rig.linkages.Add(new SuspensionLinkageProperties { linkage = arm.Transform });
        return rig;
    }

    /// <summary>A steering column from the dashboard with its wheel at the driver's seat, turned by the keyboard driver.</summary>
    public static SteeringArmControl AddSteering(SceneObject root, Vector3 wheelAt)
    {
        Parts p = Shared.Value;
        Quaternion rake = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20f * MathUtil.Deg2Rad);
        SceneObject column = root.CreateChild(SteeringColumnName);
        column.Transform.LocalPosition = wheelAt;
        column.Transform.LocalRotation = rake;
        SceneObject rod = column.CreateChild("ColumnRod");
        rod.AddComponent<MeshFilter>().SharedMesh = p.Rod;
        rod.AddComponent<MeshRenderer>().SharedMaterial = p.Metal;
        rod.Transform.LocalScale = new Vector3(0.025f, 0.025f, 0.35f);

        SceneObject wheel = root.CreateChild(SteeringWheelName);
        wheel.Transform.LocalPosition = wheelAt;
        wheel.Transform.LocalRotation = rake;
        wheel.AddComponent<MeshFilter>().SharedMesh = p.SteeringWheel;
        wheel.AddComponent<MeshRenderer>().SharedMaterial = p.Grip;

        SteeringArmControl control = root.AddComponent<SteeringArmControl>();
        control.steerArms = column;
        control.steeringWheel = wheel;
        return control;
    }

    private sealed class Parts
    {
        public Parts()
        {
            // A unit cylinder along +Z from 0 to 1, radius 1: scaled into rods, cans and arms.
            var rod = new MeshBuilder();
            GeometryKit.AddCylinder(rod, Matrix4x4.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.5f), 1f, 1f, 10);
            Rod = rod.ToMesh("Rod");
            // The spring: stacked rings along +Z from 0 to 1, stretched between the mounts.
            var coil = new MeshBuilder();
            for (int i = 0; i < 7; i++)
            {
                GeometryKit.AddCylinder(coil, Matrix4x4.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, (i + 0.5f) / 7f), 0.06f, 0.06f, 12);
            }
            Coil = coil.ToMesh("Coil");
            // A disc across the axle (X), unit radius and width.
            var disc = new MeshBuilder();
            GeometryKit.AddCylinder(disc, Matrix4x4.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), 1f, 1f, 24);
            Disc = disc.ToMesh("Rim Blur");
            // A rim with a bar across it, facing the driver (its axis along Z).
            var wheel = new MeshBuilder();
            Matrix4x4 face = Matrix4x4.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            GeometryKit.AddCylinder(wheel, face, 0.17f, 0.035f, 20, caps: false);
            GeometryKit.AddCylinder(wheel, face, 0.15f, 0.035f, 20, caps: false);
            GeometryKit.AddBox(wheel, Matrix4x4.Identity, new Vector3(0.3f, 0.04f, 0.03f));
            GeometryKit.AddBox(wheel, Matrix4x4.CreateTranslation(0f, -0.08f, 0f), new Vector3(0.04f, 0.16f, 0.03f));
            SteeringWheel = wheel.ToMesh("Steering Wheel");

            Metal = Material.CreateLit(new Colour(0.22f, 0.23f, 0.25f), 0.6f, 0.7f, "Suspension Metal");
            Chrome = Material.CreateLit(new Colour(0.8f, 0.82f, 0.85f), 0.9f, 1f, "Shock Shaft");
            SpringPaint = Material.CreateLit(new Colour(0.85f, 0.65f, 0.1f), 0.5f, 0.3f, "Spring");
            Grip = Material.CreateLit(new Colour(0.07f, 0.07f, 0.08f), 0.3f, 0f, "Steering Wheel");
            Clear = Material.CreateLit(new Colour(1f, 1f, 1f, 0f), 0f, 0f, "Rim Blur Off");
            Clear.BlendMode = MaterialBlendMode.Transparent;
            Blur = Material.CreateLit(new Colour(0.5f, 0.51f, 0.53f, 0.85f), 0.4f, 0.5f, "Rim Blur");
            Blur.BlendMode = MaterialBlendMode.Transparent;
            SolidBlur = Material.CreateLit(new Colour(0.46f, 0.47f, 0.49f), 0f, 0f, "Rim Blur Solid");
        }

        public Mesh Rod { get; }

        public Mesh Coil { get; }

        public Mesh Disc { get; }

        public Mesh SteeringWheel { get; }

        public Material Metal { get; }

        public Material Chrome { get; }

        public Material SpringPaint { get; }

        public Material Grip { get; }

        public Material Clear { get; }

        public Material Blur { get; }

        public Material SolidBlur { get; }
    }
}
