/*
 * Builds Zombie's node tree from the shared template, with a clock but no marks.
 */
using Sumtopia.Engine;

namespace Sumtopia.Modes.Common;

public sealed partial class ZombieInGameLayer
{
    internal static Node BuildTemplate() => BuildTemplate<ZombieInGameLayer>(marks: false, clock: true);
}
