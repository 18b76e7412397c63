using Sumtopia.Engine;
using Sumtopia.Online.Rooms;

namespace Sumtopia.Dev;

/// <summary>The lobby test scene's room list: it clears its rows and draws none.</summary>
public sealed class RoomListController : Behaviour
{
    public string _roomItemPrefab = PlayerItemController.TemplateName;
    public Node? _containerObject;

    public void UpdateRoomList(IReadOnlyList<RoomInfo> rooms)
    {
        if (_containerObject == null) return;
        foreach (var row in _containerObject.Children.ToList()) Node.Destroy(row);
    }
}
