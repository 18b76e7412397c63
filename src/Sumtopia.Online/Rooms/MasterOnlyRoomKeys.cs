using System.Collections.Frozen;

namespace Sumtopia.Online.Rooms;

/// <summary>
/// Room property keys only the room's master may write: the status that starts a match ("st"). The server refuses
/// a change holding one from anyone else, as it refuses their changes of the open and visible flags.
/// </summary>
public static class MasterOnlyRoomKeys
{
    public static readonly FrozenSet<string> All = FrozenSet.ToFrozenSet(["st"], StringComparer.Ordinal);

    public static bool Contains(object key) => key is string name && All.Contains(name);
}
