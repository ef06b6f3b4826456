using System.Numerics;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.UI.Kit;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>
/// The pieces the gamepad and keyboard screens share, in the landscape canvas (1920×1080 units): a screen (its
/// canvas, the node whose canvas group shows and hides it, its content), headers, option pickers and sliders,
/// the row of action hints with their pad or key glyphs, and the feedbacks of the screens.
/// </summary>
public static class DesktopKit
{
    public const int BackdropOrder = 0;
    public const int ScreenOrder = 10;
    public const int BadgeOrder = 15;
    public const int ProfileOrder = 20;

    public const float RowWidth = 900;
    public const float RowHeight = 112;
    public const float Margin = 72;

    /// <summary>
    /// A screen's parts: its canvas; the node a <see cref="MenuPanel"/> goes on; the stage (that node's first child,
    /// the whole window, moved by the screen's feedbacks); and the content, a column of the reference width centred
    /// on the stage, that the screen is laid out in.
    /// </summary>
    public readonly record struct ScreenParts(KitCanvas Canvas, Node Screen, RectTransform Content, RectTransform Stage);

    /// <summary>A screen: its canvas, the node a <see cref="MenuPanel"/> goes on, its stage and its centred content.</summary>
    public static ScreenParts Screen(string name, Node parent, int order = ScreenOrder)
    {
        var canvas = Kit.Canvas(name, parent, portrait: false, order);
        var screen = UIFactory.Node("Screen", canvas.Node);
        screen.Stretch();
        screen.Node.AddComponent<CanvasGroup>();
        var stage = UIFactory.Node("Content", screen.Node);
        stage.Stretch();
        var content = UIFactory.Node("Frame", stage.Node);
        content.anchorMin = new Vector2(0.5f, 0);
        content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 0.5f);
        content.sizeDelta = new Vector2(Kit.LandscapeReference.X, 0);
        content.anchoredPosition = Vector2.Zero;
        return new ScreenParts(canvas, screen.Node, content, stage);
    }

    /// <summary>A screen's title at the top left, with its icon.</summary>
    public static Label Header(Node content, string titleKey, string icon)
    {
        var bar = UIFactory.Node("Header", content);
        bar.Place(Vector2.Zero, new Vector2(1200, 130), new Vector2(Margin, 48), Vector2.Zero);
        var glyph = Kit.Icon("Icon", bar.Node, icon, 84, Palette.Primary);
        glyph.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(84, 84), Vector2.Zero, new Vector2(0, 0.5f));
        var title = Kit.Text("Title", bar.Node, titleKey, TypeScale.Title, Palette.Text, TextAnchor.MiddleLeft, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Stretch(84 + Spacing.M, 0, 0, 0);
        return title;
    }

    /// <summary>A panel card at a place of the content.</summary>
    public static Image Card(string name, Node parent, Vector2 topLeft, Vector2 size)
    {
        var card = Kit.Panel(name, parent, Palette.Surface);
        card.rectTransform.Place(Vector2.Zero, size, topLeft, Vector2.Zero);
        card.raycastTarget = false;
        return card;
    }

    /// <summary>A vertical list inside a card (padding, spacing, rows sized by their own height).</summary>
    public static RectTransform List(string name, Node parent, float spacing = Spacing.S, float padding = Spacing.L) =>
        ToolControls.Column(name, parent, padding, spacing);

    /// <summary>A preview picture in a raised frame of the given size at the top left of its parent, kept to its aspect.</summary>
    public static void Preview(Node parent, Vector2 size, Sprite picture)
    {
        var frame = Kit.Panel("PreviewFrame", parent, Palette.SurfaceRaised);
        frame.rectTransform.Place(Vector2.Zero, size, Vector2.Zero, Vector2.Zero);
        frame.raycastTarget = false;
        var shown = UIFactory.Image("Preview", frame.Node, Color.white, null, picture);
        shown.rectTransform.Stretch(12, 12, 12, 12);
        shown.preserveAspect = true;
        shown.raycastTarget = false;
    }

    /// <summary>A picker row: its caption on the left, the option between two arrows on the right.</summary>
    public static DiscreteSliderUI Picker(string name, Node parent, string captionKey, float width = RowWidth, float height = RowHeight)
    {
        var (rt, bg, ring) = Kit.ButtonShell(name, parent, new Vector2(width, height), Palette.SurfaceRaised, Shape.SmallRadius);
        rt.Sized(height: height);
        var caption = Kit.Text("Caption", rt.Node, "", TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        caption.Node.AddComponent(new KeyedLabel { label = caption }).Key = captionKey;
        caption.rectTransform.anchorMin = new Vector2(0, 0);
        caption.rectTransform.anchorMax = new Vector2(0.42f, 1);
        caption.rectTransform.pivot = new Vector2(0, 0.5f);
        caption.rectTransform.sizeDelta = new Vector2(-Spacing.M, 0);
        caption.rectTransform.anchoredPosition = new Vector2(Spacing.M, 0);
        var area = UIFactory.Node("Choice", rt.Node);
        area.anchorMin = new Vector2(0.42f, 0);
        area.anchorMax = new Vector2(1, 1);
        area.pivot = new Vector2(0.5f, 0.5f);
        area.sizeDelta = new Vector2(-Spacing.M, 0);
        area.anchoredPosition = new Vector2(-Spacing.M / 2, 0);
        float arrow = height - 28;
        var down = Kit.IconButton("Down", area.Node, Icons.TabLeft, null, arrow);
        down.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(arrow, arrow), Vector2.Zero, new Vector2(0, 0.5f));
        var up = Kit.IconButton("Up", area.Node, Icons.TabRight, null, arrow);
        up.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(arrow, arrow), Vector2.Zero, new Vector2(1, 0.5f));
        var value = Kit.Text("Value", area.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        value.fontStyle = FontStyle.Bold;
        value.rectTransform.Stretch(arrow + Spacing.S, 0, arrow + Spacing.S, 0);
        return Kit.Finish(rt, bg, ring, new DiscreteSliderUI { sliderDown = down, sliderUp = up, value = value });
    }

    /// <summary>A slider row: its caption on the left, the slider and its value on the right.</summary>
    public static SliderUI SliderRow(string name, Node parent, string captionKey, float min, float max, bool wholeNumbers,
        Func<float, string> format, float width = RowWidth, float height = RowHeight)
    {
        var (rt, bg, ring) = Kit.ButtonShell(name, parent, new Vector2(width, height), Palette.SurfaceRaised, Shape.SmallRadius);
        rt.Sized(height: height);
        var caption = Kit.Text("Caption", rt.Node, captionKey, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleLeft, fit: true, wrap: false);
        caption.rectTransform.anchorMin = new Vector2(0, 0);
        caption.rectTransform.anchorMax = new Vector2(0.42f, 1);
        caption.rectTransform.pivot = new Vector2(0, 0.5f);
        caption.rectTransform.sizeDelta = new Vector2(-Spacing.M, 0);
        caption.rectTransform.anchoredPosition = new Vector2(Spacing.M, 0);
        var slider = UIFactory.Slider("Slider", rt.Node, new Vector2(300, 44), min, max, min);
        slider.wholeNumbers = wholeNumbers;
        slider.navigation.mode = Navigation.Mode.None;
        slider.rectTransform.anchorMin = new Vector2(0.42f, 0.5f);
        slider.rectTransform.anchorMax = new Vector2(1, 0.5f);
        slider.rectTransform.pivot = new Vector2(0, 0.5f);
        slider.rectTransform.sizeDelta = new Vector2(-(Spacing.M * 2 + 150), 44);
        slider.rectTransform.anchoredPosition = Vector2.Zero;
        Restyle(slider);
        var value = Kit.Text("Value", rt.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleRight, localize: false, fit: true, wrap: false);
        value.fontStyle = FontStyle.Bold;
        value.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(150, height - 20), new Vector2(-Spacing.M, 0), new Vector2(1, 0.5f));
        return Kit.Finish(rt, bg, ring, new SliderUI { slider = slider, valueText = value, format = format, noMouse = true });
    }

    /// <summary>A slider over the themes of one kind, showing "number / count" (its range is set when the catalogue arrives).</summary>
    public static SliderUI ThemeSlider(string name, Node parent, string captionKey, float width = RowWidth)
    {
        SliderUI? made = null;
        string Format(float v) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{(int)v + 1} / {(int)(made?.slider?.maxValue ?? 0) + 1}");
        made = SliderRow(name, parent, captionKey, 0, 0, true, Format, width);
        return made;
    }

    /// <summary>The kit's colours on a toolkit slider: a quiet track, a gold fill, a light round handle.</summary>
    static void Restyle(Slider slider)
    {
        foreach (var img in slider.Node.GetComponentsInChildren<Image>(includeInactive: true))
        {
            switch (img.Name)
            {
                case "Background": img.Round(Palette.Outline, 12); img.rectTransform.Stretch(0, 14, 0, 14); break;
                case "Fill": img.Round(Palette.Primary, 12); break;
                case "Handle":
                    img.sprite = Shapes.Disc;
                    img.type = Image.Type.Simple;
                    img.color = Palette.Text;
                    img.rectTransform.sizeDelta = new Vector2(44, 0);
                    break;
            }
        }
    }

    /// <summary>A row of action hints at the bottom right: each action's pad or key glyph and its name.</summary>
    public static RectTransform Hints(Node content, params (IconType icon, string key)[] actions)
    {
        var row = Kit.Row("Hints", content, Spacing.L, TextAnchor.MiddleRight);
        row.Place(new Vector2(1, 1), new Vector2(1776, 84), new Vector2(-Margin, -36), new Vector2(1, 1));
        foreach (var (icon, key) in actions)
        {
            var item = Kit.Row(key, row.Node, Spacing.S, TextAnchor.MiddleLeft);
            item.Sized(height: 84);
            var glyph = UIFactory.Node("Glyph", item.Node);
            glyph.Node.AddComponent(new ActionGlyph { icon = icon, size = 60 });
            glyph.Sized(60, 64);
            var label = Kit.Text("Label", item.Node, key, TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleLeft, fit: true, wrap: false);
            label.Sized(flexibleWidth: 0);
            label.Node.AddComponent(new PreferredTextWidth { label = label, max = 320 });
        }
        return row;
    }

    /// <summary>A strip of tabs between the glyphs of the shoulder buttons (or their keys) that switch them:
    /// returns the strip's node (the tab row, its children share the width) and the whole strip.</summary>
    public static (RectTransform tabs, RectTransform strip) TabStrip(Node parent, Vector2 at, Vector2 size)
    {
        var tabs = UIFactory.Node("Tabs", parent);
        tabs.Place(Vector2.Zero, size, at, Vector2.Zero);
        var glyphL = UIFactory.Node("TabLeft", tabs.Node);
        glyphL.Place(new Vector2(0, 0.5f), new Vector2(64, 64), Vector2.Zero, new Vector2(0, 0.5f));
        glyphL.Node.AddComponent(new ActionGlyph { icon = IconType.Tab_L, size = 56 });
        var glyphR = UIFactory.Node("TabRight", tabs.Node);
        glyphR.Place(new Vector2(1, 0.5f), new Vector2(64, 64), Vector2.Zero, new Vector2(1, 0.5f));
        glyphR.Node.AddComponent(new ActionGlyph { icon = IconType.Tab_R, size = 56 });
        var strip = Kit.Row("Strip", tabs.Node, Spacing.S);
        strip.Stretch(88, 0, 88, 0);
        strip.Node.GetComponent<HorizontalLayoutGroup>()!.childForceExpandWidth = true;
        return (tabs, strip);
    }

    /// <summary>A screen's feedback: the content slides in from below (open) or out to the side (profile).</summary>
    public static FeedbackPlayer Slide(string name, Node parent, Vector2 from, Vector2 to, float seconds = 0.22f)
    {
        var player = new Node(name, parent).AddComponent<FeedbackPlayer>();
        player.unscaledTime = true;
        player.Add(new PositionStep { space = PositionSpace.Anchored, mode = ValueMode.FromTo, from = new Vector3(from, 0), to = new Vector3(to, 0), duration = seconds, ease = Ease.OutQuad });
        return player;
    }

    /// <summary>Every control of a screen is driven by the screen itself: the event system's own navigation leaves them alone.</summary>
    public static void NoAutoNavigation(Node root)
    {
        foreach (var s in root.GetComponentsInChildren<Selectable>(includeInactive: true))
            s.navigation.mode = Navigation.Mode.None;
    }

    /// <summary>Two buttons side by side at the bottom of a card (back and the main action).</summary>
    public static (CustomButton back, CustomButton main) Actions(Node parent, string backName, string backKey, string mainName, string mainKey, string mainIcon)
    {
        var row = KitDialogs.ButtonRow("Actions", parent);
        row.Sized(height: 116);
        var back = Kit.SecondaryButton(backName, row.Node, backKey, null, Icons.Back).Sized(0, 116, 1);
        var main = Kit.PrimaryButton(mainName, row.Node, mainKey, null, mainIcon).Sized(0, 116, 1);
        return (back, main);
    }
}

/// <summary>Gives a label the width its text takes (up to a limit), for rows that lay labels out one after another.</summary>
public sealed class PreferredTextWidth : Component
{
    public Label label = null!;
    public float max = 400;

    protected override void LateUpdate()
    {
        if (label is null || label.IsDestroyed) return;
        // The width at the largest size: a text shrunk to fit must not narrow its own box.
        float largest = label.GetComponent<TextFit>() is { } fit && label.fontSize > 0 ? fit.maxSize / label.fontSize : 1;
        float w = MathF.Min(max, label.preferredSize.X * largest + 4);
        var e = label.Node.GetComponent<LayoutElement>();
        if (e is not null && MathF.Abs(e.preferredWidth - w) > 0.5f)
        {
            e.preferredWidth = w;
            e.minWidth = w;
        }
    }
}
