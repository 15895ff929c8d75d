/*
 * Assembles a jointed figure from boxes. Build creates the root with its PassengerFigure, places
 * torso and head, and has Leg and Arm make empty joint objects whose boxes hang below them. The
 * joints' transforms are stored on the PassengerFigure, so turning one swings everything under it.
 * Part draws each box and shares meshes between boxes of equal size.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Gameplay.Taxi;

namespace Quorvale.Game.Content.Missions;

/// <summary>
/// The taxi passenger's model: a person about 1.75 m tall made of boxes, hinged at the
/// shoulders, hips and knees so <see cref="PassengerFigure"/> can pose it walking or
/// sitting. The figure's origin is between its feet.
/// </summary>
public static class PassengerBody
{
    /// <summary>
    /// Equals two leg segments of 0.46, so the shin ends at the origin: 0.92 - 0.46 - 0.46 = 0.
    /// Change it together with the lengths in Leg.
    /// </summary>
    public const float HipHeight = 0.92f;

    public static readonly Colour Skin = new(0.86f, 0.67f, 0.52f);
    public static readonly Colour Trousers = new(0.18f, 0.2f, 0.28f);

    internal static SceneObject Build(PlacementBuild b, SceneObject parent, Colour shirt)
    {
        SceneObject figure = parent.CreateChild("Figure");
        PassengerFigure pose = figure.AddComponent<PassengerFigure>();
        // A car's seat point is at its beltline, the driver's eye 0.42 m above it: hips 0.58 m below it keep the head under the roof of the lowest car.
        pose.SeatDrop = HipHeight + 0.58f;
        Material skin = b.Lit(Skin, 0.3f);
        Material cloth = b.Lit(shirt, 0.15f);
        Material legs = b.Lit(Trousers, 0.1f);

        Part(b, figure, "Torso", new Vector3(0f, HipHeight + 0.3f, 0f), new Vector3(0.44f, 0.6f, 0.24f), cloth);
        // Centred at 1.70 and 0.27 tall, the head reaches from 1.565 to 1.835, just above the
        // torso's top at 1.52.
        Part(b, figure, "Head", new Vector3(0f, HipHeight + 0.78f, 0f), new Vector3(0.24f, 0.27f, 0.25f), skin);
        (pose.LeftLeg, pose.LeftKnee) = Leg(b, figure, "Left", -0.11f, legs);
        (pose.RightLeg, pose.RightKnee) = Leg(b, figure, "Right", 0.11f, legs);
        // At 0.29 from the middle, the 0.12 wide sleeve starts at 0.23, clear of the torso's side
        // at 0.22.
        pose.LeftArm = Arm(b, figure, "Left", -0.29f, cloth, skin);
        pose.RightArm = Arm(b, figure, "Right", 0.29f, cloth, skin);
        return figure;
    }

    private static (Transform Hip, Transform Knee) Leg(PlacementBuild b, SceneObject figure, string side, float x, Material material)
    {
        SceneObject hip = figure.CreateChild(side + " Hip");
        hip.Transform.LocalPosition = new Vector3(x, HipHeight, 0f);
        // Centred half its length below the joint, so the thigh turns about its upper end.
        Part(b, hip, "Thigh", new Vector3(0f, -0.23f, 0f), new Vector3(0.17f, 0.46f, 0.18f), material);
        // A child of the hip, so a hip rotation carries the lower leg along.
        SceneObject knee = hip.CreateChild(side + " Knee");
        knee.Transform.LocalPosition = new Vector3(0f, -0.46f, 0f);
        Part(b, knee, "Shin", new Vector3(0f, -0.23f, 0f), new Vector3(0.15f, 0.46f, 0.16f), material);
        // Shifted 0.05 along z, so the shoe reaches further forward (0.18) than back (0.08).
        Part(b, knee, "Shoe", new Vector3(0f, -0.44f, 0.05f), new Vector3(0.15f, 0.06f, 0.26f), b.Lit(new Colour(0.1f, 0.1f, 0.1f)));
        return (hip.Transform, knee.Transform);
    }

    private static Transform Arm(PlacementBuild b, SceneObject figure, string side, float x, Material sleeve, Material skin)
    {
        SceneObject shoulder = figure.CreateChild(side + " Shoulder");
        shoulder.Transform.LocalPosition = new Vector3(x, HipHeight + 0.56f, 0f);
        Part(b, shoulder, "Sleeve", new Vector3(0f, -0.2f, 0f), new Vector3(0.12f, 0.4f, 0.13f), sleeve);
        // Spans 0.4 to 0.6 below the shoulder, starting where the sleeve ends.
        Part(b, shoulder, "Hand", new Vector3(0f, -0.5f, 0f), new Vector3(0.1f, 0.2f, 0.1f), skin);
        return shoulder.Transform;
    }

    private static void Part(PlacementBuild b, SceneObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        SceneObject part = parent.CreateChild(name);
        part.Transform.LocalPosition = at;
        // The key holds the size alone, so position must stay on the transform and colour in the
        // material; left and right thighs can then use one mesh.
        Mesh box = b.SharedMesh(PlacementShapes.Key("figure part", size), () =>
        {
            var m = new MeshBuilder();
            GeometryKit.AddBox(m, Matrix4x4.Identity, size);
            return m.ToMesh("Figure part");
        });
        // Not static, because the joints move the parts.
        PlacementShapes.Draw(part, box, material, isStatic: false);
    }
}
