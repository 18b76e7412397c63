namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>An atlas or skeleton text that does not follow the format; the message says where.</summary>
public sealed class SkeletonFormatException(string message, Exception? inner = null) : Exception(message, inner);
