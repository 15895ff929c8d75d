/*
 * Sets up the placement registry that turns placed mission objects into working triggers.
 * CreateRegistry starts from the basic kinds, then AddBehaviours wraps some of them through Extend
 * and registers the missions' own kinds. The build lambdas are only stored at that point; they run
 * later, when a kind builds a placed object. An extended kind runs its basic build first, so the
 * step added here can look up children such as "Label" or "Box" by name. Components are linked to
 * other placed objects through the references those objects carry.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Gameplay.Behaviours.FacePlayer;
using Quorvale.Game.Gameplay.Taxi;
using Quorvale.Game.Gameplay.Triggers;

namespace Quorvale.Game.Content.Missions;

/// <summary>
/// The placement kinds with the missions' behaviour: the basic trigger kinds given their
/// components (checkpoints, access points, parking bays, save points, dead zones, finish
/// lines, the sea, mystery boxes, falling posts) and the missions' own kinds: route gates
/// of a parking level ("gate"), the city base of a parkour course ("city-base"), a taxi
/// fare's passenger at a stand ("passenger") and its destination bay ("drop-off").
/// </summary>
public static class MissionKinds
{
    /// <summary>
    /// These strings are registry keys and also reference targets (Gate in its own "next", DropOff
    /// in the passenger's "destination"), so placement data using a name has to change with it.
    /// </summary>
    public const string Gate = "gate";
    public const string CityBase = "city-base";
    public const string Passenger = "passenger";
    public const string DropOff = "drop-off";

    public static readonly Colour GateColour = new(0.3f, 1f, 0.45f, 0.35f);
    public static readonly Colour ArrowColour = new(1f, 0.85f, 0.1f);
    public static readonly Colour EffectColour = new(1f, 0.9f, 0.3f, 0.6f);

    /// <summary>The passenger's trigger volume when the file gives none: wide enough to hold its stand and the bay beside it.</summary>
    public static readonly Vector3 PassengerReach = new(14f, 4f, 14f);

    /// <summary>The basic kinds with the missions' behaviour, plus the missions' own kinds.</summary>
    public static PlacementRegistry CreateRegistry()
    {
        PlacementRegistry registry = PlacementRegistry.CreateBasic();
        AddBehaviours(registry);
        return registry;
    }

    /// <summary>Gives a registry's basic trigger kinds their behaviour and registers the missions' own kinds.</summary>
    public static void AddBehaviours(PlacementRegistry registry)
    {
        // The basic kinds must already be in the registry, because Extend looks each one up. Run
        // this once per registry: a second pass would wrap builds that are already wrapped.
        ArgumentNullException.ThrowIfNull(registry);
        Extend(registry, TriggerKinds.Checkpoint, b =>
        {
            CheckPoint cp = b.Object.AddComponent<CheckPoint>();
            cp.NextCheckPoint = b.Placed.GetReference("next");
            cp.isLast = b.Placed.GetFlag("last");
        });
        Extend(registry, TriggerKinds.AccessPoint, b =>
        {
            LevelTriggerManager access = b.Object.AddComponent<LevelTriggerManager>();
            int index = TriggerKinds.AccessPointLevelKinds.ToList().IndexOf(b.Placed.GetText("levelKind"));
            // The position of the text in AccessPointLevelKinds becomes the enum value, so that
            // list and AccessPoint must keep the same order. The third name has index 2 and gives
            // (AccessPoint)2; a name not in the list gives -1, which Max raises to 0.
            access.accessPoint = (AccessPoint)Math.Max(0, index);
            access.HeadingString = b.Placed.GetText("heading");
            access.levelInfo = b.Object.Transform.Find("Label")?.Object.GetComponent<TextLabel>();
        });
        Extend(registry, TriggerKinds.ParkingBay, b => AddParkZone(b));
        // Without a "spawn" reference the SavePoint is still added, with a null SpawnPoint.
        Extend(registry, TriggerKinds.SavePoint, b => b.Object.AddComponent<SavePoint>().SpawnPoint = b.Placed.GetReference("spawn")?.Transform);
        Extend(registry, TriggerKinds.DeadZone, b => b.Object.AddComponent<ParkourTrigger>().isDeadTrigger = true);
        Extend(registry, TriggerKinds.Finish, b =>
        {
            b.Object.AddComponent<ParkourTrigger>().isFinishTrigger = true;
            SceneObject banner = b.Object.CreateChild("Banner");
            Vector3 size = b.Placed.GetVector("size");
            // The banner is as wide as the trigger and is given the full size.Y as its height,
            // where the gate's marker is given half.
            PlacementShapes.Draw(banner, PlacementShapes.Box(b, new Vector3(size.X, 0.6f, 0.3f), size.Y), b.Glow(new Colour(1f, 1f, 1f)), isStatic: false);
        });
        Extend(registry, TriggerKinds.Sea, b => b.Object.AddComponent<SeaTrigger>());
        Extend(registry, TriggerKinds.MysteryBox, b =>
        {
            MysteryBox box = b.Object.AddComponent<MysteryBox>();
            box.cashAmount = b.Placed.GetInteger("cash");
            box.render = b.Object.Transform.Find("Box")?.Object.GetComponent<MeshRenderer>();
            SceneObject effect = b.Object.CreateChild("Effect");
            // The mesh is requested under a fixed key, so its shape must not depend on the values
            // of any one box.
            Mesh ring = b.SharedMesh("mystery effect", () =>
            {
                var m = new MeshBuilder();
                GeometryKit.AddCylinder(m, Matrix4x4.CreateTranslation(0f, 0.05f, 0f), 1.6f, 0.1f, segments: 24);
                return m.ToMesh("Pickup effect");
            });
            PlacementShapes.Draw(effect, ring, b.Glow(EffectColour), isStatic: false);
            effect.SetActive(false);
            box.effect = effect;
        });
        // A post whose basic build already gave it a PosteTrigger keeps that one and gets no
        // second.
        Extend(registry, GeometryKinds.Post, b => b.Object.AddComponent<PosteTrigger>(), onlyIfMissing: true);

        registry.Register(new PlacementKind(Gate, new[]
        {
            PlacementField.Vector("size", new Vector3(8f, 4f, 1.5f), PlacementLimit.Positive),
            PlacementField.Reference("next", false, Gate),
        }, b =>
        {
            // The marker reuses the size TriggerBox returns, so what the player sees matches the
            // volume that triggers.
            Vector3 size = TriggerBox(b);
            SceneObject marker = b.Object.CreateChild("Marker");
            PlacementShapes.Draw(marker, PlacementShapes.Box(b, size, size.Y * 0.5f), b.Glow(GateColour), isStatic: false);
            b.Object.AddComponent<ParkingCheckPoint>().NextCheckPoint = b.Placed.GetReference("next");
        }));
        registry.Register(new PlacementKind(CityBase, new[]
        {
            PlacementField.Vector("size", limit: PlacementLimit.Positive),
        }, b =>
        {
            // The returned size is not needed, as a city base draws no marker here.
            TriggerBox(b);
            b.Object.AddComponent<ParkourTrigger>().isCityBaseTrigger = true;
        }));
        registry.Register(new PlacementKind(Passenger, new[]
        {
            PlacementField.Vector("size", PassengerReach, PlacementLimit.Positive),
            PlacementField.Reference("bay", true, TriggerKinds.ParkingBay),
            PlacementField.References("waypoints", true, MarkerKinds.Waypoint),
            PlacementField.Reference("destination", true, DropOff),
            PlacementField.Colour("colour", new Colour(0.85f, 0.2f, 0.2f)),
        }, BuildPassenger));
        registry.Register(new PlacementKind(DropOff, new[]
        {
            PlacementField.Vector("size", new Vector3(3f, 2f, 5.5f), PlacementLimit.Positive),
            PlacementField.References("waypoints", true, MarkerKinds.Waypoint),
        }, b =>
        {
            registry[TriggerKinds.ParkingBay].Build(b);
            AddParkZone(b);
            DropManager drop = b.Object.AddComponent<DropManager>();
            // Select keeps the order in which GetReferences gives the waypoints.
            drop.DropWayPoints = b.Placed.GetReferences("waypoints").Select(o => o.Transform).ToList();
        }));
    }

    private static void Extend(PlacementRegistry registry, string kind, Action<PlacementBuild> add, bool onlyIfMissing = false)
    {
        // Fetched before Replace and captured by the lambda. Looking up registry[kind] inside the
        // lambda would find the replacement, which would then call itself without end.
        PlacementKind basic = registry[kind];
        registry.Replace(basic.WithBuild(b =>
        {
            basic.Build(b);
            // Tested after the basic build, since that build may be what added the component. The
            // test looks for PosteTrigger whatever add does, so onlyIfMissing suits posts alone.
            if (onlyIfMissing && b.Object.GetComponent<PosteTrigger>() != null)
            {
                return;
            }
            add(b);
        }));
    }

    private static Vector3 TriggerBox(PlacementBuild b)
    {
        Vector3 size = b.Placed.GetVector("size");
        b.Object.Layer = PlacementLayers.LevelTriggers;
        // Raising the box by half its height rests it on the object's origin: a gate of the
        // default height 4 is centred at 2 and spans 0 to 4.
        PlacementShapes.BoxCollider(b.Object, size, size.Y * 0.5f, isTrigger: true);
        return size;
    }

    // The bay reports each corner collider of a car, not one event per body.
    private static void AddParkZone(PlacementBuild b)
    {
        if (b.Object.GetComponent<BoxCollider>() is { } trigger)
        {
            trigger.ReportEachCollider = true;
        }
        ParkZone zone = b.Object.AddComponent<ParkZone>();
        // "Marking" has to exist by now; if there is no such child, baseRender is left null.
        zone.baseRender = b.Object.Transform.Find("Marking")?.Object.GetComponent<SpriteRenderer>();
        SceneObject arrow = b.Object.CreateChild("Arrow");
        arrow.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        Mesh shape = b.SharedMesh("bay arrow", () =>
        {
            var m = new MeshBuilder();
            GeometryKit.AddBox(m, Matrix4x4.CreateTranslation(0f, 0.6f, 0f), new Vector3(0.35f, 1.2f, 0.35f));
            // The square turned by 45 degrees stands on a corner, about 0.99 across (0.7 times the
            // root of 2). Centred at the arrow's origin, below the shaft's centre at 0.6, it makes
            // the head point down at the bay.
            GeometryKit.AddBox(m, Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 0f, 0f), new Vector3(0.7f, 0.7f, 0.35f));
            return m.ToMesh("Bay arrow");
        });
        PlacementShapes.Draw(arrow, shape, b.Glow(ArrowColour), isStatic: false);
        zone.Arrow = arrow;
    }

    private static void BuildPassenger(PlacementBuild b)
    {
        TriggerBox(b);
        passengerMoveAndSite fare = b.Object.AddComponent<passengerMoveAndSite>();
        // The fare starts at its own bay and has the drop-off as its next point; both are placed
        // objects, while the waypoints below are reduced to their transforms.
        fare.CurrentChectPoint = b.Placed.GetReference("bay");
        fare.NextChectPoint = b.Placed.GetReference("destination");
        fare.WayPoints = b.Placed.GetReferences("waypoints").Select(o => o.Transform).ToList();
        fare.Figure = PassengerBody.Build(b, b.Object, b.Placed.GetColour("colour"));
        // lookAt goes on the figure and not on b.Object, which carries the trigger box and the
        // fare component.
        fare.Figure.AddComponent<lookAt>();
    }
}
