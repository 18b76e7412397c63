namespace Sumtopia.Core.Models;

/// <summary>One player of a <see cref="RoomModel"/>.</summary>
public sealed class PlayerModel
{
    public string Id = "";
    public string NickName = "";
    public CharacterConfigModel? CharacterModel;
    public int Score;
}
