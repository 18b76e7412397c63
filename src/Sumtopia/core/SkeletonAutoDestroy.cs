using Sumtopia.Engine;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Core;

/// <summary>Frees the texture of a skeletal animation together with its object.</summary>
public sealed class SkeletonAutoDestroy : Behaviour
{
    /// <summary>The texture to free; when nobody set it, the skeleton's own texture on this object.</summary>
    public Texture? mainTexture;

    protected override void Start() => mainTexture ??= SkeletonTexture();

    // A skeleton without a texture (or none at all) simply has nothing to free.
    protected override void OnDestroy() => (mainTexture ?? SkeletonTexture())?.Dispose();

    private Texture? SkeletonTexture()
    {
        if (GetComponent<SkeletonGraphic>() is { } graphic) return graphic.OverrideTexture ?? PageTexture(graphic.SkeletonData);
        return PageTexture(GetComponent<SkeletonAnimation>()?.SkeletonData);
    }

    private static Texture? PageTexture(SkeletonData? data) => data?.Atlas.Pages.FirstOrDefault(p => p.Texture != null)?.Texture;
}
