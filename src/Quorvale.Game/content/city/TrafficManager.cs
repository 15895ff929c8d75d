using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.City;

/// <summary>
/// The city's traffic: while the "Traffic" setting is on, as many demo-model cars as
/// "TrafficDensity" says (at most <see cref="MaxCars"/>) drive the lanes around the
/// player, each a <see cref="TrafficCar"/> over a <see cref="ReachDestinationAI"/>. The
/// settings are read again every second, so switching traffic in the pause menu's
/// settings takes effect in the city. A car that is stuck, has waited too long, lies
/// overturned, has fallen off the land or has been left far behind is put on a lane out of
/// the player's sight. Traffic cars sit on <see cref="TrafficLayer"/>, which never meets
/// the level triggers' layer: they neither fire level objects nor count as the player.
/// </summary>
public sealed class TrafficManager : Behaviour
{
    /// <summary>The physics layer of traffic cars.</summary>
    public const int TrafficLayer = 9;

    /// <summary>The most cars traffic puts in the city (the density slider's top).</summary>
    public const int MaxCars = 30;

    /// <summary>The demo models that make sense on a city street.</summary>
    public static readonly IReadOnlyList<string> Models = new[] { "Compact", "Coupe", "Muscle", "Sport", "Pickup", "Concept", "Compact", "Coupe" };

    /// <summary>Paints traffic cars come in.</summary>
    public static readonly IReadOnlyList<Colour> Paints = new[]
    {
        new Colour(0.78f, 0.1f, 0.08f), new Colour(0.93f, 0.93f, 0.9f), new Colour(0.1f, 0.1f, 0.12f), new Colour(0.55f, 0.58f, 0.62f),
        new Colour(0.12f, 0.28f, 0.6f), new Colour(0.95f, 0.75f, 0.1f), new Colour(0.15f, 0.45f, 0.25f), new Colour(0.45f, 0.25f, 0.15f),
    };

    public const float StuckRespawnSeconds = 6f;
    public const float WaitingRespawnSeconds = 25f;
    public const float OverturnedRespawnSeconds = 3f;

    /// <summary>A car farther than this from the player is brought back nearer, metres.</summary>
    public const float RecycleDistance = 320f;

    /// <summary>Where new cars are put: this close to the player at least, and at most <see cref="SpawnFar"/>.</summary>
    public const float SpawnNear = 60f;
    public const float SpawnFar = 260f;

    /// <summary>The nearest the scene's first cars start to the player, metres.</summary>
    public const float FirstSpawnNear = 25f;

    /// <summary>Nearer than this, a place in front of the camera counts as in sight, metres.</summary>
    public const float SightDistance = 220f;

    private const float SettingsCheckSeconds = 1f;
    private const float SpawnClearance = 14f;

    private readonly List<TrafficCar> _cars = new();
    private readonly List<Template> _templates = new();
    private float _settingsClock;
    private bool _populated;
    private int _framesWithoutPlayer;

    /// <summary>Frames the first cars wait for a player's car before they are put around the camera instead.</summary>
    private const int WaitForPlayerFrames = 30;
    private SceneObject? _holder;

    /// <summary>The lanes; set by the scene before the manager starts.</summary>
    public TrafficNetwork Network { get; set; } = TrafficNetwork.Empty;

    /// <summary>The signals cars stop at; none means they never stop for lights.</summary>
    public TrafficSignals? Signals { get; set; }

    /// <summary>The player's car body, found each frame (traffic keeps its distance from it and stays near it).</summary>
    public RigidBody? Player { get; private set; }

    public IReadOnlyList<TrafficCar> Cars => _cars;

    /// <summary>How many cars the settings ask for now.</summary>
    public int Wanted { get; private set; }

    /// <summary>Cars moved out of sight since the scene started (stuck, lost or left behind).</summary>
    public int Respawns { get; private set; }

    internal RandomSource Random => Host.Random;

    /// <summary>The cars the settings ask for: the density (0 to <see cref="MaxCars"/>) when traffic is on, else none.</summary>
    public static int CarsFor(int traffic, int density) => traffic != 0 ? Math.Clamp(density, 0, MaxCars) : 0;

    protected override void OnStart()
    {
        Physics.World.IgnoreLayerCollision(TrafficLayer, PlacementLayers.LevelTriggers);
        _holder = Object.CreateChild("Cars");
    }

    protected override void OnFrame()
    {
        FindPlayer();
        if (!_populated)
        {
            // Not at start but once the player's car has taken its place (the gameplay
            // controller makes it when it starts), so the first cars stand around the player.
            if (Player == null && ++_framesWithoutPlayer < WaitForPlayerFrames)
            {
                return;
            }
            _populated = true;
            Apply(initial: true);
        }
        _settingsClock += Time.UnscaledDeltaTime;
        if (_settingsClock >= SettingsCheckSeconds)
        {
            _settingsClock = 0f;
            Apply(initial: false);
        }
        for (int i = 0; i < _cars.Count; i++)
        {
            TrafficCar car = _cars[i];
            if (NeedsMoving(car))
            {
                if (TryPlaceOutOfSight(car))
                {
                    Respawns++;
                }
            }
        }
    }

    /// <summary>
    /// Distance to the nearest car (traffic or player) in the corridor ahead of
    /// <paramref name="self"/>, or infinity, and the traffic car it is. Two cars that each
    /// wait for the other (oncoming left turns meeting in a crossing) would wait for ever:
    /// of such a pair the one earlier in the list goes first.
    /// </summary>
    internal float GapAhead(TrafficCar self, Vector3 position, Vector3 forward, Vector3 aim, out TrafficCar? blocker)
    {
        blocker = null;
        Vector3 toAim = aim - position;
        toAim.Y = 0f;
        Vector3 along = toAim.LengthSquared() > 1e-4f ? Vector3.Normalize(toAim) : forward;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _cars.Count; i++)
        {
            TrafficCar other = _cars[i];
            if (other == self || !other.Object.ActiveInHierarchy)
            {
                continue;
            }
            // Oncoming cars are passed, not queued behind, unless one is about to be hit.
            bool oncoming = Vector3.Dot(other.Transform.Forward, forward) < -0.5f;
            float gap = Gap(position, forward, along, other.Transform.Position);
            if (oncoming && gap > StoppedGapForOncoming)
            {
                continue;
            }
            if (gap < best && !(other.BlockedBy == self && i > _cars.IndexOf(self)))
            {
                best = gap;
                blocker = other;
            }
        }
        if (Player != null)
        {
            float gap = Gap(position, forward, along, Player.Transform.Position);
            if (gap < best)
            {
                best = gap;
                blocker = null;
            }
        }
        return best;
    }

    private const float StoppedGapForOncoming = 8f;

    private static float Gap(Vector3 position, Vector3 forward, Vector3 along, Vector3 other)
    {
        Vector3 rel = other - position;
        rel.Y = 0f;
        float best = float.PositiveInfinity;
        foreach (Vector3 axis in stackalloc[] { forward, along })
        {
            Vector3 flat = new(axis.X, 0f, axis.Z);
            if (flat.LengthSquared() < 1e-4f)
            {
                continue;
            }
            flat = Vector3.Normalize(flat);
            float ahead = Vector3.Dot(rel, flat);
            if (ahead <= 0f || ahead > TrafficCar.LookAhead)
            {
                continue;
            }
            float side = (rel - (flat * ahead)).Length();
            if (side < TrafficCar.CorridorHalfWidth)
            {
                best = MathF.Min(best, ahead);
            }
        }
        return best;
    }

    private void FindPlayer()
    {
        CarController? player = CarControllerManager.Find(Host)?.ActivePlayerVehicle;
        Player = player != null && !player.IsDestroyed ? player.GetComponent<RigidBody>() : null;
    }

    /// <summary>Reads the settings and adds or removes cars to match.</summary>
    private void Apply(bool initial)
    {
        Wanted = Network.Lanes.Count == 0 ? 0 : CarsFor(PrefManager.Traffic, PrefManager.TrafficDensity);
        Camera? camera = Renderer.For(Host).MainCamera;
        while (_cars.Count > Wanted)
        {
            // Cars out of sight go first, so turning the density down does not make cars vanish in front of the player.
            int gone = _cars.Count - 1;
            for (int i = _cars.Count - 1; i >= 0 && camera != null; i--)
            {
                if (!InSight(camera, _cars[i].Transform.Position))
                {
                    gone = i;
                    break;
                }
            }
            TrafficCar car = _cars[gone];
            _cars.RemoveAt(gone);
            Remove(car);
        }
        int attempts = 0;
        while (_cars.Count < Wanted && attempts++ < MaxCars * 2)
        {
            TrafficCar car = MakeCar(_cars.Count);
            _cars.Add(car);
            // The first cars of a scene may stand in view (the scene has only just appeared); later ones come out of sight.
            bool placed = TryPlace(car, requireOutOfSight: !initial);
            if (!placed)
            {
                _cars.RemoveAt(_cars.Count - 1);
                Remove(car);
                break;
            }
        }
    }

    private static void Remove(TrafficCar car)
    {
        SceneObject.Destroy(car.Target?.Object);
        SceneObject.Destroy(car.Object);
    }

    private TrafficCar MakeCar(int n)
    {
        if (_templates.Count == 0)
        {
            DemoVehicles.Register();
            foreach (string model in Models)
            {
                if (DemoVehicles.Load(model) is Template t)
                {
                    _templates.Add(t);
                }
            }
        }
        Template template = _templates[Random.Range(0, _templates.Count)];
        SceneObject car = Host.Instantiate(template, new Vector3(0f, -50f - (n * 5f), 0f), Quaternion.Identity, _holder!.Transform);
        car.Name = $"Traffic {n} ({template.Name})";
        SetLayer(car, TrafficLayer);
        Paint(car, Paints[Random.Range(0, Paints.Count)]);
        SceneObject target = _holder.CreateChild($"Traffic {n} target");
        ReachDestinationAI driver = car.AddComponent<ReachDestinationAI>();
        driver.chaseType = ChaseData.ChaseObject;
        driver.target = target.Transform;
        TrafficCar traffic = car.AddComponent<TrafficCar>();
        traffic.CruiseSpeed = Random.Range(10.5f, 13.5f);
        traffic.Attach(this, Network, driver, target.Transform);
        return traffic;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (Transform child in o.Transform.Children)
        {
            SetLayer(child.Object, layer);
        }
    }

    /// <summary>Gives a car its own paint: a copy of its body's paint in another colour.</summary>
    private static void Paint(SceneObject car, Colour colour)
    {
        if (car.Transform.Find("Body")?.Object.GetComponent<MeshRenderer>() is MeshRenderer body && body.SharedMaterial is Material paint)
        {
            body.SharedMaterial = new Material(paint) { Colour = colour, Name = paint.Name + " (traffic)" };
        }
    }

    private bool NeedsMoving(TrafficCar car)
    {
        if (car.StuckSeconds > StuckRespawnSeconds || car.WaitingSeconds > WaitingRespawnSeconds || car.OverturnedSeconds > OverturnedRespawnSeconds)
        {
            return true;
        }
        Vector3 p = car.Transform.Position;
        if (p.Y < -1f)
        {
            return true;
        }
        return Player != null && Vector3.DistanceSquared(p, Player.Transform.Position) > RecycleDistance * RecycleDistance;
    }

    private bool TryPlaceOutOfSight(TrafficCar car) => TryPlace(car, requireOutOfSight: true);

    private bool TryPlace(TrafficCar car, bool requireOutOfSight)
    {
        Vector3 centre = Player?.Transform.Position ?? Renderer.For(Host).MainCamera?.Transform.Position ?? Vector3.Zero;
        Camera? camera = Renderer.For(Host).MainCamera;
        for (int attempt = 0; attempt < 60; attempt++)
        {
            int lane = Random.Range(0, Network.Lanes.Count);
            TrafficLane l = Network.Lanes[lane];
            float along = Random.Range(8f, MathF.Max(8f, l.Length - 20f));
            Vector3 at = l.At(along);
            float d = Vector3.Distance(at, centre);
            // The scene's first cars may start nearer, and half of them within sight of the player's street.
            float near = requireOutOfSight ? SpawnNear : FirstSpawnNear;
            float far = requireOutOfSight || _cars.Count % 2 == 0 ? SpawnFar : SpawnFar * 0.5f;
            if (d < near || d > far || !Clear(at, car, near))
            {
                continue;
            }
            if (requireOutOfSight && camera != null && InSight(camera, at))
            {
                continue;
            }
            car.PlaceOn(lane, along, Random);
            return true;
        }
        return false;
    }

    private bool Clear(Vector3 at, TrafficCar self, float playerClearance)
    {
        foreach (TrafficCar other in _cars)
        {
            if (other != self && Vector3.DistanceSquared(other.Transform.Position, at) < SpawnClearance * SpawnClearance)
            {
                return false;
            }
        }
        return Player == null || Vector3.DistanceSquared(Player.Transform.Position, at) >= playerClearance * playerClearance;
    }

    /// <summary>Whether a place is near enough and inside the camera's view cone (with a margin) to be seen.</summary>
    public static bool InSight(Camera camera, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 eye = camera.Transform.Position;
        Vector3 to = at - eye;
        float d = to.Length();
        if (d > SightDistance)
        {
            return false;
        }
        if (d < 1e-3f)
        {
            return true;
        }
        // A wide margin over the horizontal half-angle of a 16:9 view at the camera's field of view.
        float halfAngle = MathF.Min(85f, camera.FieldOfView * 0.5f * 1.8f + 15f) * MathF.PI / 180f;
        return Vector3.Dot(to / d, camera.Transform.Forward) > MathF.Cos(halfAngle);
    }
}
