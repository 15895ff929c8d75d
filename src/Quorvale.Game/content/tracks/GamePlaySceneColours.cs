using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Tracks;

/// <summary>The haze the tracks share with the city, so racing and free driving look of one world.</summary>
internal static class GamePlaySceneColours
{
    public static Colour Horizon => Scenes.GamePlayScene.HorizonColour;
}
