namespace Quorvale.Engine.UI;

/// <summary>
/// A control that calls its click handlers when pressed and released over it while
/// interactable. The handler list can be added to, removed from and emptied, also by a
/// handler while it runs (the list as it stood at the click is what that click runs).
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code (a key bound to it): runs the handlers only if it is interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable())
        {
            return false;
        }
        OnClick.Invoke();
        return true;
    }

    internal override void HandleClick() => OnClick.Invoke();
}
