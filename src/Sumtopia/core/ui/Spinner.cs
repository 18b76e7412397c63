using System.Numerics;
using Sumtopia.Engine;

namespace Sumtopia.Core.Ui;

/// <summary>Turns a loading picture clockwise on unscaled time, so it keeps turning while the game is paused.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 270f;

    protected override void Update()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Z = (angles.Z - degreesPerSecond * Time.UnscaledDeltaTime) % 360f };
    }
}
