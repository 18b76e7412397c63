using System.Globalization;
using System.Numerics;
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;

namespace Sumtopia.Profile.Characters;

/// <summary>What the buy and unlock popups share: the character's picture, its price with the coin beside it, one result.</summary>
public abstract class CharacterPopupBase : BasePopup
{
    public Label? txtPrice;
    public RectTransform? coinIcon;
    public Image? characterIcon;
    public CharacterConfigModel model = new();

    /// <summary>The sentence under the price, a term with a number in it.</summary>
    public LocalizedLabel? message;

    protected SoundManager? _soundManager;
    protected IGameService? _gameService;
    protected Subject<bool> _resultSubject = new();

    public Observable<bool> ResultObservable => _resultSubject;

    [Inject]
    public void Construct(SoundManager? soundManager = null, IGameService? gameService = null)
    {
        _soundManager = soundManager;
        _gameService = gameService;
    }

    protected void ShowCharacter()
    {
        _resultSubject = new Subject<bool>();
        model = (BaseInput as InfoBuyCharacterPopupInput)?.characterConfigModel ?? new CharacterConfigModel();
        if (txtPrice != null) txtPrice.Text = string.Format(CultureInfo.InvariantCulture, "{0}", model.Price);
        if (characterIcon != null && model.AssetPath.Length > 0)
        {
            characterIcon.Sprite = CoreAssets.Sprite(model.AssetPath);
            characterIcon.Transform.LocalScale = new Vector3(CharacterOwnership.PopupScale(_gameService?.GameMode ?? GameModes.Racing));
        }
        // the coin follows the price's right edge
        if (coinIcon != null && txtPrice != null)
            coinIcon.AnchoredPosition = new Vector2(((RectTransform)txtPrice.Transform).AnchoredPosition.X + txtPrice.PreferredWidth / 2 + 40, 6.4f);
    }

    protected void Emit(bool result) => _resultSubject.EmitOnce(result);
}
