using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.UI.Kit;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The controls of the developer tools' screens, in the kit's look: text fields, drop-downs, a slider, buttons
/// and switches. The tools speak plain English to the developer, so their texts are shown as given, never
/// looked up as translation keys.
/// </summary>
public static class ToolControls
{
    public const float RowHeight = 72;
    public const float CaptionWidth = 230;
    public const float TextSize = TypeScale.Caption + 2;

    /// <summary>A caption.</summary>
    public static Label Text(string name, Node parent, string text, float size = TextSize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft, bool wrap = false)
    {
        var l = Kit.Text(name, parent, text, size, color ?? Palette.TextMuted, alignment, localize: false, fit: !wrap, wrap: wrap);
        l.richText = false;
        return l;
    }

    /// <summary>A one-line text field on a dark, outlined well.</summary>
    public static InputField Field(string name, Node parent, string placeholder = "", InputField.ContentType type = InputField.ContentType.Standard)
    {
        var f = UIFactory.InputField(name, parent, placeholder, new Vector2(300, RowHeight), type);
        if (f.targetGraphic is Image bg)
        {
            bg.Round(Palette.Background, Shape.SmallRadius);
            Kit.Outline("Outline", bg.Node, Palette.Outline, Shape.SmallRadius).Node.SetAsFirstSibling();
        }
        f.caretColor = Palette.Text;
        f.selectionColor = new Color(Palette.Accent.r, Palette.Accent.g, Palette.Accent.b, 0.45f);
        if (f.textComponent is { } text) Style(text, Palette.Text);
        if (f.placeholder is Label hint) Style(hint, Palette.TextDisabled);
        return f;
    }

    /// <summary>A drop-down with its list in the kit's colours.</summary>
    public static Dropdown Choice(string name, Node parent, IEnumerable<string> options)
    {
        var d = UIFactory.Dropdown(name, parent, options, new Vector2(300, RowHeight));
        if (d.targetGraphic is Image bg) bg.Round(Palette.SurfaceRaised, Shape.SmallRadius);
        if (d.captionText is { } caption)
        {
            Style(caption, Palette.Text);
            caption.rectTransform.Stretch(Spacing.S, 0, 64, 0);
        }
        if (d.Node.Find("Arrow") is { } arrow) Node.Destroy(arrow);
        var chevron = Kit.Icon("Chevron", d.Node, Icons.More, 48, Palette.TextMuted);
        chevron.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(48, 48), new Vector2(-Spacing.S, 0), new Vector2(1, 0.5f));
        d.itemHeight = RowHeight;
        d.itemFontSize = TextSize;
        d.maxVisibleItems = 8;
        d.listColor = Palette.Surface;
        d.itemColor = Palette.SurfaceRaised;
        d.itemTextColor = Palette.Text;
        d.checkColor = Palette.Primary;
        return d;
    }

    /// <summary>A slider with a track, a gold fill and a light knob.</summary>
    public static Slider SliderBar(string name, Node parent, float min, float max, bool whole)
    {
        var s = UIFactory.Slider(name, parent, new Vector2(300, RowHeight), min, max, min);
        s.wholeNumbers = whole;
        if (s.Node.Find("Background") is { } track && track.GetComponent<Image>() is { } t)
        {
            t.Round(Palette.Outline, 12);
            t.rectTransform.Stretch(0, 26, 0, 26);
        }
        if (s.fillRect?.GetComponent<Image>() is { } fill) fill.Round(Palette.Primary, 12);
        if (s.fillRect?.Node.Parent?.GetComponent<RectTransform>() is { } fillArea) fillArea.Stretch(5, 26, 15, 26);
        if (s.handleRect?.GetComponent<Image>() is { } knob)
        {
            knob.sprite = Shapes.Disc;
            knob.type = Image.Type.Simple;
            knob.color = Palette.Text;
            knob.preserveAspect = true;
            knob.rectTransform.sizeDelta = new Vector2(44, -20);
        }
        return s;
    }

    /// <summary>A kit button (gold for the main action) with its text shown as given and an icon before it when given.</summary>
    public static CustomButton Button(string name, Node parent, string text, Action? onClick = null, bool primary = false, string? icon = null)
    {
        var button = primary ? Kit.PrimaryButton(name, parent, text, onClick, icon) : Kit.SecondaryButton(name, parent, text, onClick, icon);
        return Plain(button).Sized(300, RowHeight);
    }

    /// <summary>A kit switch row with its caption shown as given; the row's button flips it.</summary>
    public static ToggleElement Switch(string name, Node parent, string text)
    {
        var toggle = Plain(Kit.ToggleRow(name, parent, text));
        toggle.Sized(300, RowHeight);
        return toggle;
    }

    /// <summary>Takes the translation lookup off every label of a control, so its texts stay as given.</summary>
    static T Plain<T>(T control) where T : Component
    {
        foreach (var n in control.Node.SelfAndDescendants())
            foreach (var c in n.Components.ToArray())
                if (c is ForceID or localizeTMPText)
                {
                    c.Enabled = false;
                    Node.Destroy(c);
                }
        return control;
    }

    /// <summary>A row of a caption and a control that takes the rest of the width.</summary>
    public static RectTransform Labeled(string name, Node parent, string caption, Func<Node, Component> control, float captionWidth = CaptionWidth)
    {
        var row = Kit.Row(name, parent, Spacing.S, TextAnchor.MiddleLeft);
        row.Node.GetComponent<HorizontalLayoutGroup>()!.childForceExpandHeight = true;
        row.Sized(height: RowHeight);
        Text("Caption", row.Node, caption).Sized(captionWidth, RowHeight);
        control(row.Node).Sized(height: RowHeight, flexibleWidth: 1);
        return Fixed(row);
    }

    /// <summary>A row of controls sharing the width equally.</summary>
    public static RectTransform Across(string name, Node parent, params Func<Node, Component>[] controls)
    {
        var row = Kit.Row(name, parent, Spacing.S, TextAnchor.MiddleCenter);
        var h = row.Node.GetComponent<HorizontalLayoutGroup>()!;
        h.childForceExpandWidth = true;
        h.childForceExpandHeight = true;
        row.Sized(height: RowHeight);
        foreach (var make in controls) make(row.Node).Sized(0, RowHeight, 1);
        return Fixed(row);
    }

    /// <summary>Keeps a row at its height in a column that has height to spare.</summary>
    static RectTransform Fixed(RectTransform row)
    {
        row.Node.GetComponent<LayoutElement>()!.flexibleHeight = 0;
        return row;
    }

    /// <summary>A panel's column: padding, spacing and children sized by their preferred heights.</summary>
    public static RectTransform Column(string name, Node parent, float padding = Spacing.M, float spacing = Spacing.S)
    {
        var rt = UIFactory.Node(name, parent);
        rt.Stretch(padding, padding, padding, padding);
        var v = rt.Node.AddComponent<VerticalLayoutGroup>();
        v.spacing = spacing;
        v.childAlignment = TextAnchor.UpperCenter;
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = true;
        return rt;
    }

    static void Style(Label l, Color color)
    {
        l.fontSize = TextSize;
        l.color = color;
        l.richText = false;
    }
}
