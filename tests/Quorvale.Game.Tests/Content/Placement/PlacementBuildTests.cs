using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Placement;

namespace Quorvale.Game.Tests.Content.Placement;

/// <summary>
/// The shipped test yard, read from beside the executable as the game reads it: poses,
/// colliders, references and levels come out as the file says.
/// </summary>
public sealed class PlacementBuildTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PlacementSet _yard;
    private readonly LogCapture _log = Log.Capture();

    public PlacementBuildTests()
    {
        _yard = PlacementLoader.LoadContent("test-yard", PlacementRegistry.CreateBasic());
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private PlacementRoot BuildYard() => _host.Instantiate(_yard.Template, Vector3.Zero, Quaternion.Identity).GetComponent<PlacementRoot>()!;

    private PhysicsWorld World => PhysicsWorld.For(_host);

    private RaycastHit Down(float x, float z, bool triggers = false)
    {
        Assert.True(World.Raycast(new Vector3(x, 60f, z), -Vector3.UnitY, out RaycastHit hit, 200f, includeTriggers: triggers), $"nothing under ({x}, {z})");
        return hit;
    }

    [Fact]
    public void The_yard_loads_without_a_warning_and_builds_every_object_under_its_id()
    {
        Assert.True(_yard.IsLoaded);
        Assert.Equal("TestYard", _yard.Name);
        PlacementRoot root = BuildYard();

        Assert.Empty(_log.Messages(LogLevel.Warning));
        Assert.Empty(_log.Messages(LogLevel.Error));
        Assert.Equal("TestYard", root.Object.Name);
        Assert.Equal(19, root.Objects.Count);
        Assert.All(root.Objects, o => Assert.Equal(o.Id, o.Object.Name));
        Assert.Equal(new[] { "spawn-north", "spawn-east" }, root.OfKind(MarkerKinds.Spawn).Select(s => s.Id));
    }

    [Fact]
    public void Rotations_are_degrees_with_a_positive_yaw_turning_forward_toward_right()
    {
        PlacementRoot root = BuildYard();
        Transform east = root.Find("spawn-east")!.Transform;
        Assert.Equal(new Vector3(20f, 0.5f, 0f), east.Position);
        // A yaw of 270 faces -X.
        AssertNear(-Vector3.UnitX, east.Forward);

        // block-b turns 45 degrees: a point 7.5 m along its own +Z is on its roof, while the
        // corner of the unturned footprint is not (the ray falls through to the yard).
        Vector3 along = new Vector3(30f, 0f, 30f) + (7.5f * Vector3.Normalize(new Vector3(1f, 0f, 1f)));
        RaycastHit roof = Down(along.X, along.Z);
        Assert.Equal("block-b", roof.Collider.Object.Name);
        Assert.Equal(12f, roof.Point.Y, 0.01f);
        RaycastHit corner = Down(34.5f, 37.5f);
        Assert.Equal("yard", corner.Collider.Object.Name);
    }

    [Fact]
    public void Solid_kinds_collide_where_they_are_drawn_and_triggers_only_overlap()
    {
        PlacementRoot root = BuildYard();

        // A block stands on its pose; a road's top is at its pose; a ramp rises along +Z.
        Assert.Equal(24f, Down(-30f, 30f).Point.Y, 0.01f);
        RaycastHit yard = Down(0f, -30f);
        Assert.Equal("yard", yard.Collider.Object.Name);
        Assert.Equal(0f, yard.Point.Y, 0.01f);
        RaycastHit ramp = Down(0f, 14f);
        Assert.IsType<MeshCollider>(ramp.Collider);
        Assert.Equal(1.6f * 8.5f / 9f, ramp.Point.Y, 0.02f);
        // road-east is turned 90 degrees, so its 60 m run lies along X.
        Assert.Equal("road-east", Down(95f, 0f).Collider.Object.Name);
        Assert.False(World.Raycast(new Vector3(70f, 60f, 25f), -Vector3.UnitY, out _, 200f));

        // Triggers are invisible to plain rays and lie where the file puts them.
        Assert.Equal("yard", Down(12f, 12f).Collider.Object.Name);
        RaycastHit box = Down(12f, 12f, triggers: true);
        Assert.Equal("box-1", box.Collider.Object.Name);
        Assert.True(box.Collider.IsTrigger);
        Assert.Equal(1.2f, box.Point.Y, 0.01f);

        // The sea's surface is drawn at its pose, its volume hangs below it.
        SceneObject sea = root.Find("harbour")!.Object;
        BoxCollider water = sea.GetComponent<BoxCollider>()!;
        Assert.True(water.IsTrigger);
        Assert.Equal(new Vector3(0f, -3f, 0f), water.Center);
        Assert.Equal(-1f, sea.Transform.Find("Surface")!.Position.Y);

        // A post stands as a kinematic trigger, a lamp carries a point light at its top.
        SceneObject post = root.Find("post-1")!.Object;
        Assert.True(post.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(post.GetComponent<BoxCollider>()!.IsTrigger);
        Light light = root.Find("lamp-2")!.Object.GetComponentInChildren<Light>()!;
        Assert.Equal(LightType.Point, light.Type);
        Assert.Equal(7.7f, light.Transform.Position.Y, 0.01f);
        Assert.Equal("FFE0B0", light.Colour.ToHex());
        Assert.Equal(5.7f, root.Find("lamp-1")!.Object.GetComponentInChildren<Light>()!.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void References_resolve_to_the_objects_of_the_same_copy()
    {
        PlacementRoot root = BuildYard();
        PlacedObject first = root.Find("wp-1")!;
        Assert.Same(root.Find("wp-2")!.Object, first.GetReference("next"));
        Assert.Equal(new[] { "wp-1", "wp-2", "wp-3" }, root.Find("loop")!.GetReferences("waypoints").Select(o => o.Name));
        Assert.True(root.Find("loop")!.GetFlag("loop"));
        // Left-out optional fields read as their fallbacks.
        Assert.Equal(6f, root.Find("lamp-1")!.GetNumber("height"));
        Assert.False(root.Find("lamp-1")!.Has("height"));
        Assert.Equal("time-trial", root.Find("offer-time-trial")!.GetText("levelKind"));

        // Each start of a level makes fresh objects whose chain stays inside that copy.
        PlacementLevel sprint = _yard.Levels[0];
        SceneObject a = _host.Instantiate(sprint.Template, Vector3.Zero, Quaternion.Identity);
        SceneObject b = _host.Instantiate(sprint.Template, Vector3.Zero, Quaternion.Identity);
        SceneObject? nextInB = b.GetComponent<PlacementRoot>()!.Find("cp-1")!.GetReference("next");
        Assert.Same(b.Transform.Find("cp-2")!.Object, nextInB);
        Assert.NotSame(a.Transform.Find("cp-2")!.Object, nextInB);
    }

    [Fact]
    public void Levels_carry_their_record_spawn_point_and_start_state()
    {
        Assert.Equal(new[] { "sprint", "first-bay" }, _yard.Levels.Select(l => l.Id));
        PlacementLevel sprint = _yard.Levels[0];
        Assert.Equal((500, 60, 3, "1"), (sprint.Cash, sprint.Time, sprint.CheckpointCount, sprint.Label));
        // The file's own count wins over the checkpoints placed.
        Assert.Equal(1, _yard.Levels[1].CheckpointCount);

        SceneObject level = _host.Instantiate(sprint.Template, Vector3.Zero, Quaternion.Identity);
        PlacedLevel record = level.GetComponent<PlacedLevel>()!;
        Assert.Equal(("sprint", 500, 60), (record.Id, record.Cash, record.Time));
        Assert.Same(level.Transform.Find("start"), record.SpawnPoint);
        Assert.Equal(new Vector3(0f, 0.5f, -30f), record.SpawnPoint!.Position);

        // Only the first checkpoint of the chain starts active.
        Assert.Equal(new[] { true, false, false }, new[] { "cp-1", "cp-2", "cp-3" }.Select(id => level.Transform.Find(id)!.Object.ActiveSelf));
        Assert.True(level.Transform.Find("cp-3")!.Object.GetComponent<PlacedObject>()!.GetFlag("last"));
    }

    [Fact]
    public void A_file_missing_from_disk_falls_back_to_the_built_in_copy_with_a_warning()
    {
        string empty = Path.Combine(Path.GetTempPath(), $"quorvale-empty-{Guid.NewGuid():N}");
        PlacementSet set = PlacementLoader.LoadContent("test-yard", PlacementRegistry.CreateBasic(), empty);
        Assert.True(set.IsLoaded);
        Assert.Equal(_yard.Levels.Count, set.Levels.Count);
        Assert.Contains("built-in copy", Assert.Single(_log.Messages(LogLevel.Warning)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
