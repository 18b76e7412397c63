/*
 * Builds Racing's node tree from the shared template, with marks but no clock.
 */
using Sumtopia.Engine;

namespace Sumtopia.Modes.Common;

public sealed partial class RacingInGameLayer
{
    internal static Node BuildTemplate() => BuildTemplate<RacingInGameLayer>(marks: true, clock: false);
}
