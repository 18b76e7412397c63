/*
 * Records visibility callbacks as words in arrival order, so tests can compare whole sequences.
 */
using Sumtopia.Engine.World3D;

namespace Sumtopia.Engine.Tests.World3D;

public sealed class VisibilityLog : Behaviour, IVisibilityHandler
{
    public List<string> Calls { get; } = [];

    public void OnBecameVisible() => Calls.Add("visible");

    public void OnBecameInvisible() => Calls.Add("invisible");
}
