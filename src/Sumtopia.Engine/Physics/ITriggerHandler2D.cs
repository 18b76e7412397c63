namespace Sumtopia.Engine.Physics;

/// <summary>
/// Implemented by behaviours that want trigger contacts of the colliders on their node (or of the colliders a body on
/// their node carries). Both sides of a pair hear about it; disabling or destroying a collider reports its exits.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }

    void OnTriggerExit2D(Collider2D other) { }
}
