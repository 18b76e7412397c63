using System.Numerics;

namespace Sumtopia.Engine.World3D;

/// <summary>A drawn thing's axis-aligned box in the world, for the cameras' visibility test.</summary>
public interface IWorldBounds
{
    bool TryGetWorldBounds(out Vector3 min, out Vector3 max);
}
