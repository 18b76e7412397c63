using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Friends;
using Sumtopia.Lobby.Tutorial;

namespace Sumtopia.Lobby.Room;

/// <summary>
/// One seat of the waiting room: a player or a bot with its character and the buttons that fit the viewer.
/// The kick and add-friend actions read the name back from the shown text.
/// </summary>
public sealed partial class PlayerInfoController : Behaviour
{
    /// <summary>Where the character hint's hand sits from the character button, in canvas units.</summary>
    public static readonly Vector2 HandOffset = new(50, -25);

    /// <summary>Shown for a character id the mode's list lacks.</summary>
    public const string DefaultAvatar = "Sprites/Avatars/avatar_1";

    public Image? _charImage;
    public Label? _playerNameText;
    public Button? _addFriendBtn, _kickBtn, _skinBtn;
    public Node? otherBg, localBg;
    public Node? handGuide;

    /// <summary>Which friends service to ask; the live one when not set.</summary>
    public Func<FriendController?> Friends { get; set; } = () => FriendController.Instance;

    public event Action? eventSkinBtnClick;
    public event EventHandler<KickPlayerEventArgs>? eventKickBtnClick;

    public string ShownName => _playerNameText?.Text ?? "";

    protected override void Start()
    {
        _skinBtn?.OnClick.AddListener(() =>
        {
            DestroyHandGuide();
            eventSkinBtnClick?.Invoke();
        });
        _kickBtn?.OnClick.AddListener(() => eventKickBtnClick?.Invoke(this, new KickPlayerEventArgs(ShownName)));
        _addFriendBtn?.OnClick.AddListener(() =>
        {
            Friends()?.SendRequestAddFriend(ShownName);
            _addFriendBtn.Node.SetActive(false);
        });
    }

    public void UpdateInfo(string playerName, CharacterConfigModel? character, bool isLocal, bool isMaster, bool isBot, bool isKickable)
    {
        Init();
        if (isLocal)
        {
            SetLocalLook(true);
            SetTutorialSelectChar();
        }
        else if (checkShowAddFriendIcon(playerName, isBot)) _addFriendBtn?.Node.SetActive(true);
        if (isKickable) _kickBtn?.Node.SetActive(true);
        _charImage?.Node.SetActive(true);
        _playerNameText?.Node.SetActive(true);
        if (_playerNameText != null) _playerNameText.Text = playerName;
        if (_charImage != null) _charImage.Sprite = CoreAssets.Sprite(character?.AssetPath is { Length: > 0 } path ? path : DefaultAvatar);
    }

    public void Init()
    {
        _charImage?.Node.SetActive(false);
        _playerNameText?.Node.SetActive(false);
        _skinBtn?.Node.SetActive(false);
        _addFriendBtn?.Node.SetActive(false);
        _kickBtn?.Node.SetActive(false);
        SetLocalLook(false);
    }

    public void SetLocalLook(bool isLocal)
    {
        _skinBtn?.Node.SetActive(isLocal);
        localBg?.SetActive(isLocal);
        otherBg?.SetActive(!isLocal);
    }

    public bool checkShowAddFriendIcon(string friendName, bool isBot)
    {
        if (isBot) return false;
        var friends = Friends();
        return friends == null || !(friends.tempFriend.ContainsKey(friendName) || friends.tempSentAddFriend.Contains(friendName));
    }

    public void SetTutorialSelectChar()
    {
        if (ConfigTutorial.GetTutorialID(ConfigTutorial.TUTORIAL_ID.ROOM_SELECT_CHARACTER) || _skinBtn == null) return;
        DestroyHandGuide();
        handGuide = Templates.Instantiate(HandGuideAnimation.TemplateName, Node);
        var anchor = Transform.InverseTransformPoint(_skinBtn.Transform.Position);
        handGuide.Transform.LocalPosition = new Vector3(anchor.X + HandOffset.X, anchor.Y + HandOffset.Y, 0);
        handGuide.GetComponent<HandGuideAnimation>()!
            .StartHandGuide(ConfigTutorial.TUTORIAL_ID.ROOM_SELECT_CHARACTER, false, -50, 0, 0.7f, false);
    }

    public void DestroyHandGuide()
    {
        if (handGuide == null) return;
        handGuide.GetComponent<HandGuideAnimation>()?.EndHandGuide();
        Node.Destroy(handGuide);
        handGuide = null;
    }

    /// <summary>Drops the waiting room's handlers before the seat goes.</summary>
    public void ClearHandlers()
    {
        eventSkinBtnClick = null;
        eventKickBtnClick = null;
    }
}
