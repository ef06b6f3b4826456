using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;

namespace Quorvel.UI.Kit;

/// <summary>
/// Builders of the common pieces of every screen. Sizes are canvas units of the reference canvases; texts are
/// translation keys (shown through the label localiser) unless a builder says otherwise; colours and sizes come
/// from <see cref="Palette"/>, <see cref="TypeScale"/>, <see cref="Spacing"/> and <see cref="Shape"/>.
/// </summary>
public static class Kit
{
    public static readonly Vector2 PortraitReference = new(1080, 1920);
    public static readonly Vector2 LandscapeReference = new(1920, 1080);

    static ColorBlock Tints => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.1f, 1.1f, 1.1f),
        pressedColor = new Color(0.8f, 0.8f, 0.8f),
        selectedColor = new Color(1.06f, 1.06f, 1.06f),
        disabledColor = new Color(0.5f, 0.5f, 0.55f, 0.55f),
        colorMultiplier = 1,
    };

    // Canvases and areas -----------------------------------------------------------------------------------

    /// <summary>A root canvas that fits its reference rectangle in any window (portrait or landscape reference).</summary>
    public static KitCanvas Canvas(string name, Node? parent, bool portrait, int sortingOrder = 0, bool modal = false)
    {
        var canvas = UIFactory.Canvas(name, parent, portrait ? PortraitReference : LandscapeReference, 0, sortingOrder);
        var group = canvas.Node.AddComponent<CanvasGroup>();
        return canvas.Node.AddComponent(new KitCanvas { canvas = canvas, group = group, modal = modal });
    }

    /// <summary>A full-bleed background: the table's dark tone with a lighter band towards the top.</summary>
    public static Image Backdrop(Node parent, string name = "Backdrop")
    {
        var img = UIFactory.Image(name, parent, Color.white, null, Gradient);
        img.rectTransform.Stretch();
        img.raycastTarget = false;
        return img;
    }

    static Sprite? gradient;

    /// <summary>The backdrop's gradient, for opaque sheets laid over a screen.</summary>
    public static Sprite BackdropSprite => Gradient;

    static Sprite Gradient => gradient ??= Sprite.FromFunction("Kit Gradient", 4, 128, (x, y) =>
    {
        float t = y / 127f;
        return Color.Lerp(Palette.BackgroundHigh, Palette.Background, MathF.Pow(t, 0.7f));
    });

    /// <summary>The screen behind a pop-up, darkened; it takes the pointer so nothing behind is pressed.</summary>
    public static Image Scrim(Node parent, string name = "Scrim")
    {
        var img = UIFactory.Image(name, parent, Palette.Scrim);
        img.rectTransform.Stretch();
        return img;
    }

    /// <summary>
    /// A centred column as tall as its parent and at most <paramref name="maxWidth"/> wide, laying its children
    /// out from the top (give children a size with <see cref="Sized"/>).
    /// </summary>
    public static RectTransform Column(string name, Node parent, float maxWidth = Shape.ColumnWidth, float spacing = Spacing.M,
        TextAnchor alignment = TextAnchor.UpperCenter, float top = 0, float bottom = 0)
    {
        var rt = UIFactory.Node(name, parent);
        rt.anchorMin = new Vector2(0.5f, 0);
        rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(maxWidth, -(top + bottom));
        rt.anchoredPosition = new Vector2(0, (top - bottom) / 2);
        var v = rt.Node.AddComponent<VerticalLayoutGroup>();
        v.spacing = spacing;
        v.childAlignment = alignment;
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = true;
        return rt;
    }

    /// <summary>A row laying its children out from the left, centred vertically.</summary>
    public static RectTransform Row(string name, Node parent, float spacing = Spacing.S, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = UIFactory.Node(name, parent);
        var h = rt.Node.AddComponent<HorizontalLayoutGroup>();
        h.spacing = spacing;
        h.childAlignment = alignment;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        return rt;
    }

    /// <summary>Gives a node its size in a layout group (a negative value leaves that axis to the group).</summary>
    public static T Sized<T>(this T c, float width = -1, float height = -1, float flexibleWidth = -1) where T : Component
    {
        var e = c.Node.GetComponent<LayoutElement>() ?? c.Node.AddComponent<LayoutElement>();
        e.preferredWidth = width;
        e.minWidth = width;
        e.preferredHeight = height;
        e.minHeight = height;
        e.flexibleWidth = flexibleWidth;
        if (c.Node.GetComponent<RectTransform>() is { } rt)
            rt.sizeDelta = new Vector2(width >= 0 ? width : rt.sizeDelta.X, height >= 0 ? height : rt.sizeDelta.Y);
        return c;
    }

    /// <summary>An empty node that takes a share of the spare height of a column (or a fixed height).</summary>
    public static RectTransform Spacer(Node parent, float height = 0, float flexible = 1)
    {
        var rt = UIFactory.Node("Spacer", parent);
        rt.Node.AddComponent(new LayoutElement { minHeight = height, preferredHeight = height, flexibleHeight = flexible });
        return rt;
    }

    /// <summary>Takes a node out of its parent's layout group (it keeps its own anchors).</summary>
    public static T Free<T>(this T c) where T : Component
    {
        var e = c.Node.GetComponent<LayoutElement>() ?? c.Node.AddComponent<LayoutElement>();
        e.ignoreLayout = true;
        return c;
    }

    // Surfaces ---------------------------------------------------------------------------------------------

    /// <summary>A rounded panel (the surface of pop-ups and screens) with a soft shadow.</summary>
    public static Image Panel(string name, Node parent, Color? color = null, float radius = Shape.Radius)
    {
        var rt = UIFactory.Node(name, parent);
        var shadow = UIFactory.Image("Shadow", rt.Node, new Color(0, 0, 0, 0.45f), null, Shapes.Soft);
        shadow.type = Image.Type.Sliced;
        shadow.pixelsPerUnitMultiplier = Shapes.RadiusMultiplier(radius * 2);
        shadow.rectTransform.Stretch(-24, -16, -24, -40);
        shadow.rectTransform.drawnBehindParent = true;
        shadow.raycastTarget = false;
        shadow.Free();
        var img = rt.Node.AddComponent<Image>().Round(color ?? Palette.Surface, radius);
        return img;
    }

    /// <summary>A raised card on a panel.</summary>
    public static Image Card(string name, Node parent) =>
        UIFactory.Image(name, parent, Palette.SurfaceRaised).Round(Palette.SurfaceRaised, Shape.SmallRadius);

    /// <summary>A small round mark (a red dot, or a pill with a short text that is shown as given).</summary>
    public static Image Badge(string name, Node parent, string? text = null, Color? color = null)
    {
        float h = text is null ? 36 : 52;
        var img = UIFactory.Image(name, parent, color ?? Palette.Danger, new Vector2(text is null ? h : Math.Max(h, 24 + text.Length * 26), h));
        img.Round(color ?? Palette.Danger, h / 2);
        img.raycastTarget = false;
        if (text is not null)
        {
            var l = Text("Text", img.Node, text, TypeScale.Caption, Palette.Text, TextAnchor.MiddleCenter, localize: false);
            l.rectTransform.Stretch(8, 0, 8, 0);
        }
        return img;
    }

    /// <summary>A rounded outline filling its parent (a mark, a border), which takes no pointer.</summary>
    public static Image Outline(string name, Node parent, Color color, float radius = Shape.Radius)
    {
        var edge = UIFactory.Image(name, parent, color, null, Shapes.Ring);
        edge.type = Image.Type.Sliced;
        edge.fillCenter = false;
        edge.pixelsPerUnitMultiplier = Shapes.RadiusMultiplier(radius);
        edge.rectTransform.Stretch();
        edge.raycastTarget = false;
        return edge;
    }

    // Text and icons ---------------------------------------------------------------------------------------

    /// <summary>
    /// A label. With <paramref name="localize"/> the text is a translation key the label shows in the current
    /// language; otherwise it is shown as given (escape players' texts with <see cref="Label.Escape"/>).
    /// With <paramref name="fit"/> the size shrinks until the text fits its box.
    /// </summary>
    public static Label Text(string name, Node parent, string text, float size = TypeScale.Body, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool localize = true, bool fit = false, bool wrap = true)
    {
        var l = UIFactory.Label(name, parent, text, size, null, alignment, color ?? Palette.Text);
        l.raycastTarget = false;
        l.wrap = wrap;
        l.lineSpacing = 1.2f;
        if (localize) l.Node.AddComponent(new ForceID { id = text });
        if (fit) l.Node.AddComponent(new TextFit { label = l, maxSize = size, minSize = Math.Min(size, TypeScale.Minimum) });
        return l;
    }

    /// <summary>An icon from the icon font (see <see cref="Icons"/>).</summary>
    public static Label Icon(string name, Node parent, string icon, float size, Color? color = null)
    {
        var l = UIFactory.Label(name, parent, Icons.Glyph(icon), size, new Vector2(size, size), TextAnchor.MiddleCenter, color ?? Palette.Text);
        l.font = Icons.Font;
        l.wrap = false;
        l.richText = false;
        l.raycastTarget = false;
        return l;
    }

    /// <summary>Draws a button picture: an icon glyph, a round cap with a caption, or a sprite by key.</summary>
    public static Node Picture(string name, Node parent, IconSprite picture, float size, Color? color = null)
    {
        if (picture.Glyph.Length > 0) return Icon(name, parent, picture.Glyph, size, color).Node;
        if (picture.Caption.Length > 0)
        {
            var cap = UIFactory.Image(name, parent, Palette.SurfaceRaised, new Vector2(size, size), Shapes.Disc);
            cap.raycastTarget = false;
            var t = Text("Caption", cap.Node, picture.Caption, size * 0.45f, color ?? Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
            t.rectTransform.Stretch(size * 0.12f, 0, size * 0.12f, 0);
            return cap.Node;
        }
        var img = UIFactory.Image(name, parent, Color.white, new Vector2(size, size));
        img.raycastTarget = false;
        img.preserveAspect = true;
        GameGlobal.Instance.global.LoadAsset<Sprite>(picture.SpriteKey, s => { if (!img.IsDestroyed) img.sprite = s; });
        return img.Node;
    }

    // Buttons ----------------------------------------------------------------------------------------------

    /// <summary>The main action of a screen: a gold, rounded button with a label (and an icon before it).</summary>
    public static CustomButton PrimaryButton(string name, Node parent, string textKey, Action? onClick = null, string? icon = null) =>
        TextButton(name, parent, textKey, onClick, icon, Palette.Primary, Palette.OnPrimary, outline: false);

    /// <summary>A second action: a quiet button with a thin outline.</summary>
    public static CustomButton SecondaryButton(string name, Node parent, string textKey, Action? onClick = null, string? icon = null) =>
        TextButton(name, parent, textKey, onClick, icon, Palette.SurfaceRaised, Palette.Text, outline: true);

    static CustomButton TextButton(string name, Node parent, string textKey, Action? onClick, string? icon, Color fill, Color ink, bool outline)
    {
        var (button, bg) = ButtonBase(name, parent, new Vector2(Shape.ColumnWidth, Shape.ButtonHeight), fill, Shape.Radius);
        if (outline) Outline("Outline", bg.Node, Palette.Outline);
        var content = UIFactory.Node("Content", bg.Node);
        content.Stretch(Spacing.L, 0, Spacing.L, 0);
        var row = content.Node.AddComponent<HorizontalLayoutGroup>();
        row.spacing = Spacing.S;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = true;
        if (icon is not null) Icon("Icon", content.Node, icon, 64, ink).Sized(64);
        var label = Text("Text", content.Node, textKey, TypeScale.Button, ink, TextAnchor.MiddleCenter, fit: true, wrap: false);
        label.fontStyle = FontStyle.Bold;
        label.Sized(flexibleWidth: 0);
        label.Node.AddComponent(new FitWidth { label = label, box = content, reserved = icon is null ? 0 : 64 + Spacing.S });
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round button holding one icon.</summary>
    public static CustomButton IconButton(string name, Node parent, string icon, Action? onClick = null, float size = Shape.IconButton, bool filled = false)
    {
        var (button, bg) = ButtonBase(name, parent, new Vector2(size, size), filled ? Palette.Primary : Palette.SurfaceRaised, size / 2);
        var glyph = Icon("Icon", bg.Node, icon, size * 0.55f, filled ? Palette.OnPrimary : Palette.Text);
        glyph.rectTransform.Stretch();
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A row of a list: an optional icon, a label, and a chevron when it opens something.</summary>
    public static CustomButton ListRow(string name, Node parent, string textKey, string? icon = null, Action? onClick = null, bool chevron = true)
    {
        var (button, bg) = ButtonBase(name, parent, new Vector2(Shape.ColumnWidth, Shape.RowHeight), Palette.SurfaceRaised, Shape.SmallRadius);
        float left = Spacing.M;
        if (icon is not null)
        {
            var i = Icon("Icon", bg.Node, icon, 64, Palette.Accent);
            i.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(Spacing.M, 0), new Vector2(0, 0.5f));
            left += 64 + Spacing.M;
        }
        var label = Text("Text", bg.Node, textKey, TypeScale.Body, Palette.Text, TextAnchor.MiddleLeft, fit: true, wrap: false);
        label.rectTransform.Stretch(left, 0, chevron ? 96 : Spacing.M, 0);
        if (chevron)
        {
            var c = Icon("Chevron", bg.Node, Icons.TabRight, 60, Palette.TextMuted);
            c.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(60, 60), new Vector2(-Spacing.M, 0), new Vector2(1, 0.5f));
        }
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A row with a label and a switch; the row's button flips it (join a group for one-of-many rows).</summary>
    public static ToggleElement ToggleRow(string name, Node parent, string textKey, CustomToggleGroup? group = null)
    {
        var (button, bg) = ButtonBase(name, parent, new Vector2(Shape.ColumnWidth, Shape.RowHeight), Palette.SurfaceRaised, Shape.SmallRadius);
        var label = Text("Text", bg.Node, textKey, TypeScale.Body, Palette.Text, TextAnchor.MiddleLeft, fit: true, wrap: false);
        label.rectTransform.Stretch(Spacing.M, 0, 170, 0);
        var track = UIFactory.Image("Switch", bg.Node, Palette.Outline, new Vector2(120, 68));
        track.Round(Palette.Outline, 34);
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(120, 68), new Vector2(-Spacing.M, 0), new Vector2(1, 0.5f));
        var knob = UIFactory.Image("Knob", track.Node, Palette.Text, new Vector2(52, 52), Shapes.Disc);
        knob.raycastTarget = false;
        knob.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(8, 0), new Vector2(0, 0.5f));
        var toggle = button.Node.AddComponent(new ToggleElement { btn = button, toogleGroup = group });
        toggle.onValueChanged.AddListener(on =>
        {
            track.color = on ? Palette.Primary : Palette.Outline;
            knob.rectTransform.anchorMin = knob.rectTransform.anchorMax = knob.rectTransform.pivot = new Vector2(on ? 1 : 0, 0.5f);
            knob.rectTransform.anchoredPosition = new Vector2(on ? -8 : 8, 0);
        });
        return toggle;
    }

    /// <summary>
    /// The parts every kit button shares: the node with its <see cref="CustomButton"/>, its rounded background
    /// (the tinted graphic), its focus ring and its press answer.
    /// </summary>
    public static (CustomButton button, Image background) ButtonBase(string name, Node parent, Vector2 size, Color fill, float radius)
    {
        var (rt, bg, ring) = ButtonShell(name, parent, size, fill, radius);
        return (Finish(rt, bg, ring, new CustomButton()), bg);
    }

    /// <summary>A button's node, rounded background and (hidden) focus ring, before its button component is added.</summary>
    public static (RectTransform rt, Image background, Image ring) ButtonShell(string name, Node parent, Vector2 size, Color fill, float radius)
    {
        var rt = UIFactory.Node(name, parent, size);
        var bg = rt.Node.AddComponent<Image>().Round(fill, radius);
        var ring = UIFactory.Image("Focus", rt.Node, Palette.Focus, null, Shapes.Ring);
        ring.type = Image.Type.Sliced;
        ring.fillCenter = false;
        ring.pixelsPerUnitMultiplier = Shapes.RadiusMultiplier(radius + Shape.FocusWidth * 2);
        ring.rectTransform.Stretch(-Shape.FocusWidth * 2, -Shape.FocusWidth * 2, -Shape.FocusWidth * 2, -Shape.FocusWidth * 2);
        ring.raycastTarget = false;
        ring.Enabled = false;
        return (rt, bg, ring);
    }

    /// <summary>Adds a button component (of any kind of <see cref="CustomButton"/>) to a shell, with the kit's tints and press answer.</summary>
    public static T Finish<T>(RectTransform rt, Image background, Image ring, T button) where T : CustomButton
    {
        button.targetGraphic = background;
        button.colors = Tints;
        rt.Node.AddComponent(button);
        rt.Node.AddComponent(new ButtonLook { button = button, focusRing = ring });
        return button;
    }

    // Bars and toasts --------------------------------------------------------------------------------------

    /// <summary>A bar across the top of a screen: a back button (when given an action) and the title.</summary>
    public static RectTransform TitleBar(string name, Node parent, string titleKey, Action? onBack = null)
    {
        var bar = UIFactory.Node(name, parent);
        bar.anchorMin = new Vector2(0, 0);
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        bar.sizeDelta = new Vector2(0, Shape.TitleBarHeight);
        bar.anchoredPosition = Vector2.Zero;
        float side = Shape.IconButton + Spacing.M * 2;
        if (onBack is not null)
        {
            var back = IconButton("Back", bar.Node, Icons.Back, onBack);
            back.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(Shape.IconButton, Shape.IconButton), new Vector2(Spacing.M, 0), new Vector2(0, 0.5f));
        }
        var title = Text("Title", bar.Node, titleKey, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Stretch(side, 0, side, 0);
        return bar;
    }

    /// <summary>
    /// A toast waiting just below the bottom of its canvas (<see cref="AllertObject.Show"/> slides it up into view,
    /// its whole height above the edge, with a message shown as given).
    /// </summary>
    public static AllertObject Toast(string name, Node parent)
    {
        const float height = AllertObject.Rise - Spacing.S;
        var rt = UIFactory.Node(name, parent);
        rt.Place(new Vector2(0.5f, 1), new Vector2(Shape.ColumnWidth, height), Vector2.Zero, new Vector2(0.5f, 0));
        var bg = rt.Node.AddComponent<Image>().Round(Palette.SurfaceRaised, height / 2);
        bg.raycastTarget = false;
        var label = Text("Text", rt.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true);
        label.rectTransform.Stretch(Spacing.L, 0, Spacing.L, 0);
        return rt.Node.AddComponent<AllertObject>();
    }
}

// Dialogs -----------------------------------------------------------------------------------------------

public static class KitDialogs
{
    /// <summary>
    /// A centred panel whose height follows its content: returns the panel and the column inside it (padding,
    /// spacing and a vertical layout that sizes each child by its preferred height).
    /// </summary>
    public static (Image panel, RectTransform column) Dialog(string name, Node parent, float width = Shape.PopUpWidth)
    {
        var panel = Kit.Panel(name, parent);
        var rt = panel.rectTransform;
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(width, 400), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var v = panel.Node.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset((int)Spacing.L, (int)Spacing.L, (int)Spacing.L + 8, (int)Spacing.L);
        v.spacing = Spacing.M;
        v.childAlignment = TextAnchor.UpperCenter;
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = true;
        panel.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        return (panel, rt);
    }

    /// <summary>A row of buttons sharing its width equally (give each button <c>Sized(height: Shape.ButtonHeight, flexibleWidth: 1)</c>).</summary>
    public static RectTransform ButtonRow(string name, Node parent)
    {
        var rt = UIFactory.Node(name, parent);
        var h = rt.Node.AddComponent<HorizontalLayoutGroup>();
        h.spacing = Spacing.S + 4;
        h.childAlignment = TextAnchor.MiddleCenter;
        h.childForceExpandWidth = true;
        h.childForceExpandHeight = false;
        rt.Sized(height: Shape.ButtonHeight);
        return rt;
    }

    /// <summary>A button sized for a <see cref="ButtonRow"/>.</summary>
    public static CustomButton InRow(this CustomButton b) => b.Sized(0, Shape.ButtonHeight, 1);

    /// <summary>A feedback that fades a group in (from 0) or out (to 0) over a short time.</summary>
    public static Quorvel.Engine.Feedbacks.FeedbackPlayer Fade(string name, Node parent, CanvasGroup group, bool fadeIn, float seconds = 0.16f)
    {
        var player = new Node(name, parent).AddComponent<Quorvel.Engine.Feedbacks.FeedbackPlayer>();
        player.unscaledTime = true;
        player.Add(new Quorvel.Engine.Feedbacks.AlphaStep
        {
            target = group,
            mode = Quorvel.Engine.Feedbacks.ValueMode.FromTo,
            from = fadeIn ? 0 : 1,
            to = fadeIn ? 1 : 0,
            duration = seconds,
            ease = Quorvel.Engine.Tweening.Ease.OutQuad,
        });
        return player;
    }
}

/// <summary>Gives a button's label the width its row can spare, so the text fits or shrinks instead of running over.</summary>
public sealed class FitWidth : Component
{
    public Label label = null!;
    public RectTransform box = null!;
    public float reserved;

    protected override void LateUpdate()
    {
        if (label is null || box is null) return;
        float room = MathF.Max(0, box.Size.X - reserved);
        // The width at the largest size (widths grow with the size), so a shrunk text does not narrow its own box.
        float largest = label.GetComponent<TextFit>() is { } fit && label.fontSize > 0 ? fit.maxSize / label.fontSize : 1;
        float want = MathF.Min(room, label.preferredSize.X * largest + 2);
        var e = label.Node.GetComponent<LayoutElement>();
        if (e is not null && e.preferredWidth != want)
        {
            e.preferredWidth = want;
            e.minWidth = want;
        }
    }
}
