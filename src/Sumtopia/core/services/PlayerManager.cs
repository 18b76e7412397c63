using System.Globalization;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Questions;

namespace Sumtopia.Core.Services;

/// <summary>The player profile over the settings store; nothing is kept in memory, so every screen sees changes at once.</summary>
public sealed class PlayerManager : IPlayerManager
{
    public const string UserIdKey = "UserId";
    public const string NickNameKey = "NickName";
    public const string AgeKey = "Age";
    public const string RangeKey = "Range";
    public const string QuestionTypesKey = "QuestionTypes";
    public const string GameModeKey = "GameMode";
    public const string AvatarFileName = "avatar.png";
    public const string DefaultAvatarPath = "Sprites/Avatars/avatar_default";

    private const float WorstTime = 1000000f;

    private readonly IGameService _gameService;
    private readonly IKeyValueStore _store;

    public PlayerManager(IGameService gameService, IKeyValueStore store, string dataFolder)
    {
        _gameService = gameService;
        _store = store;
        DataFolder = dataFolder;
    }

    /// <summary>The persistent data folder that holds the avatar file.</summary>
    public string DataFolder { get; }

    public string AvatarPath => Path.Combine(DataFolder, AvatarFileName);

    public void SaveUserId(string userId) => SaveString(UserIdKey, userId);

    public string GetUserId() => _store.GetString(UserIdKey, "");

    public void SaveNickName(string nickName) => SaveString(NickNameKey, nickName);

    public string GetNickName(bool allowRandom)
    {
        var name = _store.GetString(NickNameKey, "");
        if (name.Length > 0) return name;
        name = Utils.RandomName();
        SaveNickName(name);
        return name;
    }

    public void SaveCharacter(int id)
    {
        _store.SetInt(CharacterKey(_gameService.GameMode), id);
        _store.Save();
    }

    public int GetCharacter()
    {
        var mode = _gameService.GameMode;
        return _store.GetInt(CharacterKey(mode), mode == GameModes.Racing ? 2 : 1);
    }

    public void SaveAge(int age)
    {
        _store.SetInt(AgeKey, age);
        _store.Save();
    }

    public int GetAge() => _store.GetInt(AgeKey, 0);

    /// <summary>
    /// Reads and encodes on the calling (main) thread, where a drawn texture's pixels can be read back; only the
    /// file write runs in the background. Every failure, unreadable texture or folder alike, comes through the task.
    /// </summary>
    public Task SaveAvatar(Texture texture)
    {
        try
        {
            var png = PngEncoder.Encode(texture.Width, texture.Height, TextureReadback.ReadPixels(texture));
            Directory.CreateDirectory(DataFolder);
            WriteReplacing(AvatarPath, png);
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    public Texture GetAvatar()
    {
        if (File.Exists(AvatarPath))
        {
            try
            {
                var texture = ImageDecoder.Decode(File.ReadAllBytes(AvatarPath), "avatar");
                texture.KeepPixels = true;
                return texture;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or InvalidOperationException or UnauthorizedAccessException)
            {
                Log.Warning($"avatar file unreadable, using the default one: {e.Message}");
            }
        }
        // A fresh texture: screens dispose the avatar they replace, and the shipped picture must outlive them.
        var fallback = ImageDecoder.Decode(Resources.LoadBytes(DefaultAvatarPath), "DefaultAvatar");
        fallback.KeepPixels = true;
        return fallback;
    }

    /// <summary>Stored without a flush; the next flush of any setting writes it.</summary>
    public void SaveRoomConfig(RoomConfigInfo config)
    {
        _store.SetInt(RangeKey, config.Range);
        _store.SetString(QuestionTypesKey, string.Join(",", config.QuestionTypeList.Select(t => ((int)t).ToString(CultureInfo.InvariantCulture))));
    }

    public RoomConfigInfo LoadRoomConfig()
    {
        var config = new RoomConfigInfo { Range = _store.GetInt(RangeKey, Settings.DefaultRange) };
        var text = _store.GetString(QuestionTypesKey, "0,1");
        try
        {
            foreach (var piece in text.Split(','))
                config.QuestionTypeList.Add(ParseQuestionType(piece));
        }
        catch (FormatException)
        {
            config.QuestionTypeList = [QuestionTypes.IntegerAddition, QuestionTypes.IntegerSubtraction];
        }
        catch (OverflowException)
        {
            config.QuestionTypeList = [QuestionTypes.IntegerAddition, QuestionTypes.IntegerSubtraction];
        }
        return config;
    }

    /// <summary>Stored without a flush.</summary>
    public void SaveGameMode(GameModes mode) => _store.SetInt(GameModeKey, (int)mode);

    public GameModes GetGameMode() => (GameModes)_store.GetInt(GameModeKey, (int)GameModes.BasketBall);

    public string GetBestScore(float score)
    {
        var mode = GetGameMode();
        var key = mode + "_HighSCore";
        if (mode is GameModes.Racing or GameModes.Climbing)
        {
            var best = _store.GetFloat(key, WorstTime);
            if (score < best)
            {
                best = score;
                _store.SetFloat(key, best);
                _store.Save();
            }
            return PlayerResult.TimeDisplayText(best);
        }
        else
        {
            var best = _store.GetFloat(key, 0f);
            if (score > best)
            {
                best = score;
                _store.SetFloat(key, best);
                _store.Save();
            }
            return best.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A family number as stored; throws <see cref="FormatException"/> for anything but a decimal integer.</summary>
    public static QuestionTypes ParseQuestionType(string text) => (QuestionTypes)int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static string CharacterKey(GameModes mode) => mode + "_Id";

    // A temporary file renamed over the old one, so a failed write never leaves half a picture.
    // A 165-pixel picture is written in well under a millisecond; done on the spot, the avatar is in place
    // before the next frame, whatever the thread pool is doing.
    private static void WriteReplacing(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private void SaveString(string key, string value)
    {
        _store.SetString(key, value);
        _store.Save();
    }
}
