using Sumtopia.Online.Codec;

namespace Sumtopia.Online.Rooms;

/// <summary>A player's custom properties changed; <see cref="ChangedProperties"/> holds only the changed keys.</summary>
public sealed record PlayerPropertiesUpdate(RoomPlayer Player, PropertyTable ChangedProperties);
