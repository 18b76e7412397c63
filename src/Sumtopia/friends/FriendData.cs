using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sumtopia.Friends;

/// <summary>Kinds of friends message; the number travels as decimal text.</summary>
public static class CloudMsgEnums
{
    public enum Type
    {
        Invitation = 0,
        RequestMakeFriend = 1,
        Unfriend = 2,
        AcceptFriend = 3,
        RefuseFriend = 4,
        CheckRoute = 5,
        Refresh = 6,
    }

    /// <summary>The type of a message text; a text that is not a whole number counts as 0.</summary>
    public static Type GetType(string? text) =>
        int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value)
            ? (Type)value
            : Type.Invitation;
}

/// <summary>The one payload of friends messages over chat; its keys and their order are the wire format.</summary>
public sealed class FriendData
{
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public string msgType = "";
    public string nickName = "";
    public string oldNickName = "";
    public string room = "";
    public int gameMode;
    public int range;
    public int[] list = [];

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads a payload; missing keys keep their defaults; null when the text is not a payload.</summary>
    public static FriendData? FromJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var data = JsonSerializer.Deserialize<FriendData>(text, Json);
            if (data is null) return null;
            data.msgType ??= "";
            data.nickName ??= "";
            data.oldNickName ??= "";
            data.room ??= "";
            data.list ??= [];
            return data;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
