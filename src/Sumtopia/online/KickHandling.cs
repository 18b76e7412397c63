using Sumtopia.Engine;

namespace Sumtopia.Online;

/// <summary>The kick as the waiting room and the friends screen handle it.</summary>
public static class KickHandling
{
    /// <summary>
    /// Leaves the room when the master's kick names the local player exactly; any other name changes nothing.
    /// The router has already refused a kick from anyone but the master. <paramref name="left"/> gets the leave's outcome.
    /// </summary>
    public static MessageRouter HandleKicked(this MessageRouter router, INetworkManager network, Action<bool>? left = null)
    {
        ArgumentNullException.ThrowIfNull(network);
        var kick = new Kick(network, left);
        return router.OnText(MsgIds.Kicked, (nickName, _) => kick.Receive(nickName));
    }

    private sealed class Kick(INetworkManager network, Action<bool>? left)
    {
        // A repeated kick must not start a second leave, which would take the first one's slot.
        private bool leaving;

        public void Receive(string nickName)
        {
            if (leaving || !string.Equals(nickName, network.LocalPlayer.NickName, StringComparison.Ordinal)) return;
            leaving = true;
            Log.Info("Kicked from the room by the master client");
            Leave().Forget("leaving the room after a kick");
        }

        private async Task Leave()
        {
            var done = await network.LeaveRoomUntilConnectedMaster();
            leaving = done;
            left?.Invoke(done);
        }
    }
}
