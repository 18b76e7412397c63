/*
 * Selects the popup's icon and colour; unlisted values show as information.
 */
namespace Sumtopia.Core.Ui;

public enum InfoPopupTypes
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
