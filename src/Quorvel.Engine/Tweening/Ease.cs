/*
 * Turns the elapsed fraction of a tween into progress, through either a fixed formula chosen by
 * enum value or name, or a curve built from keyframes. The named eases hold no state: a name is
 * parsed to its enum value and then takes the same switch as a direct call. A keyframe curve owns
 * a list that is sorted again after every addition, because evaluation walks it in time order to
 * find the segment around the requested time. Reading a curve as an ease first maps the fraction
 * onto the span between its first and last keys.
 */
namespace Quorvel.Engine.Tweening;

/// <summary>The named ease curves: each maps the elapsed fraction of a tween (0..1) to its progress.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The formulas of the named eases.</summary>
public static class Eases
{
    /// <summary>
    /// Sets how far the Back eases leave the range: InBack dips to about -0.1 near t = 0.42, and
    /// OutBack peaks at about 1.1 near t = 0.58.
    /// </summary>
    const float Overshoot = 1.70158f;
    /// <summary>
    /// InElastic and OutElastic swing once per this much of t; InOutElastic has its own constant
    /// and does not follow a change here.
    /// </summary>
    const float Period = 0.3f;

    /// <summary>The value of a named ease at a point (t is clamped to 0..1; Back and Elastic may leave 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Math.Clamp passes NaN through, so it has to be replaced before the clamp.
        if (float.IsNaN(t)) t = 0;
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // Each InOut power ease joins two halves at 0.5, which fixes the leading factor at
            // 2^(n-1). Here t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * t * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            // The power alone gives 2^-10, about 0.001, at t = 0, so the exact end is returned
            // separately; OutExpo does the same at t = 1.
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t == 0 || t == 1) return t;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            case Ease.InBack: return (Overshoot + 1) * t * t * t - Overshoot * t * t;
            case Ease.OutBack: return 1 + (Overshoot + 1) * MathF.Pow(t - 1, 3) + Overshoot * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
            {
                // Each half is scaled by 0.5, so the larger factor keeps the dip and the peak at
                // about 0.1 beyond the range.
                const float c2 = Overshoot * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            }
            case Ease.InElastic:
                if (t == 0 || t == 1) return t;
                return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI) / (Period / 0.3f * 3));
            case Ease.OutElastic:
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI) / (Period / 0.3f * 3)) + 1;
            case Ease.InOutElastic:
            {
                if (t == 0 || t == 1) return t;
                const float c5 = 2 * MathF.PI / 4.5f;
                // At t = 0.5 the sine is -1 and the power is 1, so both branches give 0.5 and the
                // halves meet.
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c5)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c5) / 2 + 1;
            }
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness, tested in ascending order of t. Since n1 is d1 squared,
    /// the first reaches 1 at t = 1/d1; each later one is shifted to its own centre and lifted to
    /// bottom out at 0.75, 0.9375 and 0.984375. For t = 0.5 the second gives 0.765625.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>The value of an ease given by its name (case-insensitive); false for an unknown name.</summary>
    public static bool TryEvaluate(string name, float t, out float value)
    {
        // TryParse also accepts numeric text, so IsDefined is needed to turn away a number such as
        // 999 that matches no member.
        if (Enum.TryParse<Ease>(name, ignoreCase: true, out var e) && Enum.IsDefined(e))
        {
            value = Evaluate(e, t);
            return true;
        }
        // An unknown name hands back t as given, without the clamp that Evaluate applies.
        value = t;
        return false;
    }
}

/// <summary>A key of an animation curve: a time, a value and the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0, float outTangent = 0);

/// <summary>
/// A curve through keyframes, interpolated between keys with their tangents (cubic Hermite); before the first
/// key and after the last it holds their values. As a tween's ease it is read across its keys' time span.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys.AddRange(keys);
        Sort();
    }

    public IReadOnlyList<Keyframe> Keys => keys;
    public int length => keys.Count;

    public void AddKey(Keyframe k)
    {
        keys.Add(k);
        Sort();
    }

    /// <summary>
    /// List.Sort is not stable, so keys with equal times may end up in either order.
    /// </summary>
    void Sort() => keys.Sort((a, b) => a.time.CompareTo(b.time));

    /// <summary>An ease-in-out curve with flat ends: 3t² − 2t³ between the two points.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Both tangents equal the chord's slope, which makes the cubic a straight line; equal
        // times get slope 0 instead of a division by zero.
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0;
        if (n == 1 || time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;
        // The checks above leave a time strictly between the first and last keys, so the search
        // stops inside the list with keys[i - 1].time < time <= keys[i].time.
        int i = 1;
        while (keys[i].time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        // Tangents are slopes per unit of time, so dt scales them to the 0..1 segment. With flat
        // keys (0, 0) and (2, 10), time 0.5 gives t = 0.25, h01 = 0.15625 and a value of 1.5625.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>The curve read at a fraction of its key span (0 the first key, 1 the last).</summary>
    public float EvaluateNormalized(float fraction)
    {
        // Without keys the curve acts as a linear ease, whereas Evaluate would return 0.
        if (keys.Count == 0) return fraction;
        float t0 = keys[0].time, t1 = keys[^1].time;
        return Evaluate(t0 + (t1 - t0) * fraction);
    }
}
