using Sumtopia.Online.Rooms;

namespace Sumtopia.Online.Messages;

/// <summary>The lost-connection popup has closed; every game manager leaves its match.</summary>
public sealed class InternalDisconnectMessage
{
    public DisconnectCause Cause { get; set; }
}
