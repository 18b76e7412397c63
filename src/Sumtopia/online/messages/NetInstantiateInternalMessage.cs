namespace Sumtopia.Online.Messages;

/// <summary>An object was created by the room service. Our room service creates no objects, so nothing publishes it.</summary>
public sealed class NetInstantiateInternalMessage
{
    /// <summary>The room service's information about the creation.</summary>
    public object? Info { get; set; }
}
