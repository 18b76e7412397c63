namespace Sumtopia.Engine.World3D;

/// <summary>
/// Behaviours on a drawn node hear when it enters the view of some camera and when it has left every camera's view
/// (tested once a frame on the node's renderer bounds).
/// </summary>
public interface IVisibilityHandler
{
    void OnBecameVisible() { }

    void OnBecameInvisible() { }
}
