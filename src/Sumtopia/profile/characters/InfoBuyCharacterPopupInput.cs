using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;

namespace Sumtopia.Profile.Characters;

/// <summary>The character a buy or unlock popup is about.</summary>
public sealed class InfoBuyCharacterPopupInput : BaseViewInput
{
    public CharacterConfigModel characterConfigModel = new();
}
