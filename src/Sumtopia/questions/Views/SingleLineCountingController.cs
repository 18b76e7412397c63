using System.Globalization;
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

/// <summary>One row of counting icons, rebuilt from the icon template for every question.</summary>
public partial class SingleLineCountingController : Behaviour
{
    public List<Sprite> countingSprites = [];
    public string countingIconPrefab = "";

    /// <summary>Icons currently shown, in row order.</summary>
    public IReadOnlyList<Image> Icons => _icons;

    private readonly List<Image> _icons = [];

    public void Show(int count, int iconIndex, float iconSize)
    {
        // Destroy waits for the end of the frame; hiding first keeps old icons out of this frame's layout.
        foreach (var child in Node.Children.ToArray())
        {
            child.SetActive(false);
            Node.Destroy(child);
        }
        _icons.Clear();

        if (count <= 0) return;
        var sprite = Picture(iconIndex);
        for (var i = 0; i < count; i++)
        {
            var icon = Templates.Instantiate(countingIconPrefab, Node);
            var image = icon.GetComponent<Image>()
                ?? throw new InvalidOperationException($"counting icon template '{countingIconPrefab}' has no Image on its root");
            image.Sprite = sprite;
            ((RectTransform)icon.Transform).SizeDelta = new Vector2(iconSize, iconSize);
            _icons.Add(image);
        }
    }

    private Sprite Picture(int iconIndex)
    {
        if (countingSprites.Count == 0) throw new InvalidOperationException($"counting row '{Node.Name}' has no counting pictures");
        if ((uint)iconIndex < (uint)countingSprites.Count) return countingSprites[iconIndex];
        // a peer's receipt may name a picture we do not ship; the count still has to be readable
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Counting picture {iconIndex} does not exist ({countingSprites.Count} pictures); showing picture 0"));
        return countingSprites[0];
    }
}
