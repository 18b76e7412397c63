using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Core;

/// <summary>Frees the texture of a skeletal animation together with its object.</summary>
public sealed class SkeletonAutoDestroy : Behaviour
{
    /// <summary>The animation's atlas texture, set by whoever builds the skeleton.</summary>
    public Texture? mainTexture;

    protected override void OnDestroy()
    {
        var texture = mainTexture ?? throw new InvalidOperationException($"{Node.Name}: {nameof(SkeletonAutoDestroy)} has no texture to free");
        texture.Dispose();
    }
}
