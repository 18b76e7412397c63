using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online;

/// <summary>A player's changed properties, as the test harness wrapper hands them to its handlers.</summary>
public sealed class PlayerPropertiesUpdateArgs(RoomPlayer target, PropertyTable changedProps) : EventArgs
{
    public RoomPlayer Target { get; } = target;

    public PropertyTable ChangedProps { get; } = changedProps;
}
