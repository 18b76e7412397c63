/*
 * Takes a player from connecting, through the lobby, to a new room by driving the network manager.
 * Connect tries the offline switch, then an existing connection, then a new one. CreateRoom
 * publishes the player's properties and gathers mode, range, question families and bot seats into
 * one table; it reads the game service when called, so mode and configuration must be set before.
 */
using System.Globalization;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Rooms;
using Sumtopia.Platform.Names;

namespace Sumtopia.Core.Services;

/// <summary>The one writer of a new room's properties and of its creator's player properties.</summary>
/// <remarks>Draws go through <paramref name="random"/>, or the game's random source when none is given.</remarks>
public sealed class RoomService(INetworkManager networkManager, IPlayerManager playerManager, IGameService gameService, IRandomSource? random = null)
    : IRoomService
{
    private readonly INetworkManager _networkManager = networkManager;
    private readonly IPlayerManager _playerManager = playerManager;
    private readonly IGameService _gameService = gameService;
    /// <summary>
    /// The fallback source is looked up at each draw, not when the service is built.
    /// </summary>
    private readonly Func<string> pGen = () => FirstNames.Pick((random ?? GameRandom.Source).Range);

    public async Task<bool> Connect(string nickName)
    {
        if (_gameService.IsOfflineMode)
        {
            // the local room shows the player's name as an online one would
            _networkManager.NickName = nickName;
            return await _networkManager.SetOfflineMode();
        }
        if (_networkManager.IsConnected) return true;
        var userId = _playerManager.GetUserId();
        // The new id is stored before connecting, so a failed attempt still leaves the same id for
        // the next one.
        if (string.IsNullOrEmpty(userId))
        {
            userId = Utils.RandomUserId();
            _playerManager.SaveUserId(userId);
        }
        return await _networkManager.Connect(userId, nickName, Config.NET_TIMEOUT_OUTGAME);
    }

    public Task<bool> JoinLobby() => _networkManager.JoinLobby();

    public Task<bool> CreateRoom()
    {
        _networkManager.SetPlayerProperties(new PropertyTable
        {
            [nameof(PlayerProperties.Score)] = 0,
            [nameof(PlayerProperties.CharacterId)] = _playerManager.GetCharacter(),
            [nameof(PlayerProperties.State)] = 0,
        });
        var roomName = Utils.RandomName();
        // Only these keys and the family keys below go into LobbyKeys; bot seats and the tower
        // order stay out.
        var lobbyKeys = new List<string> { RoomKeys.Status, RoomKeys.Range, RoomKeys.HostName, RoomKeys.Mode };
        var mode = _gameService.GameMode;
        var config = _gameService.RoomConfig;
        var properties = new PropertyTable
        {
            [RoomKeys.Status] = (int)RoomStatus.Waiting,
            [RoomKeys.Range] = config.Range,
            [RoomKeys.HostName] = _networkManager.NickName,
            [RoomKeys.Mode] = (int)mode,
        };
        foreach (var family in config.QuestionTypeList)
        {
            var key = RoomKeys.QuestionTypePrefix + family;
            properties[key] = (int)family;
            // A family chosen twice must not list its key twice.
            if (!lobbyKeys.Contains(key)) lobbyKeys.Add(key);
        }
        if (mode == GameModes.Tower)
        {
            int[] order = [0, 1, 2, 3];
            ShuffleArray(order);
            properties[RoomKeys.RandomPlayerIndex] = order;
        }
        // Fills BOT_1 to BOT_3 with "name:id"; the name Mia and character 4 give "Mia:4". Picks
        // are independent, so bots may share a character. The basketball list needs at least 8
        // entries for climbing and basketball and 6 for the other modes, or the pick can run past
        // its end.
        for (var i = 1; i <= 3; i++)
        {
            var character = _gameService.GameConfig.GetRandomCharacter(mode);
            properties[RoomKeys.Bot(i)] = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", pGen(), character.Id);
        }
        var options = new RoomOptions
        {
            MaxPlayers = Settings.MaxPlayersPerRoom,
            CustomProperties = properties,
            LobbyKeys = [.. lobbyKeys],
        };
        return _networkManager.CreateRoom(roomName, options);
    }

    /// <summary>Shuffles in place with the game's random source.</summary>
    public void ShuffleArray(int[] array)
    {
        // Works from the end: each pass settles position n - 1, which later passes leave alone.
        // With [0, 1, 2, 3], n = 4 and k = 1 give [0, 3, 2, 1]. Arrays of length 0 or 1 stay as
        // they are.
        for (var n = array.Length; n > 1; n--)
        {
            // The upper bound has to be exclusive, since k = n would reach past the unsettled
            // part.
            var k = (random ?? GameRandom.Source).Range(0, n);
            (array[n - 1], array[k]) = (array[k], array[n - 1]);
        }
    }
}
