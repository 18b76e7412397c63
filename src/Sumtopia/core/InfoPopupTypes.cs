/*
 * Numbers the message kinds explicitly, so reordering them changes no value.
 */
namespace Sumtopia.Core;

public enum InfoPopupTypes
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
