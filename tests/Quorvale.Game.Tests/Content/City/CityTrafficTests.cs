/*
 * Tests the city's lanes, markers and traffic in the loaded scene. Open writes the traffic
 * settings, seeds the random numbers, loads the scene and returns the TrafficManager, whose
 * network, cars, signals and respawn counter the tests then read. Tests about the map open it with
 * traffic off; tests about behaviour let the host run and either watch the cars each frame or
 * place chosen ones on a lane with PlaceOn. The player's car is moved by hand where its distance
 * to the traffic matters.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Content.City;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Content.City;

/// <summary>The open city with its traffic, in the headless host: the real scene, files and cars.</summary>
public sealed class CityTrafficTests : IDisposable
{
    private readonly SceneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Settings and seed are set before the load, so the scene starts with them already in place.
    /// </summary>
    private TrafficManager Open(int traffic, int density = 15, int seed = 3)
    {
        PrefManager.Traffic = traffic;
        PrefManager.TrafficDensity = density;
        _rig.Host.Random.Reseed(seed);
        _rig.Load(GamePlayScene.SceneName);
        return _rig.Host.FindObjectOfType<TrafficManager>()!;
    }

    private Game.Platform.CarController.CarController Player => CarControllerManager.Find(_rig.Host)!.ActivePlayerVehicle!;

    /// <summary>
    /// Returns the position in Network.Lanes, the same index that PlaceOn takes and TrafficCar.Lane
    /// holds. An unknown id gives -1.
    /// </summary>
    private static int LaneIndex(TrafficManager t, string id) => t.Network.Lanes.ToList().FindIndex(l => l.Id == id);

    [Fact]
    public void Every_lane_leads_on_and_every_turn_stays_on_the_road_clear_of_the_kerbs()
    {
        TrafficManager t = Open(traffic: 0);
        // The exact count is pinned, so a deliberate change to the road network has to update it.
        Assert.Equal(796, t.Network.Lanes.Count);
        var roads = _rig.Host.FindObjectsOfType<PlacedObject>().Where(p => p.Kind == GeometryKinds.Road).ToArray();
        bool OnAPiece(Vector3 p) => roads.Any(r =>
        {
            // The point is moved to the piece's own height and into its local axes, so a rotated
            // piece needs only a half-width and half-length test.
            Vector3 local = r.Transform.InverseTransformPoint(new Vector3(p.X, r.Transform.Position.Y, p.Z));
            return MathF.Abs(local.X) <= r.GetNumber("width") * 0.5f && MathF.Abs(local.Z) <= r.GetNumber("length") * 0.5f;
        });
        // On the road with the road all round it for a metre (a car's centre clear of the kerb).
        bool OnRoad(Vector3 p, float margin) => Enumerable.Range(0, 16).All(k =>
            OnAPiece(p + new Vector3(MathF.Cos(k * MathF.PI / 8f) * margin, 0f, MathF.Sin(k * MathF.PI / 8f) * margin)));
        // OnRoad tries 16 points on a circle, 22.5 degrees apart. Each may lie on a different
        // piece, so a join between two pieces passes.
        foreach (TrafficLane lane in t.Network.Lanes)
        {
            // A lane without a successor would leave a car with nowhere to go at its end.
            Assert.NotEmpty(lane.Next);
            Assert.True(OnRoad(lane.Start, 1f) && OnRoad(lane.End, 1f), $"{lane.Id} runs off the road");
            foreach (Vector3[] turn in lane.Turns)
            {
                // A car's centre keeps a metre from the kerb all the way round.
                Assert.All(turn, p => Assert.True(OnRoad(p, 1f), $"{lane.Id}'s turn leaves the road at {p}"));
            }
        }
    }

    [Fact]
    public void The_city_loads_clean_with_spawns_an_access_point_of_every_kind_and_its_triggers_on_their_layer()
    {
        // Capture starts before the load and ends with the block, so only messages from opening
        // the city count.
        using (LogCapture log = Log.Capture())
        {
            Open(traffic: 0);
            Assert.Empty(log.Messages(LogLevel.Warning));
            Assert.Empty(log.Messages(LogLevel.Error));
        }
        PlacedObject[] placed = _rig.Host.FindObjectsOfType<PlacedObject>();
        Assert.True(placed.Count(p => p.Kind == MarkerKinds.Spawn) >= 8);
        PlacedObject[] access = placed.Where(p => p.Kind == TriggerKinds.AccessPoint).ToArray();
        // Both sides are sorted and compared whole, so a missing, extra or doubled kind of access
        // point fails.
        Assert.Equal(TriggerKinds.AccessPointLevelKinds.OrderBy(k => k), access.Select(a => a.GetText("levelKind")).OrderBy(k => k));
        Assert.All(access, a => Assert.Equal("Lvl 1", a.Object.GetComponentInChildren<Engine.Rendering.TextLabel>()!.Text));
        Assert.Single(placed, p => p.Kind == TriggerKinds.Sea);
        Assert.All(placed.Where(p => p.Kind is TriggerKinds.AccessPoint or TriggerKinds.Sea or TriggerKinds.MysteryBox or GeometryKinds.Post),
            p => Assert.Equal(PlacementLayers.LevelTriggers, p.Object.Layer));
        // The player's car stands on a spawn point.
        Assert.Contains(placed.Where(p => p.Kind == MarkerKinds.Spawn), s => Vector3.Distance(s.Transform.Position, Player.Transform.Position) < 1.5f);
    }

    [Fact]
    public void The_settings_decide_how_many_cars_and_a_change_in_the_city_takes_effect()
    {
        TrafficManager t = Open(traffic: 0);
        // The wait gives the manager time to pick up the settings; each change below is followed
        // by the same wait.
        _rig.Host.Advance(1.5f);
        Assert.Empty(t.Cars);

        PrefManager.Traffic = 1;
        PrefManager.TrafficDensity = 7;
        _rig.Host.Advance(1.5f);
        Assert.Equal(7, t.Cars.Count);
        Assert.All(t.Cars, c => Assert.Equal(TrafficManager.TrafficLayer, c.Object.Layer));
        Assert.All(t.Cars, c => Assert.NotEqual("Player", c.Object.Tag));

        PrefManager.TrafficDensity = 3;
        _rig.Host.Advance(1.5f);
        // Counts the cars found in the scene rather than the manager's list, so cars dropped from
        // the list but left standing would show.
        Assert.Equal(3, _rig.Host.FindObjectsOfType<TrafficCar>().Count(c => !c.Object.IsPendingDestroy && !c.IsDestroyed));

        PrefManager.Traffic = 0;
        _rig.Host.Advance(1.5f);
        Assert.Empty(t.Cars);
        // A negative density is held at 0 and an excessive one at MaxCars.
        Assert.Equal(0, TrafficManager.CarsFor(1, -4));
        Assert.Equal(TrafficManager.MaxCars, TrafficManager.CarsFor(1, 500));
    }

    [Fact]
    public void Cars_drive_the_lanes_and_none_enters_a_crossing_against_a_red_light()
    {
        TrafficManager t = Open(traffic: 1, density: 20);
        // Holds each car's state from the previous frame, since an entry can only be seen as a
        // change from outside to inside.
        var wasInCrossing = new Dictionary<TrafficCar, bool>();
        int entries = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            _rig.Host.Step();
            foreach (TrafficCar car in t.Cars)
            {
                bool inside = car.InCrossing;
                // A car first seen inside a crossing is not an entry, because nothing is known of
                // the light it came in on.
                if (wasInCrossing.TryGetValue(car, out bool before) && !before && inside)
                {
                    TrafficLane lane = t.Network.Lanes[car.Lane];
                    entries++;
                    // A negative signal means the lane has no light. Such entries still count
                    // towards the total.
                    if (lane.Signal >= 0)
                    {
                        // Only red is forbidden, so entering on any other colour passes.
                        Assert.NotEqual(SignalColour.Red, t.Signals!.SignalFor(lane.Signal));
                    }
                }
                wasInCrossing[car] = inside;
            }
        }
        // Without enough entries the red-light check would pass by having had nothing to check.
        Assert.True(entries > 20, $"only {entries} crossings entered in a minute");
        // Most cars have covered real distance at city speeds, and none drives faster than a city street allows.
        Assert.True(t.Cars.Count(c => c.Distance > 100f) >= t.Cars.Count / 2, string.Join(", ", t.Cars.Select(c => $"{c.Distance:F0}")));
        // 16 m/s is about 58 km/h.
        Assert.All(t.Cars, c => Assert.True(c.Body!.Velocity.Length() < 16f, $"{c.Object.Name} at {c.Body!.Velocity.Length():F1} m/s"));
    }

    [Fact]
    public void A_car_queues_behind_a_stopped_car_and_a_car_stuck_behind_a_wall_is_moved_out_of_sight()
    {
        TrafficManager t = Open(traffic: 1, density: 3);
        _rig.Host.Advance(0.5f);
        // Far from the player, on a long lane with no light at its end (the quay road).
        int lane = LaneIndex(t, "lane-r0-6-e1");
        // The player waits on the road a block north, near enough that nothing is sent elsewhere for being far off.
        Player.Body!.Position = new Vector3(150f, 0.5f, -300f);
        TrafficCar front = t.Cars[0];
        TrafficCar back = t.Cars[1];
        // The cars start 40 m apart on one lane, and a cruise speed of 0 makes the front one the
        // obstacle.
        front.PlaceOn(lane, 45f, _rig.Host.Random);
        back.PlaceOn(lane, 5f, _rig.Host.Random);
        front.CruiseSpeed = 0f;
        _rig.Host.Advance(10f);
        float gap = Vector3.Distance(front.Transform.Position, back.Transform.Position);
        // The gap is measured between the cars' centres, so the lower bound leaves room for their
        // length and the upper one shows a real queue.
        Assert.InRange(gap, 5.5f, 12f);
        Assert.True(back.Body!.Velocity.Length() < 0.5f);
        // It started at 5 m, so this proves that it drove at least 15 m before stopping.
        Assert.True(back.Along > 20f, "the car behind never moved up");

        // A wall across the lane: the car drives into it, its driver backs off and tries again, then it is put elsewhere.
        TrafficCar stuck = t.Cars[2];
        int wallLane = LaneIndex(t, "lane-r0-3-e1");
        TrafficLane l = t.Network.Lanes[wallLane];
        SceneObject wall = _rig.Host.Scenes.ActiveScene.CreateObject("Wall");
        // Raised by 1 m because the box is 2 m high around its centre and so stands on the road.
        wall.Transform.Position = l.At(30f) + new Vector3(0f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 6f);
        stuck.PlaceOn(wallLane, 10f, _rig.Host.Random);
        // The counter belongs to the manager, so only its growth from here on matters.
        int before = t.Respawns;
        // Waits at most 2400 frames, 40 s at 60 a second, for the attempts to back off to run out.
        Assert.True(_rig.Host.RunUntil(() => t.Respawns > before, 60 * 40), "the stuck car was never moved");
        Vector3 now = stuck.Transform.Position;
        // The car was placed 20 m before the wall, so a greater distance shows that it now stands
        // somewhere else.
        Assert.True(Vector3.Distance(now, wall.Transform.Position) > 20f);
        Assert.False(TrafficManager.InSight(Engine.Rendering.Renderer.For(_rig.Host).MainCamera!, now), "the car was put where the player sees it");
    }

    [Fact]
    public void Traffic_never_fires_a_level_trigger_while_the_player_car_does()
    {
        TrafficManager t = Open(traffic: 1, density: 1);
        _rig.Host.Advance(0.5f);
        int lane = LaneIndex(t, "lane-r0-6-e1");
        TrafficLane l = t.Network.Lanes[lane];
        // A checkpoint from a placement file, across the lane.
        PlacementSet set = PlacementLoader.Parse($$"""
            { "version": 1, "name": "Gate", "objects": [
              { "id": "gate", "kind": "checkpoint", "pose": { "position": [{{l.At(40f).X}}, 0, {{l.At(40f).Z}}], "rotation": [0, 90, 0] } } ] }
            """, "gate.json", PlacementRegistry.CreateBasic());
        // Instantiated at the origin without rotation, so the position in the JSON is also the
        // position in the world.
        SceneObject gate = _rig.Host.Instantiate(set.Template, Vector3.Zero, Quaternion.Identity, scene: _rig.Host.Scenes.ActiveScene);
        // The counter sits on the object that holds the trigger collider, where the trigger event
        // arrives.
        var counter = gate.GetComponentsInChildren<Collider>().First(c => c.IsTrigger).Object.AddComponent<EnterCounter>();

        TrafficCar car = t.Cars[0];
        car.PlaceOn(lane, 5f, _rig.Host.Random);
        Player.Body!.Position = new Vector3(150f, 0.5f, -300f);
        _rig.Host.Advance(8f);
        // The gate is at 40 m, so the car must be beyond 45 m or already on another lane;
        // otherwise zero entries would prove nothing.
        Assert.True(car.Along > 45f || car.Lane != lane, $"the traffic car only got {car.Along:F0} m along");
        Assert.Equal(0, counter.Enters);

        Player.Body!.Position = l.At(40f) + new Vector3(0f, 0.5f, 0f);
        _rig.Host.Advance(0.5f);
        // This also shows that the gate works, which gives the zero above its meaning. Staying
        // inside for half a second must not count again.
        Assert.Equal(1, counter.Enters);
    }

    private sealed class EnterCounter : Behaviour
    {
        public int Enters { get; private set; }

        /// <summary>
        /// Counts whatever collider enters, with no check of tag or layer, so the zero for traffic
        /// is not owed to a filter here.
        /// </summary>
        protected override void OnTriggerEntered(Collider other) => Enters++;
    }
}
