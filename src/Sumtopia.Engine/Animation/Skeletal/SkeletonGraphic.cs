/*
 * Plays one skeleton and draws it as part of a UI canvas. Setting the data builds the skeleton and
 * its animation state together, so both are set or both are null. Each update poses the skeleton
 * through SkeletonPosing, and drawing turns that pose into screen quads without moving time on.
 * Initialize sets the data and starts an animation in one call.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>A skeleton drawn by a canvas, centred on its rectangle's pivot; one skeleton unit is <see cref="PixelsPerUnit"/> canvas units.</summary>
public sealed class SkeletonGraphic : Graphic
{
    private readonly List<SkeletonQuad> quads = [];
    private SkeletonData? data;

    public SkeletonGraphic() => RaycastTarget = false;

    public SkeletonData? SkeletonData
    {
        get => data;
        set
        {
            // Assigning builds both objects anew, even for the same data, so whatever was playing
            // on the old state is dropped.
            data = value;
            Skeleton = value == null ? null : new Skeleton(value);
            AnimationState = value == null ? null : new SkeletonAnimationState(value);
        }
    }

    public Skeleton? Skeleton { get; private set; }

    public SkeletonAnimationState? AnimationState { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>A texture to draw with in place of the atlas page's (the card's material texture).</summary>
    public Texture? OverrideTexture { get; set; }

    public void Initialize(SkeletonData skeletonData, string? animation = null, bool loop = true, string? skin = null)
    {
        // Must go first, since Begin needs the pair that this setter creates.
        SkeletonData = skeletonData;
        SkeletonPosing.Begin(Skeleton!, AnimationState!, animation, loop, skin);
    }

    public void Advance(float dt)
    {
        SkeletonPosing.Advance(Skeleton, AnimationState, dt * TimeScale);
    }

    protected override void Update() => Advance(Time.DeltaTime);

    protected internal override void Draw(UiDrawContext context)
    {
        if (Skeleton == null) return;
        var tint = DrawColor(context.Alpha);
        if (tint.A <= 0f) return;
        Skeleton.BuildQuads(quads);
        var rect = RectTransform.Rect;
        // The skeleton's (0, 0) sits on the pivot: a rect starting at X -50, 100 wide, with pivot
        // 0.5 puts it at 0.
        var origin = new Vector2(rect.X + rect.Width * RectTransform.Pivot.X, rect.Y + rect.Height * RectTransform.Pivot.Y);
        foreach (var q in quads)
        {
            var uv = q.Region.Uv;
            var quad = new Quad
            {
                P0 = context.ToScreen(origin + q.P0 * PixelsPerUnit),
                P1 = context.ToScreen(origin + q.P1 * PixelsPerUnit),
                P2 = context.ToScreen(origin + q.P2 * PixelsPerUnit),
                P3 = context.ToScreen(origin + q.P3 * PixelsPerUnit),
                Uv0 = new Vector2(uv.X, uv.Y), Uv1 = new Vector2(uv.X, uv.YMax),
                Uv2 = new Vector2(uv.XMax, uv.YMax), Uv3 = new Vector2(uv.XMax, uv.Y),
                Color = q.Color * tint,
            };
            // An override is sampled with the region's own UVs, so it has to share the page's
            // layout.
            context.RenderBackend.DrawQuad(OverrideTexture ?? q.Region.Page.Texture, quad);
        }
    }
}
