/*
 * Runs once at start: the sprite's width and the camera's orthographic size go through ScreenFit,
 * and the answer replaces the transform's x scale.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Core.Screenfit;

/// <summary>Stretches the object's sprite horizontally to the camera's full view width on screens wider than tall.</summary>
public sealed class ScalingHelper : Behaviour
{
    public Camera? cam;

    protected override void Start()
    {
        var camera = cam ?? throw new InvalidOperationException($"{Node.Name}: {nameof(ScalingHelper)} has no camera");
        var sprite = GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"{Node.Name}: {nameof(ScalingHelper)} needs a sprite renderer");
        var host = GameHost.Current!;
        // Null leaves the scale untouched. Size 5 on 1920x1080 gives a view 17.78 wide, so a
        // sprite 4 wide gets 4.44.
        if (ScreenFit.StretchToViewWidth(sprite.Bounds.X, camera.OrthographicSize, host.ScreenWidth, host.ScreenHeight) is { } scaleX)
        {
            var scale = Transform.LocalScale;
            Transform.LocalScale = scale with { X = scaleX };
        }
    }
}
