/*
 * Builds ready-made tweens for transform, UI and sprite properties by handing a getter, a setter
 * and an end value to Tweens.To, which registers the tween with the current engine loop's manager.
 * The object is then set as the target, which is what Tweens.Kill, Pause and IsTweening match on.
 * Nothing is read or written during the call: the getter runs once when the tween starts, after
 * any delay, and the setter runs on each advance after that.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tweening;

/// <summary>Tweens of the usual properties; each tween's target is the object it animates.</summary>
public static class TweenShortcuts
{
    // Transforms (a UI node's position moves its anchored position with it).

    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    /// <summary>World rotation to Euler angles in degrees, along the shortest path.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.TweenRotation(Transform.FromEuler(eulerDegrees), duration);

    /// <summary>
    /// Slerp takes the shorter arc, so going from 0 to 270 degrees about one axis turns 90 degrees
    /// the other way.
    /// </summary>
    public static Tweener<Quaternion> TweenRotation(this Transform t, Quaternion to, float duration) =>
        Tweens.To(() => t.Rotation, v => t.Rotation = v, to, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, Transform.FromEuler(eulerDegrees), duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    /// <summary>
    /// Gives all three axes the same end value; from (1, 2, 1) to 3 each axis covers its own
    /// distance and they meet only at the end.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    // UI

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform r, Vector2 to, float duration) =>
        Tweens.To(() => r.anchoredPosition, v => r.anchoredPosition = v, to, duration).SetTarget(r);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform r, Vector2 to, float duration) =>
        Tweens.To(() => r.sizeDelta, v => r.sizeDelta = v, to, duration).SetTarget(r);

    /// <summary>
    /// A duration of zero or less still waits for the tween's first advance, which writes the end
    /// value at once.
    /// </summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup g, float to, float duration) =>
        Tweens.To(() => g.alpha, v => g.alpha = v, to, duration).SetTarget(g);

    /// <summary>
    /// Colour channels are clamped to 0..1 while interpolating, so an ease that overshoots cannot
    /// push them past that range.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.To(() => g.color, v => g.color = v, to, duration).SetTarget(g);

    /// <summary>
    /// Re-reads the colour on each write and replaces only alpha, so red, green and blue changes
    /// made meanwhile survive. It interpolates as a plain float, without the clamping of
    /// TweenColor.
    /// </summary>
    public static Tweener<float> TweenAlpha(this Graphic g, float to, float duration) =>
        Tweens.To(() => g.color.a, v => g.color = g.color with { a = v }, to, duration).SetTarget(g);

    public static Tweener<float> TweenFillAmount(this Image i, float to, float duration) =>
        Tweens.To(() => i.fillAmount, v => i.fillAmount = v, to, duration).SetTarget(i);

    public static Tweener<Color> TweenColor(this SpriteRenderer s, Color to, float duration) =>
        Tweens.To(() => s.color, v => s.color = v, to, duration).SetTarget(s);

    /// <summary>Minimum width and height of a layout element.</summary>
    public static Tweener<Vector2> TweenMinSize(this LayoutElement e, Vector2 to, float duration) =>
        Tweens.To(() => new Vector2(e.minWidth, e.minHeight), v => { e.minWidth = v.X; e.minHeight = v.Y; }, to, duration).SetTarget(e);

    /// <summary>
    /// Both sizes are written on each step, so to animate the width alone, pass the current height
    /// as Y.
    /// </summary>
    public static Tweener<Vector2> TweenPreferredSize(this LayoutElement e, Vector2 to, float duration) =>
        Tweens.To(() => new Vector2(e.preferredWidth, e.preferredHeight), v => { e.preferredWidth = v.X; e.preferredHeight = v.Y; }, to, duration).SetTarget(e);

    /// <summary>
    /// Shares its target with the minimum and preferred size tweens, so killing by this element
    /// ends those too.
    /// </summary>
    public static Tweener<Vector2> TweenFlexibleSize(this LayoutElement e, Vector2 to, float duration) =>
        Tweens.To(() => new Vector2(e.flexibleWidth, e.flexibleHeight), v => { e.flexibleWidth = v.X; e.flexibleHeight = v.Y; }, to, duration).SetTarget(e);
}
