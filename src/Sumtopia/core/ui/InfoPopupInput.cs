/*
 * Carries what InfoPopup shows; null texts become empty strings on opening.
 */
namespace Sumtopia.Core.Ui;

public sealed class InfoPopupInput : BaseViewInput
{
    public string? Title;
    public string? Message;
    public InfoPopupTypes Type = InfoPopupTypes.Info;
}
