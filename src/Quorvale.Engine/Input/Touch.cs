using System.Numerics;

namespace Quorvale.Engine.Input;

/// <summary>One touch; on desktop the left mouse button is touch 0.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
