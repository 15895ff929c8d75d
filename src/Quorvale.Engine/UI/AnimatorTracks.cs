/*
 * Interpolates or switches one property of a scene object per track. Begin must run first: it
 * stores the component or object to write to and settles the start value, taking the explicit one
 * if given and otherwise the object's current value. Apply then computes the property afresh from
 * the stored start, the fixed end and the eased progress, so frames do not accumulate error.
 * Position, scale and colour follow progress beyond 1, while alpha is clamped.
 */
using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>The kinds of animator track: anchored position, local position, rotation, scale, alpha, colour and the active flag.</summary>
internal static class AnimatorTracks
{
    internal sealed class AnchoredPosition(Vector2 to, Vector2? from, string? path) : AnimatorTrack(path)
    {
        private RectTransform? _rect;
        private Vector2 _from;

        public override bool Begin(SceneObject target)
        {
            _rect = target.GetComponent<RectTransform>();
            // Without an explicit start, the track continues from wherever the element is now. The
            // default is reached only when there is no RectTransform, and Begin then returns
            // false.
            _from = from ?? _rect?.AnchoredPosition ?? default;
            return _rect != null;
        }

        /// <summary>
        /// Relies on Begin having returned true; otherwise _rect is null and this throws.
        /// </summary>
        public override void Apply(float e) => _rect!.AnchoredPosition = Lerp(_from, to, e);
    }

    internal sealed class LocalPosition(Vector3 to, Vector3? from, string? path) : AnimatorTrack(path)
    {
        private Transform? _t;
        private Vector3 _from;

        public override bool Begin(SceneObject target)
        {
            _t = target.Transform;
            _from = from ?? _t.LocalPosition;
            return true;
        }

        public override void Apply(float e) => _t!.LocalPosition = Lerp(_from, to, e);
    }

    internal sealed class LocalRotation(Vector3 eulerTo, Vector3? eulerFrom, string? path) : AnimatorTrack(path)
    {
        private Transform? _t;
        private Quaternion _from;
        private Quaternion _to;

        public override bool Begin(SceneObject target)
        {
            _t = target.Transform;
            _from = eulerFrom.HasValue ? MathUtil.FromEuler(eulerFrom.Value) : _t.LocalRotation;
            _to = MathUtil.FromEuler(eulerTo);
            return true;
        }

        /// <summary>
        /// Slerp takes the shorter arc between the two orientations, so three quarters of a turn
        /// about one axis plays as a quarter turn the other way, and a full turn shows no movement.
        /// </summary>
        public override void Apply(float e) => _t!.LocalRotation = Quaternion.Slerp(_from, _to, e);
    }

    internal sealed class Scale(Vector3 to, Vector3? from, string? path) : AnimatorTrack(path)
    {
        private Transform? _t;
        private Vector3 _from;

        public override bool Begin(SceneObject target)
        {
            _t = target.Transform;
            _from = from ?? _t.LocalScale;
            return true;
        }

        public override void Apply(float e) => _t!.LocalScale = Lerp(_from, to, e);
    }

    /// <summary>A canvas group's alpha when the target has one, else its graphic's colour alpha.</summary>
    internal sealed class Alpha(float to, float? from, string? path) : AnimatorTrack(path)
    {
        private CanvasGroup? _group;
        private Graphic? _graphic;
        private float _from;

        public override bool Begin(SceneObject target)
        {
            _group = target.GetComponent<CanvasGroup>();
            // The graphic is looked up only when there is no group, so at most one of the two
            // fields is set and Apply has a single target.
            _graphic = _group == null ? target.GetComponent<Graphic>() : null;
            _from = from ?? _group?.Alpha ?? _graphic?.Colour.A ?? 1f;
            return _group != null || _graphic != null;
        }

        public override void Apply(float e)
        {
            // Clamped because eased progress may overshoot: from 0.2 to 1 at e = 1.1 gives 1.08,
            // stored as 1.
            float a = Math.Clamp(_from + ((to - _from) * e), 0f, 1f);
            if (_group != null)
            {
                _group.Alpha = a;
            }
            else if (_graphic != null)
            {
                // Rereads the current colour and replaces only its alpha, so red, green and blue
                // changes made elsewhere survive.
                _graphic.Colour = _graphic.Colour with { A = a };
            }
        }
    }

    internal sealed class Tint(Colour to, Colour? from, string? path) : AnimatorTrack(path)
    {
        private Graphic? _graphic;
        private Colour _from;

        public override bool Begin(SceneObject target)
        {
            _graphic = target.GetComponent<Graphic>();
            _from = from ?? _graphic?.Colour ?? Colour.White;
            return _graphic != null;
        }

        public override void Apply(float e)
        {
            Colour c = new(
                _from.R + ((to.R - _from.R) * e),
                _from.G + ((to.G - _from.G) * e),
                _from.B + ((to.B - _from.B) * e),
                _from.A + ((to.A - _from.A) * e));
            // Writes all four channels, so alpha set on the same graphic by other code is
            // overwritten.
            _graphic!.Colour = c;
        }
    }

    /// <summary>Sets the active flag once: as the state starts, or as it ends.</summary>
    internal sealed class Active(bool active, bool atEnd, string? path) : AnimatorTrack(path)
    {
        private SceneObject? _target;

        public bool AtEnd => atEnd;

        public override bool Begin(SceneObject target)
        {
            _target = target;
            // A start-time switch happens here, and Apply then does nothing for it.
            if (!atEnd)
            {
                target.SetActive(active);
            }
            return true;
        }

        public override void Apply(float e)
        {
            if (atEnd && e >= 1f && _target != null)
            {
                _target.SetActive(active);
            }
        }
    }
}
