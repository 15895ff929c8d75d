using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// The volumes a car drives into: checkpoints, access points, parking bays, save points,
/// dead zones, finish lines, the sea and mystery boxes. Each is a trigger box standing on
/// its pose (the sea's hangs below its surface) with the markings a player sees; what
/// happens on entering belongs to the behaviour that later reads the object's
/// <see cref="PlacedObject"/> fields, so these builders add no behaviour.
/// </summary>
public static class TriggerKinds
{
    public const string Checkpoint = "checkpoint";
    public const string AccessPoint = "access-point";
    public const string ParkingBay = "parking-bay";
    public const string SavePoint = "save-point";
    public const string DeadZone = "dead-zone";
    public const string Finish = "finish";
    public const string Sea = "sea";
    public const string MysteryBox = "mystery-box";

    /// <summary>What an access point offers, in the order of the access-point kinds the level code numbers 0 to 4.</summary>
    public static readonly IReadOnlyList<string> AccessPointLevelKinds = new[] { "time-trial", "parking", "racing", "parkour", "taxi" };

    public static readonly Colour CheckpointColour = new(0.2f, 0.85f, 1f, 0.35f);
    public static readonly Colour AccessPointColour = new(1f, 0.75f, 0.1f, 0.5f);

    /// <summary>The bay marking's colour until all four wheel corners are inside.</summary>
    public static readonly Colour ParkingBayColour = new(1f, 235f / 255f, 4f / 255f);
    public static readonly Colour SeaColour = new(0.08f, 0.32f, 0.5f, 0.8f);
    public static readonly Colour MysteryBoxColour = new(0.95f, 0.72f, 0.1f);

    public static void RegisterAll(PlacementRegistry registry)
    {
        registry.Register(Trigger(Checkpoint, new Vector3(14f, 5f, 2f), new[]
        {
            PlacementField.Reference("next", false, Checkpoint),
            PlacementField.Flag("last"),
        }, DrawCheckpoint));
        registry.Register(Trigger(AccessPoint, new Vector3(6f, 4f, 6f), new[]
        {
            PlacementField.Choice("levelKind", AccessPointLevelKinds),
            PlacementField.Text("heading", ""),
            PlacementField.Text("label", ""),
        }, DrawAccessPoint));
        registry.Register(Trigger(ParkingBay, new Vector3(3f, 2f, 5.5f), Array.Empty<PlacementField>(), DrawParkingBay));
        registry.Register(Trigger(SavePoint, new Vector3(14f, 5f, 2f), new[] { PlacementField.Reference("spawn", true, MarkerKinds.Spawn) }));
        registry.Register(Trigger(DeadZone, null, Array.Empty<PlacementField>()));
        registry.Register(Trigger(Finish, null, Array.Empty<PlacementField>()));
        registry.Register(Trigger(MysteryBox, new Vector3(1.2f), new[] { PlacementField.Integer("cash", limit: PlacementLimit.NonNegative) }, DrawMysteryBox));
        registry.Register(new PlacementKind(Sea, new[]
        {
            PlacementField.Vector("size", limit: PlacementLimit.Positive),
            PlacementField.Colour("colour", SeaColour),
        }, BuildSea));
    }

    /// <summary>A trigger kind: a box of "size" (required when <paramref name="size"/> is null) standing on the pose, plus what <paramref name="draw"/> adds.</summary>
    private static PlacementKind Trigger(string name, Vector3? size, IEnumerable<PlacementField> fields, Action<PlacementBuild, Vector3>? draw = null)
    {
        PlacementField[] all = fields.Prepend(PlacementField.Vector("size", size, PlacementLimit.Positive)).ToArray();
        return new PlacementKind(name, all, build =>
        {
            Vector3 extent = build.Placed.GetVector("size");
            build.Object.Layer = PlacementLayers.LevelTriggers;
            PlacementShapes.BoxCollider(build.Object, extent, extent.Y * 0.5f, isTrigger: true);
            draw?.Invoke(build, extent);
        });
    }

    private static void DrawCheckpoint(PlacementBuild build, Vector3 size)
    {
        SceneObject marker = build.Object.CreateChild("Marker");
        PlacementShapes.Draw(marker, PlacementShapes.Box(build, size, size.Y * 0.5f), build.Glow(CheckpointColour), isStatic: false);
    }

    private static void DrawAccessPoint(PlacementBuild build, Vector3 size)
    {
        float radius = MathF.Min(size.X, size.Z) * 0.5f;
        Mesh disc = build.SharedMesh(PlacementShapes.Key("access disc", radius), () =>
        {
            var b = new MeshBuilder();
            GeometryKit.AddCylinder(b, Matrix4x4.CreateTranslation(0f, 0.03f, 0f), radius, 0.06f, segments: 32);
            return b.ToMesh("Access point");
        });
        SceneObject marker = build.Object.CreateChild("Marker");
        PlacementShapes.Draw(marker, disc, build.Glow(AccessPointColour), isStatic: false);

        // The floating "Lvl N" text; the access point's behaviour writes it when it wakes.
        SceneObject label = build.Object.CreateChild("Label");
        label.Transform.LocalPosition = new Vector3(0f, size.Y + 0.6f, 0f);
        TextLabel text = label.AddComponent<TextLabel>();
        text.Text = build.Placed.GetText("label");
        text.Size = 1.2f;
    }

    private static void DrawParkingBay(PlacementBuild build, Vector3 size)
    {
        // A flat marking just above the ground, facing up (a sprite faces −Z; a pitch of 90° turns that to +Y).
        SceneObject marking = build.Object.CreateChild("Marking");
        marking.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        marking.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        SpriteRenderer sprite = marking.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(size.X, size.Z);
        sprite.Colour = ParkingBayColour;
    }

    private static void DrawMysteryBox(PlacementBuild build, Vector3 size)
    {
        // Hidden while collected, so kept out of the static batch.
        SceneObject box = build.Object.CreateChild("Box");
        PlacementShapes.Draw(box, PlacementShapes.Box(build, size * 0.8f, size.Y * 0.5f), build.Lit(MysteryBoxColour, 0.8f), isStatic: false);
    }

    /// <summary>Water: a surface at the pose and the trigger volume below it, so a car that drops in is caught.</summary>
    private static void BuildSea(PlacementBuild build)
    {
        Vector3 size = build.Placed.GetVector("size");
        build.Object.Layer = PlacementLayers.LevelTriggers;
        PlacementShapes.BoxCollider(build.Object, size, -size.Y * 0.5f, isTrigger: true);
        Mesh surface = build.SharedMesh(PlacementShapes.Key("sea", size.X, size.Z), () => GeometryKit.PlaneGrid(size.X, size.Z, name: "Sea"));
        SceneObject water = build.Object.CreateChild("Surface");
        PlacementShapes.Draw(water, surface, build.SeeThrough(build.Placed.GetColour("colour"), 0.9f));
    }
}
