/*
 * Plays the city scene through scripted key presses and direct placement of the player's car. The
 * long test builds a list of waypoints from the traffic lanes and then, frame by frame, picks the
 * next waypoint, lets Steer hold or release keys, and steps the host. The shorter tests knock down
 * a post and work the designer's overlay, including the placement file it writes. All of them load
 * the scene through the shared SceneRig, and traffic settings are written before that load. Flat,
 * CarAhead and Set are helpers of the driving loop.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Game.Content.City;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Gameplay.Triggers;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Content.City;

/// <summary>The player's car driven round a city block through the keyboard, with traffic on; and the designer's overlay.</summary>
public sealed class CityDriveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own rig,
    /// which Dispose then releases.
    /// </summary>
    private readonly SceneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so it is valid only once the scene is loaded.
    /// </summary>
    private Game.Platform.CarController.CarController Player => CarControllerManager.Find(_rig.Host)!.ActivePlayerVehicle!;

    // Counter-clockwise round the block west of the main avenue and north of the centre
    // (x -100..0, z 0..100), in the kerb lanes, turning left at each of its four signalled crossings.
    private static readonly string[] Loop = { "lane-c5-4-n1", "lane-r5-4-w1", "lane-c4-4-s1", "lane-r4-4-e1", "lane-c5-4-n1" };

    [Fact]
    public void The_player_drives_round_a_block_with_traffic_on_and_nothing_goes_wrong()
    {
        using LogCapture log = Log.Capture();
        PrefManager.Traffic = 1;
        PrefManager.TrafficDensity = 15;
        // A fixed seed, set before the load, keeps the random choices the same from run to run.
        _rig.Host.Random.Reseed(11);
        _rig.Load(GamePlayScene.SceneName);
        TrafficManager traffic = _rig.Host.FindObjectOfType<TrafficManager>()!;
        _rig.Host.Advance(1f);
        Assert.Equal(15, traffic.Cars.Count);

        List<TrafficLane> lanes = traffic.Network.Lanes.ToList();
        // Single makes a renamed or duplicated lane id fail here rather than send the car the
        // wrong way.
        TrafficLane[] loop = Loop.Select(id => lanes.Single(l => l.Id == id)).ToArray();
        var path = new List<Vector3>();
        // Each of the four hops adds the start of its lane and then the points of the turn into
        // the next one. The last lane is the first again, which closes the loop.
        for (int i = 0; i + 1 < loop.Length; i++)
        {
            path.Add(loop[i].Start);
            path.AddRange(TrafficNetwork.Turn(loop[i], loop[i + 1]).Points);
        }
        // The goal lies 40 m into the closing lane, so the car must also come out of the last
        // turn.
        path.Add(loop[^1].At(40f));

        var body = Player.Body!;
        // The car starts 2 m into the first lane and slightly above the road, facing north along
        // +Z with the identity rotation.
        body.Position = loop[0].At(2f) + new Vector3(0f, 0.4f, 0f);
        body.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;

        ScriptedInput keys = _rig.Host.Script;
        // Waypoint 0 is the start of the lane, just behind the car, so aiming begins at waypoint
        // 1.
        int next = 1;
        var corners = new HashSet<int>();
        // The frame cap is 9000, or 150 s at 60 frames a second, so a car that is stuck ends the
        // loop and fails below instead of hanging.
        for (int frame = 0; frame < 60 * 150 && next < path.Count; frame++)
        {
            Vector3 p = Player.Transform.Position;
            // Several close turn points can be passed in one frame. The last point is left out
            // because it has its own, tighter test.
            while (next < path.Count - 1 && Vector3.Distance(Flat(p), Flat(path[next])) < 6f)
            {
                next++;
            }
            if (next == path.Count - 1 && Vector3.Distance(Flat(p), Flat(path[next])) < 4f)
            {
                // Moving next past the end of the list is the sign of arrival that the assertion
                // after the loop reads.
                next++;
                break;
            }
            Steer(keys, p, path[next], Player.ForwardSpeed, CarAhead(traffic, p, Player.Transform.Forward));
            _rig.Host.Step();
            // Only lanes 1 to 3 are counted, hence the 3 expected below; the set keeps a corner
            // from counting twice while the car is near it.
            for (int c = 1; c < loop.Length - 1; c++)
            {
                if (Vector3.Distance(Flat(p), Flat(loop[c].Start)) < 5f)
                {
                    corners.Add(c);
                }
            }
        }
        keys.ReleaseAll();

        // The message is built even when the check passes, and next then equals path.Count, so
        // Math.Min keeps the index in range.
        Assert.True(next >= path.Count, $"the car stopped at {Player.Transform.Position}, aiming for {path[Math.Min(next, path.Count - 1)]}");
        Assert.Equal(3, corners.Count);
        Assert.True(Player.Transform.Up.Y > 0.9f);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.True(traffic.Cars.Sum(c => c.Distance) > 1000f, "the traffic hardly moved meanwhile");
    }

    [Fact]
    public void A_post_the_player_drives_into_falls_and_is_gone_five_seconds_later()
    {
        _rig.Load(GamePlayScene.SceneName);
        PosteTrigger Post(string id) => _rig.Host.Find(id)!.GetComponent<PosteTrigger>()!;
        // The line of posts across the square, at road level; the car comes at the middle one from the south.
        var body = Player.Body!;
        body.Position = new Vector3(50f, 0.5f, 32f);
        body.Rotation = Quaternion.Identity;
        // At 8 m/s the car covers about 8 m in the next second, enough to reach the row of posts.
        body.Velocity = new Vector3(0f, 0f, 8f);
        _rig.Host.Advance(1f);
        PosteTrigger hit = Post("post-square-3");
        Assert.True(hit.IsFalling);
        // A struck post must become a solid, moving body, while an untouched one stays kinematic.
        Assert.False(hit.rigidBody!.IsKinematic);
        Assert.False(hit.boxCollider!.IsTrigger);
        Assert.False(Post("post-square-0").IsFalling);
        Assert.True(Post("post-square-0").rigidBody!.IsKinematic);
        // The post began to fall during the first second, so waiting the full delay again is sure
        // to pass its end.
        _rig.Host.Advance(PosteTrigger.DisableDelay);
        Assert.False(hit.Object.ActiveSelf);
        Assert.True(Post("post-square-0").Object.ActiveSelf);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>A traffic car within 14 m ahead in the player's path.</summary>
    private static bool CarAhead(TrafficManager traffic, Vector3 p, Vector3 forward) => traffic.Cars.Any(c =>
    {
        // Height is dropped, so the corridor is tested in plan. For a level car, one 10 m ahead
        // and 1.5 m to the side blocks the way; one 3 m to the side does not.
        Vector3 rel = Flat(c.Transform.Position - p);
        float ahead = Vector3.Dot(rel, Flat(forward));
        return ahead > 0f && ahead < 14f && (rel - (Flat(forward) * ahead)).Length() < 2.2f;
    });

    /// <summary>Keyboard driving toward a point: W below the wanted speed, S above it, A or D toward the point.</summary>
    private void Steer(ScriptedInput keys, Vector3 p, Vector3 aim, float speed, bool blocked)
    {
        // The aim point is put at the car's own height, so a difference in level does not weaken
        // the sideways part.
        Vector3 local = Player.Transform.InverseTransformPoint(new Vector3(aim.X, p.Y, aim.Z));
        // This is the sine of the angle to the aim point, from -1 (left) to 1 (right). The lower
        // bound avoids dividing by zero when the car is on the point.
        float side = local.X / MathF.Max(local.Length(), 1e-3f);
        // A sideways share above 0.25, about 14 degrees, counts as a corner and is taken at 5 m/s
        // instead of 9.
        float wanted = blocked ? 0f : MathF.Abs(side) > 0.25f ? 5f : 9f;
        // The gap between the two limits lets the car coast and stops it switching between keys:
        // at a wanted 9 m/s, W is held below 8.5 and S above 10.5.
        Set(keys, Key.W, speed < wanted - 0.5f);
        Set(keys, Key.S, speed > wanted + 1.5f);
        Set(keys, Key.D, side > 0.06f);
        Set(keys, Key.A, side < -0.06f);
    }

    /// <summary>
    /// Released explicitly every frame, because a held key would otherwise stay down after its
    /// condition has ended.
    /// </summary>
    private static void Set(ScriptedInput keys, Key key, bool down)
    {
        if (down)
        {
            keys.Hold(key);
        }
        else
        {
            keys.Release(key);
        }
    }

    [Fact]
    public void F4_draws_the_triggers_spawns_and_lanes_and_F5_chains_driven_poses_in_the_profile_folder()
    {
        _rig.Load(GamePlayScene.SceneName);
        DesignerOverlay overlay = _rig.Host.FindObjectOfType<DesignerOverlay>()!;
        string folder = Path.Combine(Path.GetTempPath(), "quorvale-overlay-" + Guid.NewGuid().ToString("N"));
        // Redirected before any pose is placed, so the test writes to a temporary folder.
        overlay.Folder = folder;
        try
        {
            // The tap is scheduled for the coming frame, and running two frames takes the host
            // past it.
            _rig.Host.Script.TapKey(DesignerOverlay.ToggleKey, _rig.Host.FrameCount + 1);
            _rig.Host.RunFrames(2);
            Assert.True(overlay.Showing);
            // Every mystery box, post, access point and the sea.
            string[] kinds = { "mystery-box", "post", "access-point", "sea" };
            int triggers = _rig.Host.FindObjectsOfType<Game.Content.Placement.PlacedObject>().Count(p => kinds.Contains(p.Kind));
            Assert.True(triggers >= 40);
            Assert.Equal(triggers, overlay.Outlines);
            Assert.NotNull(_rig.Host.Find("Lanes"));

            // Two poses are needed to see a link, and moving the car 20 m between them keeps them
            // apart.
            for (int i = 0; i < 2; i++)
            {
                _rig.Host.Script.TapKey(DesignerOverlay.PlaceKey, _rig.Host.FrameCount + 1);
                _rig.Host.RunFrames(2);
                Player.Body!.Position += new Vector3(0f, 0f, 20f);
                _rig.Host.RunFrames(2);
            }
            string file = Path.Combine(folder, DesignerOverlay.FileName);
            var set = Game.Content.Placement.PlacementLoader.Load(file, Game.Content.Placement.PlacementRegistry.CreateBasic());
            Assert.Empty(set.Faults);
            // The first pose must name the second as its successor; that the file loads without
            // faults does not show this.
            Assert.Contains("\"next\": \"driven-2\"", File.ReadAllText(file));

            // A file that is not a placement file is never overwritten.
            File.WriteAllText(file, "my notes");
            using LogCapture log = Log.Capture();
            // The refusal has three parts: a false result, an unchanged file and exactly one
            // warning.
            Assert.False(overlay.PlaceCarPose());
            Assert.Equal("my notes", File.ReadAllText(file));
            Assert.Single(log.Messages(LogLevel.Warning));

            _rig.Host.Script.TapKey(DesignerOverlay.ToggleKey, _rig.Host.FrameCount + 1);
            _rig.Host.RunFrames(2);
            Assert.False(overlay.Showing);
        }
        finally
        {
            // The folder is missing when an assertion failed before the first pose was saved, and
            // Delete would then throw and hide that failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
