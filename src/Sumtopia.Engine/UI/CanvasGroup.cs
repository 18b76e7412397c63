namespace Sumtopia.Engine.UI;

/// <summary>Fades a subtree (alpha multiplies down) and can take it out of input.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False lets taps pass through the subtree's graphics.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False makes the subtree's widgets non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True stops groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
