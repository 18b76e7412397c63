/*
 * Builds Tower's node tree from the shared template, without marks or clock.
 */
using Sumtopia.Engine;

namespace Sumtopia.Modes.Common;

public sealed partial class TowerInGameLayer
{
    internal static Node BuildTemplate() => BuildTemplate<TowerInGameLayer>(marks: false, clock: false);
}
