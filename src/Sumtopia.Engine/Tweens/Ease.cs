/*
 * Names the curves that Easing.Evaluate computes; a new member needs a case there.
 */
namespace Sumtopia.Engine.Tweens;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}
