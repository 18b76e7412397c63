using System.Collections.Frozen;

namespace Sumtopia.Online.Rooms;

/// <summary>
/// Event codes that only the room's master may raise; the server refuses them from anyone else, and the match
/// message ids name the same codes. Score sync (3) is not here: in the zombie mode every client sends it.
/// </summary>
public static class MasterOnlyEventCodes
{
    // start, question top-up, end, bot answers, kick; fishing start, verdict, clock end, catch done
    public static readonly FrozenSet<byte> All = FrozenSet.ToFrozenSet<byte>([0, 2, 4, 6, 7, 101, 103, 104, 105]);

    public static bool Contains(byte code) => All.Contains(code);
}
