using Sumtopia.Core;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Profile;

/// <summary>The shipped sample avatars, in the order of the popup's sample buttons.</summary>
public sealed class SOData
{
    public const int SampleCount = 16;

    public List<Texture> samples = [];

    public static string SamplePath(int index) => "Sprites/Avatars/avatar_" + index;

    public static SOData Shipped() =>
        new() { samples = Enumerable.Range(0, SampleCount).Select(i => CoreAssets.Sprite(SamplePath(i)).Texture).ToList() };
}
