namespace Sumtopia.Online.Backend;

/// <summary>Outcome of a backend call without a value.</summary>
public sealed record BackendResult(BackendError Error, string? Message = null)
{
    public static readonly BackendResult Ok = new(BackendError.None);

    public bool IsSuccess => Error == BackendError.None;

    public override string ToString() => IsSuccess ? "ok" : $"{Error}: {Message}";
}
