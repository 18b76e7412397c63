using Sumtopia.Engine;

namespace Sumtopia.Online.Messages;

/// <summary>The local player tapped a fish or its answer bubble.</summary>
public sealed class ChooseAnswerInternalMessage
{
    /// <summary>The tapped scene object.</summary>
    public Node? Sender { get; set; }
}
