using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.UI.Kit;

/// <summary>The colours of every screen. Screens name a role, never a colour.</summary>
public static class Palette
{
    static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Behind everything: the deep blue-black of the table.</summary>
    public static readonly Color Background = Hex(0x10141C);
    /// <summary>A second background tone for gradients and bands.</summary>
    public static readonly Color BackgroundHigh = Hex(0x1A2130);
    /// <summary>Panels and pop-ups.</summary>
    public static readonly Color Surface = Hex(0x1E2533);
    /// <summary>Cards, rows and secondary buttons on a panel.</summary>
    public static readonly Color SurfaceRaised = Hex(0x2A3345);
    /// <summary>Thin lines and the borders of quiet controls.</summary>
    public static readonly Color Outline = Hex(0x3A4660);

    /// <summary>The main action: warm gold, like a polished marble.</summary>
    public static readonly Color Primary = Hex(0xF4B942);
    /// <summary>Text and icons on the main action.</summary>
    public static readonly Color OnPrimary = Hex(0x231A06);
    /// <summary>A second accent: the cool blue of the other side's marbles.</summary>
    public static readonly Color Accent = Hex(0x5AB0FF);
    public static readonly Color Success = Hex(0x3CC48A);
    public static readonly Color Danger = Hex(0xEF5A5F);

    public static readonly Color Text = Hex(0xF1F4F9);
    public static readonly Color TextMuted = Hex(0xA3AEC2);
    public static readonly Color TextDisabled = Hex(0x6B768A);

    /// <summary>The keyboard and gamepad focus ring.</summary>
    public static readonly Color Focus = Hex(0x8FD0FF);

    /// <summary>Laid over the screen behind a pop-up.</summary>
    public static readonly Color Scrim = new(0.02f, 0.03f, 0.05f, 0.72f);

    /// <summary>The two sides' marble colours, for marks and logos.</summary>
    public static readonly Color MarbleLight = Hex(0xF3EEE2);
    public static readonly Color MarbleDark = Hex(0x2B3140);
}

/// <summary>Text sizes in canvas units (reference canvases are 1080 or 1920 units across).</summary>
public static class TypeScale
{
    public const float Display = 120;
    public const float Title = 68;
    public const float Heading = 54;
    public const float Body = 44;
    public const float Button = 46;
    public const float Caption = 34;

    /// <summary>The smallest a fitted text may shrink to.</summary>
    public const float Minimum = 26;
}

/// <summary>Spacing steps in canvas units.</summary>
public static class Spacing
{
    public const float XS = 8;
    public const float S = 16;
    public const float M = 28;
    public const float L = 44;
    public const float XL = 72;
}

/// <summary>Sizes of the shapes: corner radius, control heights, the widest column of text.</summary>
public static class Shape
{
    public const float Radius = 32;
    public const float SmallRadius = 20;
    public const float ButtonHeight = 136;
    public const float RowHeight = 132;
    public const float IconButton = 128;
    public const float TitleBarHeight = 160;
    public const float FocusWidth = 6;

    /// <summary>The widest a column of controls grows on a wide canvas.</summary>
    public const float ColumnWidth = 920;

    /// <summary>The widest a pop-up grows.</summary>
    public const float PopUpWidth = 900;
}

/// <summary>The kit's sprites, drawn by code once: a rounded box, its outline, a disc.</summary>
public static class Shapes
{
    const int BoxSize = 96, BoxRadius = 40, RingThickness = 5;

    static Sprite? box, ring, disc, soft;

    /// <summary>A white rounded box, nine-sliced (use <see cref="RadiusMultiplier"/> for a radius).</summary>
    public static Sprite Box => box ??= Make("Kit Box", (d) => Math.Clamp(BoxRadius - d + 0.5f, 0f, 1f));

    /// <summary>The outline of the same box.</summary>
    public static Sprite Ring => ring ??= Make("Kit Ring", (d) =>
        Math.Clamp(BoxRadius - d + 0.5f, 0f, 1f) * Math.Clamp(d - (BoxRadius - RingThickness) + 0.5f, 0f, 1f));

    /// <summary>A soft shadow: the box blurred outwards.</summary>
    public static Sprite Soft => soft ??= Make("Kit Soft", (d) => { float t = Math.Clamp((BoxRadius - d) / BoxRadius, 0f, 1f); return t * t; });

    /// <summary>A white disc with a smooth edge.</summary>
    public static Sprite Disc => disc ??= Sprite.FromFunction("Kit Disc", 128, 128, (x, y) =>
    {
        float dx = x + 0.5f - 64, dy = y + 0.5f - 64;
        float a = Math.Clamp(63.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
        return new Color(1, 1, 1, a);
    });

    /// <summary>The nine-slice multiplier that gives the box a corner radius in canvas units.</summary>
    public static float RadiusMultiplier(float radius) => radius / BoxRadius;

    static Sprite Make(string name, Func<float, float> alphaAtDistance) => Sprite.FromFunction(name, BoxSize, BoxSize, (x, y) =>
    {
        float cx = Math.Clamp(x + 0.5f, BoxRadius, BoxSize - BoxRadius), cy = Math.Clamp(y + 0.5f, BoxRadius, BoxSize - BoxRadius);
        float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
        return new Color(1, 1, 1, alphaAtDistance(d));
    }, new Vector4(BoxRadius, BoxRadius, BoxRadius, BoxRadius));

    /// <summary>Makes an image a rounded box of a colour.</summary>
    public static Image Round(this Image image, Color color, float radius = Shape.Radius)
    {
        image.sprite = Box;
        image.type = Image.Type.Sliced;
        image.pixelsPerUnitMultiplier = RadiusMultiplier(radius);
        image.color = color;
        return image;
    }
}
