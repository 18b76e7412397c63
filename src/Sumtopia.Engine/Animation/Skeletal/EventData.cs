namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>A named event with default values; keys on an animation may override them.</summary>
public sealed class EventData(string name)
{
    public string Name { get; } = name;
    public int Int { get; set; }
    public float Float { get; set; }
    public string String { get; set; } = "";
}
