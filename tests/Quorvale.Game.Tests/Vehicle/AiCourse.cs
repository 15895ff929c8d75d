using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>Markers and zones for computer-driver tests: waypoint nodes and tagged trigger boxes.</summary>
public static class AiCourse
{
    /// <summary>A node with its trigger (a tall box, so a car cannot pass over or under it).</summary>
    public static WaypointNode Node(Host host, Vector3 position, float targetSpeed = 100f, bool first = false, float size = 8f, string name = "Node")
    {
        SceneObject obj = host.CreateObject(name);
        obj.Tag = WaypointNode.NodeTag;
        obj.Transform.Position = position;
        BoxCollider trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(size, 6f, size);
        WaypointNode node = obj.AddComponent<WaypointNode>();
        node.targetSpeed = targetSpeed;
        node.firstNode = first;
        return node;
    }

    /// <summary>Nodes joined in order into a closed loop, the first marked as the start.</summary>
    public static WaypointNode[] Loop(Host host, IReadOnlyList<Vector3> points, float targetSpeed = 100f)
    {
        var nodes = points.Select((p, i) => Node(host, p, targetSpeed, first: i == 0, name: $"Node {i}")).ToArray();
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i].nextPoint = nodes[(i + 1) % nodes.Length];
        }
        return nodes;
    }

    public static BoxCollider Zone(Host host, string tag, Vector3 position, Vector3 size)
    {
        SceneObject obj = host.CreateObject(tag);
        obj.Tag = tag;
        obj.Transform.Position = position;
        BoxCollider trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        return trigger;
    }

    /// <summary>The test car with a racer driving it (no other driver).</summary>
    public static (VehicleRig Rig, RacingAICar Ai) Racer(HeadlessHost? host = null, Vector3? position = null, Action<RacingAICar>? configure = null, bool ground = true)
    {
        VehicleRig rig = VehicleRig.Create(withDriver: false, position: position, host: host, ground: ground);
        RacingAICar ai = rig.Root.AddComponent<RacingAICar>();
        configure?.Invoke(ai);
        return (rig, ai);
    }
}
