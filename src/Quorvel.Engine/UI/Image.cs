/*
 * Draws a sprite or a plain colour over the node's rectangle and reports a preferred size to
 * layout. OnDraw works out the final colour, fits the rectangle to the sprite's proportions if
 * asked, then hands over to DrawSliced, DrawFilled or a single quad. All of them end in the
 * UIRenderer helpers, which apply the matrix, so the geometry here stays in local units with y
 * growing downwards. The fill settings are read at draw time, while the sprite, type and border
 * scale also feed the layout through AddLayoutInputs and GetLayoutSizes.
 */
using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// A sprite (or a plain colour) over the node's rectangle: stretched, nine-sliced by the sprite's borders, or
/// filled to <see cref="fillAmount"/> horizontally, vertically or radially. Fill origins: horizontal 0 left,
/// 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic, ILayoutSource
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    public Sprite? sprite;

    /// <summary>
    /// The fill settings are left out: GetLayoutSizes doesn't use them and OnDraw reads them
    /// afresh, so animating a fill doesn't change the print.
    /// </summary>
    internal override void AddLayoutInputs(ref LayoutPrint print)
    {
        print.Add(activeSprite);
        print.Add((int)type);
        print.Add(preserveAspect);
        print.Add(pixelsPerUnitMultiplier);
    }
    public Type type;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>
    /// Horizontal and vertical fills treat any value but 1 as 0; radial fills use only the lowest
    /// two bits, so 4 acts as 0.
    /// </summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>
    /// Read only by DrawSliced, where false leaves the middle cell empty and draws just the frame.
    /// </summary>
    public bool fillCenter = true;
    public bool preserveAspect;

    /// <summary>Scales nine-slice borders (1: a border pixel is one canvas unit).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    float fill = 1f;

    public float fillAmount
    {
        get => fill;
        // Math.Clamp passes NaN through, so it is turned into 0 first; the drawing code can then
        // rely on a value from 0 to 1.
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A sprite shown in place of <see cref="sprite"/> (a selectable's sprite-swap look).</summary>
    internal Sprite? overrideSprite;

    /// <summary>
    /// Sizing and drawing both read this rather than the sprite field, so a swapped sprite affects
    /// the layout as well as the picture.
    /// </summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is not { } s) return;
        var rt = rectTransform;
        // With both anchors at one point the size no longer stretches with the parent, so
        // sizeDelta alone gives the sprite's size.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.width, s.height);
    }

    public void GetLayoutSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        min = 0;
        flexible = 0;
        preferred = 0;
        // Without a sprite there is nothing to measure, and the image asks for no space on either
        // axis.
        if (activeSprite is not { } s) return;
        // A sliced image asks only for room for its two borders on the axis: borders of 8 and 8
        // with a multiplier of 2 give 32.
        if (type == Type.Sliced)
            preferred = (axis == 0 ? s.border.X + s.border.Z : s.border.Y + s.border.W) * pixelsPerUnitMultiplier;
        else preferred = axis == 0 ? s.width : s.height;
    }

    protected internal override void OnDraw(IRenderContext ctx, in UIDrawArgs args)
    {
        var c = DrawColor(color, args);
        if (c.a <= 0) return;
        var s = activeSprite;
        var r = args.Rect;
        var m = args.Matrix;
        // Sliced images are left out because their borders already keep their shape while the
        // middle stretches. The lower bound of 1 keeps a sprite of zero height from dividing by
        // zero.
        if (preserveAspect && s is not null && type != Type.Sliced) r = FitAspect(r, s.width / MathF.Max(1, s.height));
        switch (type)
        {
            // A sliced image with no sprite or no borders falls through to the default case and is
            // drawn as one stretched quad.
            case Type.Sliced when s is not null && s.border != Vector4.Zero:
                DrawSliced(ctx, m, s, r, c);
                break;
            case Type.Filled:
                DrawFilled(ctx, m, s, r, c);
                break;
            default:
                if (s is null) UIRenderer.Quad(ctx, m, r, c);
                else UIRenderer.SpriteQuad(ctx, m, s, new Rect(0, 0, s.width, s.height), r, c);
                break;
        }
    }

    /// <summary>
    /// Returns the largest centred rectangle of the given width-to-height ratio that fits in r. For
    /// 200 by 100 and a ratio of 1, the width becomes 100 and x moves by 50.
    /// </summary>
    static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / MathF.Max(r.height, 1e-5f) > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        float h = r.width / MathF.Max(aspect, 1e-5f);
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    void DrawSliced(IRenderContext ctx, Matrix3x2 m, Sprite s, Rect r, Color c)
    {
        var b = s.border;
        float l = b.X * pixelsPerUnitMultiplier, t = b.Y * pixelsPerUnitMultiplier;
        float rr = b.Z * pixelsPerUnitMultiplier, bb = b.W * pixelsPerUnitMultiplier;
        // Borders shrink together when the rectangle is smaller than they are.
        if (l + rr > r.width && l + rr > 0) { float k = r.width / (l + rr); l *= k; rr *= k; }
        // For a height of 30 with top and bottom borders of 20 each, k is 0.75 and both become 15,
        // so they meet without overlapping.
        if (t + bb > r.height && t + bb > 0) { float k = r.height / (t + bb); t *= k; bb *= k; }
        // Four cut positions per axis bound the three columns and rows. The destination cuts use
        // the scaled, perhaps shrunken borders, while the source cuts stay in the sprite's own
        // pixels.
        Span<float> dx = stackalloc float[] { r.x, r.x + l, r.xMax - rr, r.xMax };
        Span<float> dy = stackalloc float[] { r.y, r.y + t, r.yMax - bb, r.yMax };
        Span<float> sx = stackalloc float[] { 0, b.X, s.width - b.Z, s.width };
        Span<float> sy = stackalloc float[] { 0, b.Y, s.height - b.W, s.height };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                var dest = new Rect(dx[x], dy[y], dx[x + 1] - dx[x], dy[y + 1] - dy[y]);
                var src = new Rect(sx[x], sy[y], sx[x + 1] - sx[x], sy[y + 1] - sy[y]);
                // Cells can be empty, for instance when a border is 0 or the shrunken borders use
                // up the whole rectangle.
                if (dest.width <= 0 || dest.height <= 0 || src.width <= 0 || src.height <= 0) continue;
                UIRenderer.SpriteQuad(ctx, m, s, src, dest, c);
            }
    }

    void DrawFilled(IRenderContext ctx, Matrix3x2 m, Sprite? s, Rect r, Color c)
    {
        float f = fill;
        if (f <= 0) return;
        // The size of 1 only stands in when there is no sprite; src is then computed but not used,
        // as a plain quad is drawn.
        float sw = s?.width ?? 1, sh = s?.height ?? 1;
        Rect dest, src;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                // The destination and the source are cut by the same fraction, so the picture is
                // uncovered, not squeezed. At 0.25 from the right, a 200-wide rectangle shows its
                // last 50 units and a 64-pixel sprite its last 16 pixels.
                dest = fillOrigin == 1 ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height);
                src = fillOrigin == 1 ? new Rect(sw * (1 - f), 0, sw * f, sh) : new Rect(0, 0, sw * f, sh);
                break;
            case FillMethod.Vertical:
                // With y growing downwards, a fill from the bottom starts at yMax minus the filled
                // height.
                dest = fillOrigin == 1 ? new Rect(r.x, r.y, r.width, r.height * f) : new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f);
                src = fillOrigin == 1 ? new Rect(0, 0, sw, sh * f) : new Rect(0, sh * (1 - f), sw, sh * f);
                break;
            default:
                // Only a partial radial fill needs a fan; a full one is the whole rectangle and
                // takes the quad below.
                if (f < 1f)
                {
                    // RadialFan writes at most 7 points: the centre, the two ends of the sweep and
                    // up to four corners.
                    Span<Vector2> fan = stackalloc Vector2[8];
                    int n = RadialFan(r, f, fillOrigin, fillClockwise, fan);
                    UIRenderer.Fan(ctx, m, s, r, fan[..n], c);
                    return;
                }
                dest = r;
                src = new Rect(0, 0, sw, sh);
                break;
        }
        if (s is null) UIRenderer.Quad(ctx, m, dest, c);
        else UIRenderer.SpriteQuad(ctx, m, s, src, dest, c);
    }

    /// <summary>The sector of the rectangle swept from the origin side: centre, then points on the border.</summary>
    internal static int RadialFan(Rect r, float amount, int origin, bool clockwise, Span<Vector2> fan)
    {
        var center = r.center;
        float hw = r.width / 2, hh = r.height / 2;
        // The unit direction from the centre to the middle of the origin side; (0, 1) points down,
        // to the bottom edge.
        var start = (origin & 3) switch { 0 => new Vector2(0, 1), 1 => new Vector2(1, 0), 2 => new Vector2(0, -1), _ => new Vector2(-1, 0) };
        float sign = clockwise ? 1f : -1f;
        float end = amount * MathF.Tau;
        Span<float> angles = stackalloc float[6];
        int count = 0;
        angles[count++] = 0;
        Span<Vector2> corners = stackalloc Vector2[] { new(-hw, -hh), new(hw, -hh), new(hw, hh), new(-hw, hh) };
        foreach (var corner in corners)
        {
            float cross = start.X * corner.Y - start.Y * corner.X;
            float dot = start.X * corner.X + start.Y * corner.Y;
            // The corner's angle from the start direction, measured the way the sweep turns and
            // brought into 0 to a full turn. Only corners strictly inside the sweep are kept. In a
            // square filled to 0.25 clockwise from the bottom, end is about 1.571 and only the
            // bottom-left corner, at 0.785, is added, giving 4 points.
            float a = MathF.Atan2(sign * cross, dot);
            if (a < 0) a += MathF.Tau;
            if (a > 0 && a < end) angles[count++] = a;
        }
        angles[count++] = end;
        // The corners were visited in a fixed order, but the fan's triangles join neighbouring
        // points, so the angles must follow the sweep.
        angles[..count].Sort();
        fan[0] = center;
        for (int i = 0; i < count; i++)
        {
            float a = angles[i] * sign;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            // Turning clockwise on a y-down screen.
            var dir = new Vector2(start.X * cos - start.Y * sin, start.X * sin + start.Y * cos);
            // The distance along the ray to the left or right edge, and below to the top or bottom
            // one; the nearer is where the ray leaves the rectangle. A ray almost parallel to an
            // edge gets a huge distance instead of a division by nearly zero.
            float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dir.X);
            float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dir.Y);
            fan[i + 1] = center + dir * MathF.Min(tx, ty);
        }
        return count + 1;
    }
}
