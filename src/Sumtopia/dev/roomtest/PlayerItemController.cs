using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Dev;

/// <summary>One player row of the test race room.</summary>
public sealed partial class PlayerItemController : Behaviour
{
    public string UserId = "";
    public Label? _nicknameText;

    public void SetInfo(string userId, string nickName)
    {
        UserId = userId;
        if (_nicknameText != null) _nicknameText.Text = nickName;
    }
}
