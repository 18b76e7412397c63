using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Platform.Localization;

/// <summary>
/// Shows a term on the <see cref="Label"/> of its node in the current language and follows every language change
/// from the first time it is enabled until it is destroyed.
/// </summary>
public sealed class LocalizedLabel : Behaviour
{
    private ILocalizationService? localization;
    private LocalizedText? binding;
    private string? term;
    private object?[] arguments = [];

    /// <summary>The term shown; none leaves the label's own text.</summary>
    public string? Term
    {
        get => term;
        set => SetTerm(value, arguments);
    }

    public IReadOnlyList<object?> Arguments => arguments;

    /// <summary>Shows another term with its {0}, {1}, ... values.</summary>
    public void SetTerm(string? newTerm, params object?[] args)
    {
        term = newTerm;
        arguments = args;
        if (newTerm == null)
        {
            // the label's own text from now on: a later language change must not bring the old term back
            binding?.Dispose();
            binding = null;
        }
        else if (binding != null) binding.SetTerm(newTerm, args);
        else if (IsActiveAndEnabled) Bind();
    }

    [Inject]
    public void Construct(ILocalizationService service)
    {
        localization = service;
        // a node made while its scene runs is enabled before it is injected
        if (IsActiveAndEnabled) Bind();
    }

    protected override void OnEnable() => Bind();

    protected override void OnDestroy()
    {
        binding?.Dispose();
        binding = null;
    }

    private void Bind()
    {
        if (binding != null || localization == null) return;
        var label = GetComponent<Label>()
            ?? throw new InvalidOperationException($"{Node.Name}: a localised label needs a Label on the same node");
        binding = new LocalizedText(localization, text => label.Text = text, term, arguments);
    }
}
