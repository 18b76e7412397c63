namespace Sumtopia.Engine.Rendering;

public enum CameraClearFlags
{
    SolidColor,
    /// <summary>Draws over what is there (a second camera on top).</summary>
    Nothing,
}
