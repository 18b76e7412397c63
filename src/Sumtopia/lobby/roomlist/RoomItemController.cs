/*
 * Holds the data of one listed room, displays it and turns a tap into an event. The lobby layer
 * makes a row, subscribes to SelectRoomEvent and calls SetInfo, again and again as the row is
 * reused for other rooms. The tap listener is added once in Start and reads the fields at the
 * moment of the tap, so it reports the room that was set last.
 */
using System.Globalization;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby.Room;
using Sumtopia.Platform.Localization;
using Sumtopia.Questions;

namespace Sumtopia.Lobby.RoomList;

/// <summary>The tapped row and the room it stands for.</summary>
public sealed class SelectRoomEventArgs(RoomItemController row, string roomName, GameModes gameMode, RoomStatus roomStatus) : EventArgs
{
    public RoomItemController roomItemController { get; } = row;

    public string RoomName { get; } = roomName;

    public GameModes GameMode { get; } = gameMode;

    public RoomStatus RoomStatus { get; } = roomStatus;
}

/// <summary>One waiting room of the list: host, mode, players, range and operation icons; a tap asks to join it.</summary>
public sealed partial class RoomItemController : Behaviour
{
    public Label? roomNameText, gameModeText, playerCountText, rangeText;
    public Node[] operations = [];
    public Button? selectBt;

    public string _roomName = "";
    public RoomStatus _roomStatus;
    public GameModes _gameMode;
    public int _range;
    public List<QuestionTypes> _questionTypeList = [];

    public event EventHandler<SelectRoomEventArgs>? SelectRoomEvent;

    protected override void Start() =>
        selectBt?.OnClick.AddListener(() => SelectRoomEvent?.Invoke(this, new SelectRoomEventArgs(this, _roomName, _gameMode, _roomStatus)));

    public void SetInfo(string roomName, string displayName, int playerCount, int range, List<QuestionTypes> questionTypeList,
        RoomStatus status, GameModes gameMode)
    {
        _roomName = roomName;
        _roomStatus = status;
        _gameMode = gameMode;
        _range = range;
        // Keeps the caller's list itself, not a copy, so later changes to that list would be seen
        // here too.
        _questionTypeList = questionTypeList;
        // A reused row may still show the families of its former room, so all icons go off before
        // the right ones come on.
        foreach (var icon in operations) icon.SetActive(false);
        if (roomNameText != null) roomNameText.Text = displayName;
        if (gameModeText != null && NewRoomLayer.GetGameModeName(gameMode) is { } term)
        {
            // A label with a LocalizedLabel gets the term as its key; without that component the
            // term itself becomes the text.
            var localized = gameModeText.GetComponent<LocalizedLabel>();
            if (localized != null) localized.Term = term;
            else gameModeText.Text = term;
        }
        if (playerCountText != null) playerCountText.Text = playerCount.ToString(CultureInfo.InvariantCulture) + "  /  4";
        if (rangeText != null) rangeText.Text = string.Format(CultureInfo.InvariantCulture, "0 - {0}", range);
        foreach (var family in questionTypeList)
        {
            var index = NewRoomLayer.OperationIcon(family);
            // An index beyond the last icon is skipped: with four icons, 0 to 3 light one up and 4
            // changes nothing.
            if (index < operations.Length) operations[index].SetActive(true);
        }
    }

    /// <summary>
    /// Only the declaring class may set an event to null, so the layer calls this when it removes
    /// the row.
    /// </summary>
    public void ClearHandlers() => SelectRoomEvent = null;
}
