using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// Merges the meshes of an object that stands still (a parked car) into the static
/// batches, and takes them out again the frame it moves. A car is twenty to thirty meshes;
/// a row of parked cars drawn one mesh at a time is hundreds of draws, merged it is a few
/// per material. The renderer checks each group just before it draws, after every script
/// of the frame has placed its wheels and lamps: any mesh of the group whose world pose
/// differs from the last frame's counts as moving, and the group is merged only after
/// <see cref="SettleFrames"/> frames without a move, so a car that stops for a moment is
/// not merged and split again each time. Meshes that switch on and off by themselves
/// (indicator lamps) are left out with <see cref="Exclude"/>, since each switch would
/// merge their area again. Renderers some other code made static are left as they are.
/// </summary>
public sealed class StillBatching : Behaviour
{
    private readonly List<Tracked> _tracked = new();
    private readonly List<MeshRenderer> _found = new();
    private readonly List<Transform> _excluded = new();
    private int _structure = -1;
    private int _quiet;

    /// <summary>Frames without a move before the group is merged.</summary>
    public int SettleFrames { get; set; } = 10;

    /// <summary>Keeps the group drawn on its own (the player's car, which may move any moment).</summary>
    public bool Hold { get; set; }

    /// <summary>Whether the group's meshes are in the static batches now.</summary>
    public bool IsBatched { get; private set; }

    /// <summary>Leaves a subtree out of the group (meshes that switch on and off or animate).</summary>
    public void Exclude(Transform subtree)
    {
        ArgumentNullException.ThrowIfNull(subtree);
        if (!_excluded.Contains(subtree))
        {
            _excluded.Add(subtree);
            _structure = -1;
        }
    }

    protected internal override void OnEnabled()
    {
        _quiet = 0;
        _structure = -1;
        Renderer.For(Host).Register(this);
    }

    protected internal override void OnDisabled()
    {
        Host.GetSystem<Renderer>()?.Unregister(this);
        Split();
    }

    protected internal override void OnDestroyed()
    {
        Host.GetSystem<Renderer>()?.Unregister(this);
        Split();
    }

    /// <summary>The renderer's call before it draws a frame.</summary>
    internal void Check(bool allowed)
    {
        if (_structure != Host.StructureVersion)
        {
            _structure = Host.StructureVersion;
            Recollect();
        }
        bool moved = false;
        for (int i = 0; i < _tracked.Count; i++)
        {
            Tracked t = _tracked[i];
            if (t.Renderer.IsDestroyed)
            {
                continue;
            }
            Transform transform = t.Renderer.Transform;
            long stamp = transform.ChainVersion;
            if (stamp == t.Stamp)
            {
                continue;
            }
            Matrix4x4 world = transform.LocalToWorldMatrix;
            moved |= world != t.World;
            _tracked[i] = t with { Stamp = stamp, World = world };
        }
        if (moved || Hold || !allowed)
        {
            _quiet = 0;
            Split();
            return;
        }
        if (!IsBatched && ++_quiet >= SettleFrames)
        {
            Merge();
        }
    }

    private void Merge()
    {
        for (int i = 0; i < _tracked.Count; i++)
        {
            Tracked t = _tracked[i];
            if (!t.Renderer.IsDestroyed && !t.Renderer.IsStatic)
            {
                t.Renderer.IsStatic = true;
                _tracked[i] = t with { Ours = true };
            }
        }
        IsBatched = true;
    }

    private void Split()
    {
        if (!IsBatched)
        {
            return;
        }
        for (int i = 0; i < _tracked.Count; i++)
        {
            Tracked t = _tracked[i];
            if (t.Ours)
            {
                if (!t.Renderer.IsDestroyed)
                {
                    t.Renderer.IsStatic = false;
                }
                _tracked[i] = t with { Ours = false };
            }
        }
        IsBatched = false;
    }

    /// <summary>Something was added, removed or switched somewhere: find the group's meshes again, keeping what is known of those that stay.</summary>
    private void Recollect()
    {
        _found.Clear();
        Collect(Transform);
        bool same = _found.Count == _tracked.Count;
        for (int i = 0; same && i < _found.Count; i++)
        {
            same = _found[i] == _tracked[i].Renderer;
        }
        if (same)
        {
            return;
        }
        bool wasBatched = IsBatched;
        Split();
        _tracked.Clear();
        foreach (MeshRenderer r in _found)
        {
            _tracked.Add(new Tracked(r, r.Transform.ChainVersion, r.Transform.LocalToWorldMatrix, false));
        }
        // A mesh swapped on a car standing still (a new wheel in the garage) merges again straight away.
        if (wasBatched)
        {
            Merge();
        }
    }

    private void Collect(Transform t)
    {
        if (_excluded.Contains(t))
        {
            return;
        }
        IReadOnlyList<Component> components = t.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { IsDestroyed: false } r)
            {
                _found.Add(r);
            }
        }
        foreach (Transform child in t.Children)
        {
            Collect(child);
        }
    }

    private readonly record struct Tracked(MeshRenderer Renderer, long Stamp, Matrix4x4 World, bool Ours);
}
