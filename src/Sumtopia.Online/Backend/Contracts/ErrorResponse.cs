namespace Sumtopia.Online.Backend.Contracts;

/// <summary>The body of a refused call.</summary>
public sealed record ErrorResponse(string Error);
