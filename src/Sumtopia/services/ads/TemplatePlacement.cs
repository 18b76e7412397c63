using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Services.Ads;

/// <summary>A template step for nodes the kit's factories make at the centre.</summary>
internal static class TemplatePlacement
{
    public static Node At(this Node node, Vector2 position)
    {
        ((RectTransform)node.Transform).AnchoredPosition = position;
        return node;
    }
}
