using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;
using static Sumtopia.Lobby.Tutorial.ConfigTutorial;

namespace Sumtopia.Lobby.Tutorial;

/// <summary>The tutorial hand: shown once per step, it loops its gesture and marks the step done as it starts.</summary>
public sealed partial class HandGuideAnimation : Behaviour
{
    public static readonly Vector3 MirroredRotation = new(0, 180, 0);
    public static readonly Vector3 TopRotation = new(0, 0, 135);

    /// <summary>The hand picture that moves.</summary>
    public RectTransform? handObject;

    private Sequence? sequence;

    /// <summary>Out by (-moveX, moveY), mirrored when <paramref name="isLeft"/>, and back, each in <paramref name="duration"/>, for ever.</summary>
    public void StartHandGuide(TUTORIAL_ID tutID, bool isLeft, float moveX, float moveY, float duration, bool isTop) =>
        Begin(tutID, isLeft, moveX, moveY, duration, isTop, back: true);

    /// <summary>The same move out only; every loop starts again from the start position.</summary>
    public void StartHandGuideSlideVer(TUTORIAL_ID tutID, bool isLeft, float moveX, float moveY, float duration, bool isTop) =>
        Begin(tutID, isLeft, moveX, moveY, duration, isTop, back: false);

    /// <summary>Stops the gesture where it is, without completing it.</summary>
    public void EndHandGuide()
    {
        if (handObject != null) Tween.KillTweensOf(handObject);
        sequence?.Kill();
        sequence = null;
        Tween.KillTweensOf(Transform);
    }

    private void Begin(TUTORIAL_ID tutID, bool isLeft, float moveX, float moveY, float duration, bool isTop, bool back)
    {
        if (GetTutorialID(tutID))
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        if (isLeft) Transform.LocalEulerAngles = MirroredRotation;
        if (isTop) Transform.LocalEulerAngles = TopRotation;
        if (handObject is { } hand)
        {
            var start = hand.AnchoredPosition;
            var away = isLeft ? new Vector2(moveX, moveY) : new Vector2(-moveX, moveY);
            sequence?.Kill();
            sequence = Tween.Sequence();
            sequence.Insert(0, hand.TweenAnchorPos(start + away, duration));
            if (back) sequence.Insert(duration, hand.TweenAnchorPos(start, duration));
            sequence.SetLoops(-1, LoopType.Restart).SetTarget(hand);
        }
        SetTutorialID(tutID);
    }
}
