using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;

namespace Sumtopia.Friends;

/// <summary>Opens the friends screen: the waiting room's running countdown (-100: none) and whether the room list opened it.</summary>
public sealed class NewFriendLayerInput : BaseViewInput
{
    public const float NoCountdown = -100f;

    public float countdown = NoCountdown;

    public bool IsRoomList;
}
