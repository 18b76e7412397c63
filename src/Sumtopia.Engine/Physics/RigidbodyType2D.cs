namespace Sumtopia.Engine.Physics;

/// <summary>Dynamic bodies fall and are pushed out of solid colliders; kinematic ones move only by their velocity; static ones never move.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
