using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies every graphic below it, a
/// non-interactable group makes every control below it non-interactable (dimmed), and a
/// group that does not block input lets the pointer pass through everything below it to
/// what lies underneath. Nested groups combine (alpha multiplies, the flags are and-ed)
/// unless a group ignores its parents. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksInput { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    protected internal override void OnAttached()
    {
        if (GetComponent<RectTransform>() == null)
        {
            Object.AddComponent<RectTransform>();
        }
    }
}
