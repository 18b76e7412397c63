/*
 * Builds Basketball's node tree from the shared template, with marks and clock.
 */
using Sumtopia.Engine;

namespace Sumtopia.Modes.Common;

public sealed partial class BasketBallInGameLayer
{
    internal static Node BuildTemplate() => BuildTemplate<BasketBallInGameLayer>(marks: true, clock: true);
}
