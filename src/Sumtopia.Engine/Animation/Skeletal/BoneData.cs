namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>A bone's setup pose relative to its parent: position, rotation in degrees (counter-clockwise), scale.</summary>
public sealed class BoneData(int index, string name, BoneData? parent)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData? Parent { get; } = parent;
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
}
