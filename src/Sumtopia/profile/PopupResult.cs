using R3;

namespace Sumtopia.Profile;

/// <summary>The one answer of a popup activation.</summary>
internal static class PopupResult
{
    /// <summary>Emits <paramref name="result"/> and completes, so a subscriber gets exactly one value.</summary>
    public static void EmitOnce(this Subject<bool> subject, bool result)
    {
        subject.OnNext(result);
        subject.OnCompleted();
    }
}
