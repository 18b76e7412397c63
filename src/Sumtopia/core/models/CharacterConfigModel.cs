namespace Sumtopia.Core.Models;

/// <summary>One character of a play mode, read from the game configuration by field name.</summary>
public sealed class CharacterConfigModel
{
    /// <summary>Id within its play mode's list.</summary>
    public int Id;

    public string Name = "";

    /// <summary>Resource path of the character's sprite.</summary>
    public string AssetPath = "";

    /// <summary>Resource path of the character's small icon.</summary>
    public string IconPath = "";

    /// <summary>Name of the character's template in the mode's scene.</summary>
    public string Prefab = "";

    /// <summary>Price in coins; 0 = free and owned from the start.</summary>
    public int Price;

    /// <summary>Chance in percent that a question is a lucky one while playing this character.</summary>
    public int Percent;
}
