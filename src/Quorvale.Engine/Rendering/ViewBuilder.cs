/*
 * Turns the scene's drawables into the sorted draw lists of one view at a time, reusing its
 * buffers between views. NewFrame drops the cached body corrections once poses change, and Begin
 * must run before anything is added, because it sets the view, frustums and camera that the tests
 * read. Each Add method then tests its bounds against the camera and, for solid geometry, the
 * shadow volume, and files the item. Finish orders the lists and moves particles and labels, held
 * back privately until then, into the view. Counters in the shared stats object are only added to.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// Fills one <see cref="RenderView"/>: drawables hand it what they draw, and it decides
/// what the camera sees (distance first, then the frustum) and what lies in the sun's
/// shadow volume, then sorts the lists.
/// </summary>
internal sealed class ViewBuilder
{
    private readonly List<(float Distance, ParticleSystem System)> _particles = new();
    private readonly List<(float Distance, TextLabel Label)> _labels = new();
    /// <summary>
    /// Holds world matrices, not local ones. The dictionary is the caller's own, so entries it
    /// changes later are seen here.
    /// </summary>
    private readonly Dictionary<Transform, Matrix4x4> _interpolated;
    // Per frame: for each transform looked at, the correction of the nearest rigid body at or above it.
    private readonly Dictionary<Transform, Matrix4x4> _bodyCorrection = new();
    /// <summary>
    /// Scratch list for BodyCorrection, kept as a field so that a lookup per drawable allocates no
    /// new list.
    /// </summary>
    private readonly List<Transform> _walk = new();
    private readonly RenderStats _stats;
    private RenderView _view = null!;
    private Frustum _frustum;
    private Frustum _shadowFrustum;
    private bool _shadows;
    private Vector3 _cameraPosition;
    private float _drawDistance;

    public ViewBuilder(Dictionary<Transform, Matrix4x4> interpolated, RenderStats stats)
    {
        _interpolated = interpolated;
        _stats = stats;
    }

    public void Begin(RenderView view)
    {
        _view = view;
        _frustum = new Frustum(view.ViewProjection);
        _shadows = view.ShadowsEnabled;
        // The default frustum is never tested: each shadow test checks _shadows first and stops
        // there.
        _shadowFrustum = _shadows ? new Frustum(view.ShadowViewProjection) : default;
        _cameraPosition = view.CameraPosition;
        _drawDistance = view.DrawDistance;
        _particles.Clear();
        _labels.Clear();
    }

    /// <summary>Forgets the last frame's body poses.</summary>
    public void NewFrame() => _bodyCorrection.Clear();

    /// <summary>
    /// A transform's world matrix as drawn this frame: rigid bodies are drawn between their
    /// last two step poses (and everything below them with them), as are objects carrying
    /// <see cref="RenderInterpolation"/>.
    /// </summary>
    public Matrix4x4 WorldMatrix(Transform t)
    {
        Matrix4x4 correction = BodyCorrection(t);
        if (_interpolated.Count == 0)
        {
            // With row vectors the left matrix applies first, so the correction acts in world
            // space, after the full pose.
            return t.LocalToWorldMatrix * correction;
        }
        return StepInterpolated(t) * correction;
    }

    private Matrix4x4 BodyCorrection(Transform t)
    {
        // Climbs to the first ancestor with a known correction or a body, then stores the answer
        // for each transform passed. After one wheel of a car is looked up, a second wheel stops
        // at the car's cached entry.
        _walk.Clear();
        Matrix4x4 result = Matrix4x4.Identity;
        for (Transform? cur = t; cur != null; cur = cur.Parent)
        {
            if (_bodyCorrection.TryGetValue(cur, out result))
            {
                break;
            }
            _walk.Add(cur);
            RigidBody? body = cur.Object.GetComponent<RigidBody>();
            if (body != null)
            {
                result = body.InterpolationCorrection;
                break;
            }
            // A failed TryGetValue has just set result to the all-zero default. Without this
            // reset, a chain with no body would return that and collapse its meshes to a point.
            result = Matrix4x4.Identity;
        }
        foreach (Transform visited in _walk)
        {
            _bodyCorrection[visited] = result;
        }
        return result;
    }

    private Matrix4x4 StepInterpolated(Transform t)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        for (Transform? cur = t; cur != null; cur = cur.Parent)
        {
            if (_interpolated.TryGetValue(cur, out Matrix4x4 world))
            {
                // The entry is already a world pose, so the climb ends here; going on would apply
                // the parents twice. A child 1 m along X below an entry at X = 10 lands at X = 11
                // if neither is rotated or scaled.
                return m * world;
            }
            m *= Matrix4x4.CreateScale(cur.LocalScale) * Matrix4x4.CreateFromQuaternion(cur.LocalRotation) * Matrix4x4.CreateTranslation(cur.LocalPosition);
        }
        return m;
    }

    public void AddMesh(MeshRenderer renderer, Mesh mesh, in Matrix4x4 world, in Bounds bounds)
    {
        // Tested apart from visibility, since a mesh outside the camera's view can still throw a
        // shadow into it.
        bool casts = _shadows && renderer.CastShadows && _shadowFrustum.Intersects(bounds);
        bool visible = Sees(bounds, out float distance);
        if (!visible && !casts)
        {
            return;
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            Material? material = renderer.MaterialForSubMesh(s);
            if (material == null || mesh.SubMeshSpan(s).IsEmpty)
            {
                continue;
            }
            var item = new DrawItem(mesh, s, material, world, bounds, distance, renderer.ReceiveShadows, renderer);
            if (visible)
            {
                (material.IsTransparent ? _view.TransparentList : _view.OpaqueList).Add(item);
            }
            if (casts && !material.IsTransparent)
            {
                _view.ShadowCasterList.Add(item);
            }
        }
        if (visible)
        {
            // Only ever set to true here, so a later view that misses the mesh does not undo an
            // earlier one that saw it.
            renderer.IsVisible = true;
        }
    }

    public void AddSubMesh(Drawable source, Mesh mesh, int subMesh, Material material, in Matrix4x4 world, in Bounds bounds)
    {
        bool casts = _shadows && source.CastShadows && !material.IsTransparent && _shadowFrustum.Intersects(bounds);
        bool visible = Sees(bounds, out float distance);
        var item = new DrawItem(mesh, subMesh, material, world, bounds, distance, source.ReceiveShadows, source);
        if (visible)
        {
            (material.IsTransparent ? _view.TransparentList : _view.OpaqueList).Add(item);
            source.IsVisible = true;
        }
        if (casts)
        {
            _view.ShadowCasterList.Add(item);
        }
    }

    public void AddBatch(StaticBatch batch)
    {
        bool casts = _shadows && batch.CastShadows && _shadowFrustum.Intersects(batch.Bounds);
        bool visible = Sees(batch.Bounds, out float distance);
        // The identity matrix means the batch's vertices must already be in world space. No single
        // renderer owns the item, hence the null source.
        var item = new DrawItem(batch.Mesh, 0, batch.Material, Matrix4x4.Identity, batch.Bounds, distance, batch.ReceiveShadows, null);
        if (visible)
        {
            // The material's transparency is not checked, so batches must hold opaque materials
            // only.
            _view.OpaqueList.Add(item);
            _stats.StaticBatchesDrawn++;
            foreach (MeshRenderer source in batch.Sources)
            {
                source.IsVisible = true;
            }
        }
        if (casts)
        {
            _view.ShadowCasterList.Add(item);
        }
    }

    public void AddParticles(ParticleSystem system, in Bounds bounds)
    {
        if (Sees(bounds, out _))
        {
            // Squared distance to the centre is enough for ordering and saves a root. It is not
            // comparable with DrawItem's distance, which is unsquared and comes from Sees.
            _particles.Add((Vector3.DistanceSquared(bounds.Center, _cameraPosition), system));
            system.IsVisible = true;
        }
    }

    public void AddLabel(TextLabel label, in Bounds bounds)
    {
        if (Sees(bounds, out _))
        {
            _labels.Add((Vector3.DistanceSquared(bounds.Center, _cameraPosition), label));
            label.IsVisible = true;
        }
    }

    /// <summary>Sorts the lists: opaque nearest first (cheaper on fill), everything blended farthest first.</summary>
    public void Finish()
    {
        _view.OpaqueList.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        Vector3 eye = _cameraPosition;
        // Measured anew from the centres instead of using the stored Distance. List.Sort is
        // unstable, so items equally far away may come out in either order.
        _view.TransparentList.Sort((a, b) => Vector3.DistanceSquared(b.WorldBounds.Center, eye).CompareTo(Vector3.DistanceSquared(a.WorldBounds.Center, eye)));
        _particles.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        _labels.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach ((_, ParticleSystem system) in _particles)
        {
            _view.ParticleList.Add(system);
            _stats.Particles += system.ParticleCount;
        }
        foreach ((_, TextLabel label) in _labels)
        {
            _view.LabelList.Add(label);
        }
        // One mesh counts once per submesh drawn, and an item both seen and casting counts in both
        // totals.
        _stats.DrawItems += _view.OpaqueList.Count + _view.TransparentList.Count;
        _stats.ShadowCasters += _view.ShadowCasterList.Count;
        _stats.Labels += _labels.Count;
    }

    /// <summary>
    /// Also counts what it rejects, so call it once per item and view. The distance is set even on
    /// false, because shadow casters out of view still carry it. With a draw distance of 100,
    /// bounds at exactly 100 pass on to the frustum test, while those at 100.5 count as culled by
    /// distance alone.
    /// </summary>
    private bool Sees(in Bounds bounds, out float distance)
    {
        distance = MathF.Sqrt(bounds.SqrDistance(_cameraPosition));
        if (distance > _drawDistance)
        {
            _stats.CulledByDistance++;
            return false;
        }
        if (!_frustum.Intersects(bounds))
        {
            _stats.CulledByFrustum++;
            return false;
        }
        return true;
    }
}
