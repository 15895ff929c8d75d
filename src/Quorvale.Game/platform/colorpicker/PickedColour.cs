using Quorvale.Engine.Core;

namespace Quorvale.Game.Platform.ColorPicker;

/// <summary>One colour the player picked and the part it is for.</summary>
public readonly record struct PickedColour(Colour Colour, PaintType Type);
