namespace Quorvale.Game.Gameplay;

/// <summary>
/// The car controller's global settings as the settings panel changes them. The
/// car-controller package fits one to the host (found with <c>Host.GetSystem</c>);
/// without one the panel only stores the choices.
/// </summary>
public interface ICarControllerSettings
{
    void SetMobileController(MobileControllerType type);

    bool UseAutomaticGear { get; set; }

    /// <summary>Speeds in miles per hour when true, kilometres per hour when false.</summary>
    bool UseMph { get; set; }
}
