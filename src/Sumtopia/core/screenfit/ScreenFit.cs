namespace Sumtopia.Core.Screenfit;

/// <summary>The arithmetic that fits cameras, pictures and the canvas to the screen.</summary>
public static class ScreenFit
{
    public const float TargetAspect = 16f / 9f;

    /// <summary>Orthographic size that keeps a design made for <paramref name="initialSize"/> at the target aspect as wide, within the limits.</summary>
    public static float OrthographicSize(float initialSize, float minSize, float maxSize, float targetAspect, float screenWidth, float screenHeight)
    {
        var size = initialSize * targetAspect / (screenWidth / screenHeight);
        if (size < minSize) return minSize;
        if (size > maxSize) return maxSize;
        return size;
    }

    /// <summary>The x scale that stretches a sprite to the camera's full view width, or null when the view is not wider than tall.</summary>
    public static float? StretchToViewWidth(float spriteWidth, float orthographicSize, float screenWidth, float screenHeight)
    {
        var h = 2f * orthographicSize;
        var w = h / screenHeight * screenWidth;
        return w > h ? w / spriteWidth : null;
    }

    /// <summary>Canvas scaler match: width and height equally, or the width alone on screens narrower than the target aspect.</summary>
    public static float CanvasMatch(float screenWidth, float screenHeight) => screenWidth / screenHeight < TargetAspect ? 0f : 0.5f;

    /// <summary>Uniform scale of a background designed for a 1280-pixel-wide screen.</summary>
    public static float BackgroundScale(float screenWidth) => screenWidth / 1280f;
}
