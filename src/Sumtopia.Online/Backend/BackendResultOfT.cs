namespace Sumtopia.Online.Backend;

/// <summary>Outcome of a backend call: the value on success, else the error kind and a developer message.</summary>
public sealed record BackendResult<T>(T? Value, BackendError Error, string? Message = null)
{
    public bool IsSuccess => Error == BackendError.None;

    public static BackendResult<T> Success(T value) => new(value, BackendError.None);

    public static BackendResult<T> Failure(BackendError error, string? message) => new(default, error, message);

    public override string ToString() => IsSuccess ? $"ok: {Value}" : $"{Error}: {Message}";
}
