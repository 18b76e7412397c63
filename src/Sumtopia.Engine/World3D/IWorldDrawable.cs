using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.World3D;

/// <summary>
/// A flat world object (skeleton, particles, line, trail) that draws itself as screen quads through a camera, so a
/// 2D camera pass can interleave it with sprites by <see cref="SortingOrder"/> (then farthest first).
/// </summary>
public interface IWorldDrawable
{
    int SortingOrder { get; }

    Node Node { get; }

    bool IsActiveAndEnabled { get; }

    /// <summary>Draws through <paramref name="camera"/> into <paramref name="viewport"/> (target pixels, y down).</summary>
    void Draw(IRenderBackend backend, Camera camera, Rect viewport);
}
