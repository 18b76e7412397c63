/*
 * Each extension method builds a ValueTween through Tween.To from a getter and a setter that close
 * over one component, then passes that component to SetTarget. The getter is read when the tween
 * starts, not when the method is called, so a delayed tween leaves from the value held at that
 * later moment, unless From fixed one. SetTarget returns the tween's own type, so further settings
 * can be chained, and it records the object that KillTweens later matches on.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Engine.Tweens;

/// <summary>Tweens of UI and camera values, targeting their component.</summary>
public static class UiTweens
{
    public static ValueTween<Vector2> TweenAnchorPos(this RectTransform t, Vector2 to, float duration) =>
        Tween.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, to, duration).SetTarget(t);

    public static ValueTween<float> TweenFade(this Graphic g, float to, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, to, duration).SetTarget(g);

    /// <summary>
    /// CanvasGroup.Alpha clamps to 0..1, so an ease that overshoots is cut flat at the ends here,
    /// while Graphic.Alpha takes the value as given.
    /// </summary>
    public static ValueTween<float> TweenFade(this CanvasGroup g, float to, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, to, duration).SetTarget(g);

    /// <summary>
    /// The blend covers alpha too, so a TweenFade running on the same graphic writes the same
    /// channel, and whichever tween is applied later in the frame wins.
    /// </summary>
    public static ValueTween<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tween.To(() => g.Color, v => g.Color = v, to, duration).SetTarget(g);

    public static ValueTween<Color> TweenColor(this SpriteRenderer s, Color to, float duration) =>
        Tween.To(() => s.Color, v => s.Color = v, to, duration).SetTarget(s);

    /// <summary>
    /// The setter rereads the colour on each step and replaces only A, so changes made to red,
    /// green and blue during the fade are kept.
    /// </summary>
    public static ValueTween<float> TweenFade(this SpriteRenderer s, float to, float duration) =>
        Tween.To(() => s.Color.A, v => s.Color = s.Color with { A = v }, to, duration).SetTarget(s);

    public static ValueTween<float> TweenFieldOfView(this Camera c, float to, float duration) =>
        Tween.To(() => c.FieldOfView, v => c.FieldOfView = v, to, duration).SetTarget(c);

    public static ValueTween<float> TweenOrthoSize(this Camera c, float to, float duration) =>
        Tween.To(() => c.OrthographicSize, v => c.OrthographicSize = v, to, duration).SetTarget(c);

    public static ValueTween<float> TweenFillAmount(this Image i, float to, float duration) =>
        Tween.To(() => i.FillAmount, v => i.FillAmount = v, to, duration).SetTarget(i);

    /// <summary>
    /// The target is matched by reference, so this reaches tweens of this very component, not those
    /// of other components on the same node.
    /// </summary>
    public static int KillTweens(this Component c, bool complete = false) => Tween.KillTweensOf(c, complete);
}
