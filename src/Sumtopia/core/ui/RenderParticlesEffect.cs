/*
 * Awake creates a render texture, makes the camera draw into it and hands it to the target image
 * if one is set; this component owns the texture and disposes it in OnDestroy.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>Renders a particle camera into a texture shown in a UI image.</summary>
public sealed class RenderParticlesEffect : Behaviour
{
    public Camera? particlesCamera;
    public (int Width, int Height) imageResolution = (256, 256);
    public RawImage? targetImage;
    public RenderTexture? renderTexture;

    protected override void Awake()
    {
        // An assigned camera wins over one on the same node; with neither, this throws before any
        // texture is allocated.
        var camera = particlesCamera ?? GetComponent<Camera>()
            ?? throw new InvalidOperationException($"{Node.Name}: {nameof(RenderParticlesEffect)} has no camera");
        particlesCamera = camera;
        renderTexture = new RenderTexture(imageResolution.Width, imageResolution.Height, 32, Node.Name + " particles");
        camera.TargetTexture = renderTexture;
        if (targetImage != null) targetImage.Texture = renderTexture;
    }

    protected override void OnDestroy() => renderTexture?.Dispose();
}
