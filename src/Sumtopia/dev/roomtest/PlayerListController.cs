using Sumtopia.Engine;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Dev;

/// <summary>The test race room's player list: one row per player, rebuilt whole.</summary>
public sealed class PlayerListController : Behaviour
{
    public string _playerItemPrefab = PlayerItemController.TemplateName;
    public Node? _containerObject;

    public void UpdatePlayerList(IReadOnlyList<RoomPlayer> players)
    {
        if (_containerObject == null) return;
        foreach (var row in _containerObject.Children.ToList())
        {
            // the row leaves the layout at once; the node goes at the end of the frame
            row.SetActive(false);
            Node.Destroy(row);
        }
        foreach (var player in players)
            Templates.Instantiate(_playerItemPrefab, _containerObject).GetComponent<PlayerItemController>()!.SetInfo(player.UserId, player.NickName);
    }
}
