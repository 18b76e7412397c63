namespace Sumtopia.Online.Messages;

/// <summary>The racing finish line was created by the room service. Our room service creates no objects, so nothing publishes it.</summary>
public sealed class FinishLineInstantiateInternalMessage
{
    /// <summary>The room service's information about the creation.</summary>
    public object? Info { get; set; }
}
