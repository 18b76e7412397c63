using System.Numerics;

namespace Sumtopia.Engine.Input;

/// <summary>One pointer contact in screen pixels (y down from the top-left of the game's area).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
