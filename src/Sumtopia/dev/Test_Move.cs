using Sumtopia.Engine;
using Sumtopia.Engine.Tweens;

namespace Sumtopia.Dev;

/// <summary>Developer check of a slow eased move: waits, glides to the target, rests.</summary>
public sealed class Test_Move : Behaviour
{
    public const float StartDelay = 0.5f;
    public const float MoveSeconds = 20f;
    public const float RestSeconds = 3f;

    /// <summary>The object whose position is the end of the move.</summary>
    public Node? Target { get; set; }

    /// <summary>True once the move and the rest after it are over.</summary>
    public bool IsDone { get; private set; }

    protected override void Start() => Run().Forget(nameof(Test_Move));

    private async Task Run()
    {
        await GameTask.Delay(StartDelay, this);
        if (Target != null)
            await Transform.TweenMove(Target.Transform.Position, MoveSeconds).SetEase(Ease.InOutSine).SetTarget(Transform);
        await GameTask.Delay(RestSeconds, this);
        IsDone = true;
    }
}
