using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>
/// A parking bay. Every drivable car carries four small colliders named "FL", "FR", "BL"
/// and "BR" at its wheel corners; the bay keeps a flag per corner inside it (its trigger
/// reports each collider, not one event per body). With all four in, the floor marking
/// turns green and the gear hint shows; otherwise it is yellow and the hint hidden.
/// </summary>
public sealed class ParkZone : Behaviour
{
    public static readonly Colour Inside = new(0f, 1f, 0f, 1f);
    public static readonly Colour Outside = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>The guide arrow over the bay; hidden for good once the player arrives.</summary>
    public SceneObject? Arrow;

    /// <summary>The bay's floor marking.</summary>
    public SpriteRenderer? baseRender;

    public bool FL;
    public bool FR;
    public bool BL;
    public bool BR;

    /// <summary>True when all four wheel corners are inside.</summary>
    public bool CheckParker() => FL && FR && BL && BR;

    protected override void OnTriggerEntered(Collider other)
    {
        Log.Info(PlayerCheck.TriggerEnterLog + other.Object.Tag);
        if (other.Object.CompareTag(PlayerCheck.PlayerTag))
        {
            Arrow?.SetActive(false);
        }
        SetCorner(other.Object.Name, true);
        Check();
    }

    protected override void OnTriggerExited(Collider other)
    {
        SetCorner(other.Object.Name, false);
        Check();
    }

    // A bay switched off with the car inside reports no exits: it starts empty when it comes back.
    protected override void OnDisabled()
    {
        FL = FR = BL = BR = false;
        if (baseRender != null)
        {
            baseRender.Colour = Outside;
        }
    }

    private void SetCorner(string name, bool inside)
    {
        switch (name)
        {
            case "FL": FL = inside; break;
            case "FR": FR = inside; break;
            case "BL": BL = inside; break;
            case "BR": BR = inside; break;
        }
    }

    private void Check()
    {
        bool parked = CheckParker();
        if (baseRender != null)
        {
            baseRender.Colour = parked ? Inside : Outside;
        }
        GameManager.Instance?.uiManager?.GearArrow?.SetActive(parked);
    }
}
