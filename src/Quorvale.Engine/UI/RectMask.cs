using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>Clips everything below this element to its rectangle, for drawing and for the pointer alike.</summary>
public sealed class RectMask : Behaviour
{
    protected internal override void OnAttached()
    {
        if (GetComponent<RectTransform>() == null)
        {
            Object.AddComponent<RectTransform>();
        }
    }
}
