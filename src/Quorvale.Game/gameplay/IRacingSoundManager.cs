namespace Quorvale.Game.Gameplay;

/// <summary>The race scenes' sound manager, whose music follows the settings panel's volume.</summary>
public interface IRacingSoundManager
{
    float MusicVolume { get; set; }
}
