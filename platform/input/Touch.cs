using System.Numerics;

namespace Platform;

/// <summary>One finger this frame. Positions in pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
