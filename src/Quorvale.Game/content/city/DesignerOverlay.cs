using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Engine.Storage;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Content.City;

/// <summary>
/// The level designer's overlay in a driving scene. <see cref="ToggleKey"/> (F4) shows or
/// hides bright outlines of every trigger volume (cyan; access points orange, the sea
/// blue), a post and arrow at every spawn point (green), the chains between placed
/// objects (a checkpoint's next, a route's waypoints, a save point's spawn: magenta) and
/// the traffic lanes (yellow lines). It is rebuilt from the scene each time it is shown,
/// so it includes level objects added since. <see cref="PlaceKey"/> (F5) appends the
/// player car's pose to <see cref="FileName"/> in the profile's folder as a checkpoint
/// chained to the one placed before it, so a route is laid by driving it; the file is a
/// placement file a designer copies objects out of.
/// </summary>
public sealed class DesignerOverlay : Behaviour
{
    public const Key ToggleKey = Key.F4;
    public const Key PlaceKey = Key.F5;

    /// <summary>The file poses are appended to, in the profile's folder.</summary>
    public const string FileName = "placed-by-driving.json";

    public static readonly Colour TriggerColour = new(0.1f, 0.95f, 1f);
    public static readonly Colour AccessColour = new(1f, 0.6f, 0.05f);
    public static readonly Colour SeaColour = new(0.2f, 0.45f, 1f);
    public static readonly Colour SpawnColour = new(0.2f, 1f, 0.25f);
    public static readonly Colour ChainColour = new(1f, 0.2f, 0.9f);
    public static readonly Colour LaneColour = new(1f, 0.9f, 0.1f);

    private const float Edge = 0.12f;
    private SceneObject? _drawing;

    /// <summary>Where <see cref="FileName"/> is written; by default the profile file's folder.</summary>
    public string? Folder { get; set; }

    /// <summary>The lanes to draw, when the scene has traffic.</summary>
    public TrafficNetwork? Lanes { get; set; }

    public bool Showing => _drawing != null && _drawing.ActiveSelf;

    /// <summary>Outline boxes drawn the last time the overlay was built, for tests.</summary>
    public int Outlines { get; private set; }

    /// <summary>The file the last placement went to, once one has been made.</summary>
    public string? LastFile { get; private set; }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            Toggle();
        }
        if (Input.GetKeyDown(PlaceKey))
        {
            PlaceCarPose();
        }
    }

    public void Toggle()
    {
        if (Showing)
        {
            _drawing!.SetActive(false);
            return;
        }
        Rebuild();
    }

    /// <summary>Appends the player car's pose as a checkpoint; false (with a warning) when there is no car or no folder.</summary>
    public bool PlaceCarPose()
    {
        CarController? car = CarControllerManager.Find(Host)?.ActivePlayerVehicle;
        if (car == null)
        {
            Log.Warning("Designer overlay: there is no player car whose pose could be placed.");
            return false;
        }
        string? folder = Folder ?? (Store is SqliteProfileStore file ? Path.GetDirectoryName(Path.GetFullPath(file.Path)) : null);
        if (folder == null)
        {
            Log.Warning("Designer overlay: the profile is not kept in a file, so there is no folder to place poses in.");
            return false;
        }
        Vector3 p = car.Transform.Position;
        Vector3 forward = car.Transform.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        string path = Path.Combine(folder, FileName);
        try
        {
            string id = DesignerPlacements.Append(path, new Vector3(p.X, p.Y - 0.3f, p.Z), yaw);
            Log.Info($"Designer overlay: placed {id} at ({p.X:F2}, {p.Y:F2}, {p.Z:F2}) heading {yaw:F1} in {path}");
            LastFile = path;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Designer overlay: could not place the pose in {path}: {ex.Message}");
            return false;
        }
    }

    private void Rebuild()
    {
        if (_drawing != null)
        {
            SceneObject.DestroyImmediate(_drawing);
        }
        _drawing = Object.CreateChild("Drawing");
        Outlines = 0;
        var triggers = new MeshBuilder();
        foreach (Collider c in Host.FindObjectsOfType<Collider>())
        {
            if (!c.IsTrigger || !c.Object.ActiveInHierarchy || c is not BoxCollider box)
            {
                continue;
            }
            string? kind = c.Object.GetComponent<PlacedObject>()?.Kind;
            triggers.Colour = kind == TriggerKinds.AccessPoint ? AccessColour : kind == TriggerKinds.Sea ? SeaColour : TriggerColour;
            WireBox(triggers, c.Transform.LocalToWorldMatrix, box.Center, box.Size);
            Outlines++;
        }
        Add("Trigger outlines", triggers);

        var marks = new MeshBuilder { Colour = SpawnColour };
        var chains = new MeshBuilder { Colour = ChainColour };
        foreach (PlacedObject placed in Host.FindObjectsOfType<PlacedObject>())
        {
            if (!placed.Object.ActiveInHierarchy && placed.Kind != TriggerKinds.Checkpoint)
            {
                continue;
            }
            Vector3 at = placed.Transform.Position;
            if (placed.Kind == MarkerKinds.Spawn)
            {
                Bar(marks, at, at + new Vector3(0f, 3f, 0f), 0.25f);
                Vector3 head = at + new Vector3(0f, 0.5f, 0f);
                Bar(marks, head, head + (placed.Transform.Forward * 3f), 0.25f);
            }
            foreach (string field in new[] { "next", "spawn", "waypoints" })
            {
                if (placed.Kind == TrafficNetwork.LaneKind)
                {
                    break;
                }
                foreach (SceneObject linked in Linked(placed, field))
                {
                    Bar(chains, at + new Vector3(0f, 1f, 0f), linked.Transform.Position + new Vector3(0f, 1f, 0f), 0.15f);
                }
            }
        }
        Add("Spawn marks", marks);
        Add("Chains", chains);

        if (Lanes != null)
        {
            var lanes = new MeshBuilder { Colour = LaneColour };
            foreach (TrafficLane lane in Lanes.Lanes)
            {
                Vector3 lift = new(0f, 0.15f, 0f);
                Bar(lanes, lane.Start + lift, lane.End + lift, 0.12f);
            }
            Add("Lanes", lanes);
        }
    }

    private static IEnumerable<SceneObject> Linked(PlacedObject placed, string field) =>
        field == "waypoints" ? placed.GetReferences(field) : placed.GetReference(field) is SceneObject one ? new[] { one } : Array.Empty<SceneObject>();

    private void Add(string name, MeshBuilder b)
    {
        if (b.VertexCount == 0)
        {
            return;
        }
        SceneObject o = _drawing!.CreateChild(name);
        o.AddComponent<MeshFilter>().SharedMesh = b.ToMesh(name);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Unlit, name);
        r.CastShadows = false;
    }

    /// <summary>The twelve edges of a box collider as thin bars.</summary>
    private static void WireBox(MeshBuilder b, Matrix4x4 world, Vector3 centre, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            c[i] = Vector3.Transform(centre + local, world);
        }
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    Bar(b, c[i], c[i | bit], Edge);
                }
            }
        }
    }

    /// <summary>A square bar of <paramref name="thickness"/> from one point to another.</summary>
    private static void Bar(MeshBuilder b, Vector3 from, Vector3 to, float thickness)
    {
        Vector3 d = to - from;
        float length = d.Length();
        if (length < 1e-3f)
        {
            return;
        }
        Vector3 dir = d / length;
        Vector3 up = MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(up, dir));
        up = Vector3.Cross(dir, right);
        var placement = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            dir.X, dir.Y, dir.Z, 0f,
            (from.X + to.X) * 0.5f, (from.Y + to.Y) * 0.5f, (from.Z + to.Z) * 0.5f, 1f);
        GeometryKit.AddBox(b, placement, new Vector3(thickness, thickness, length));
    }
}
