using R3;

namespace Sumtopia.Platform.Localization;

/// <summary>
/// Keeps one label's text on a term: applies it at once and again after every language change, until disposed.
/// </summary>
public sealed class LocalizedText : IDisposable
{
    private readonly ILocalizationService localization;
    private readonly Action<string> apply;
    private readonly IDisposable subscription;
    private object?[] args = [];
    private bool disposed;

    /// <param name="apply">Writes the text into the label.</param>
    /// <param name="term">The term shown; none leaves the label as it is until <see cref="SetTerm"/>.</param>
    public LocalizedText(ILocalizationService localization, Action<string> apply, string? term = null, params object?[] args)
    {
        this.localization = localization;
        this.apply = apply;
        subscription = localization.LanguageChanged.Subscribe(_ => Refresh());
        if (term is not null) SetTerm(term, args);
    }

    public string? Term { get; private set; }

    public IReadOnlyList<object?> Arguments => args;

    /// <summary>Shows another term (with its {0}, {1}, ... values).</summary>
    public void SetTerm(string term, params object?[] args)
    {
        Term = term;
        this.args = args;
        Refresh();
    }

    public void Refresh()
    {
        if (disposed || Term is null) return;
        apply(localization.Translate(Term, args));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        subscription.Dispose();
    }
}
