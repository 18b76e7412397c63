namespace Sumtopia.Engine.UI;

/// <summary>Space inside a layout group's rectangle, in canvas units.</summary>
public readonly record struct Padding(float Left = 0, float Right = 0, float Top = 0, float Bottom = 0)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
