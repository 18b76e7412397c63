namespace Sumtopia.Engine.Animation;

/// <summary>
/// At <paramref name="Time"/> seconds into the clip, calls the method <paramref name="FunctionName"/> on every behaviour of
/// the animated node that has one (no parameter, or one parameter that <paramref name="Parameter"/> fits).
/// </summary>
public sealed record ClipEvent(float Time, string FunctionName, object? Parameter = null);
