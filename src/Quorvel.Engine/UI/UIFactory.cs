/*
 * Assembles ready-to-use controls as node trees: each method makes a root through Node, adds
 * background and child graphics, attaches the control component and wires its references to those
 * parts. Node, Image and Label are the building blocks the larger methods share, and ScrollView
 * also reuses Scrollbar. Children are created back to front, because layout draws siblings in tree
 * order. Default colours are read from the palette and the rounded sprite is shared, while sizes
 * and insets are literal numbers that depend on one another within a method. Callers get the
 * component back and reach the nodes through it.
 */
using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// Builds the standard controls in code, with a plain default look (a rounded, nine-sliced frame drawn by
/// code). Every part is an ordinary node that screens may restyle. Sizes are in canvas units.
/// </summary>
public static class UIFactory
{
    /// <summary>The default colours; they belong to the engine loop, so a fresh loop starts from the plain look.</summary>
    sealed class Palette
    {
        public Color panel = new(0.16f, 0.18f, 0.24f);
        public Color control = new(0.92f, 0.93f, 0.95f);
        public Color accent = new(0.25f, 0.55f, 0.95f);
        public Color text = new(0.1f, 0.1f, 0.12f);
        public Color lightText = new(0.95f, 0.95f, 0.97f);
    }

    /// <summary>
    /// Colours are read when a control is built, so changing the palette affects later controls and
    /// leaves existing ones as they are.
    /// </summary>
    static readonly LoopLocal<Palette> palette = new(() => new Palette());

    public static Color PanelColor { get => palette.Value.panel; set => palette.Value.panel = value; }
    public static Color ControlColor { get => palette.Value.control; set => palette.Value.control = value; }
    public static Color AccentColor { get => palette.Value.accent; set => palette.Value.accent = value; }
    public static Color TextColor { get => palette.Value.text; set => palette.Value.text = value; }
    public static Color LightTextColor { get => palette.Value.lightText; set => palette.Value.lightText = value; }

    /// <summary>
    /// Made on first use and then shared by all the controls built here. It is static, so unlike
    /// the palette it isn't kept per loop.
    /// </summary>
    static Sprite? rounded;

    /// <summary>A white rounded rectangle with 10-pixel nine-slice borders.</summary>
    public static Sprite RoundedSprite => rounded ??= MakeRounded(32, 10);

    static Sprite MakeRounded(int size, int radius)
    {
        return Sprite.FromFunction("UI Rounded", size, size, (x, y) =>
        {
            // The nearest point of the inner rectangle that is inset by the radius. For pixels
            // outside the corner squares at least one coordinate equals the pixel's own, so the
            // distance is measured straight to the edge.
            float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
            float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            // Alpha fades over one pixel at the rim. With radius 10, pixel (3, 3) is 9.19 from the
            // corner centre and is opaque, (2, 3) is 9.92 away and gets about 0.58, and (0, 0) at
            // 13.4 is clear. White lets each image's own colour show.
            float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            return new Color(1, 1, 1, a);
        }, new Vector4(radius, radius, radius, radius));
    }

    static Node N(string name, Node? parent) => new(name, parent);

    /// <summary>A root canvas scaled from a reference resolution.</summary>
    public static Canvas Canvas(string name = "Canvas", Node? parent = null, Vector2? referenceResolution = null, float match = 0.5f, int sortingOrder = 0)
    {
        var n = N(name, parent);
        n.AddComponent<RectTransform>();
        var c = n.AddComponent<Canvas>();
        // Without a reference resolution the canvas keeps its default scale mode, and the match
        // argument has no effect.
        if (referenceResolution is { } r)
        {
            // The UI prefix is needed because, inside this class, the plain name Canvas in an
            // expression finds the method above. The same holds for Image, Slider and InputField
            // below.
            c.scaleMode = UI.Canvas.ScaleMode.ScaleWithScreenSize;
            c.referenceResolution = r;
            c.matchWidthOrHeight = match;
        }
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty UI node (no graphic).</summary>
    public static RectTransform Node(string name, Node parent, Vector2? size = null)
    {
        var rt = RectTransform.Create(name, parent);
        // With no size given, sizeDelta stays as created; such callers go on to stretch the
        // rectangle or set its anchors themselves.
        if (size is { } s) rt.sizeDelta = s;
        return rt;
    }

    public static Image Image(string name, Node parent, Color color, Vector2? size = null, Sprite? sprite = null)
    {
        var rt = Node(name, parent, size);
        // The image type isn't set here. Callers passing the rounded sprite switch it to Sliced
        // themselves, so the corners keep their shape when the rectangle is stretched.
        var img = rt.Node.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A rounded panel filling its parent (give margins to inset it).</summary>
    public static Image Panel(string name, Node parent, Color? color = null, float margin = 0)
    {
        var img = Image(name, parent, color ?? PanelColor, null, RoundedSprite);
        img.type = UI.Image.Type.Sliced;
        img.rectTransform.Stretch(margin, margin, margin, margin);
        return img;
    }

    public static Label Label(string name, Node parent, string text, float fontSize = 24, Vector2? size = null, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        // The default height is one and a half times the font size, so 24 gives 36. The default
        // colour is the light one, for dark panels; controls with a light face pass TextColor
        // instead.
        var rt = Node(name, parent, size ?? new Vector2(200, fontSize * 1.5f));
        var l = rt.Node.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.alignment = alignment;
        l.color = color ?? LightTextColor;
        return l;
    }

    public static Button Button(string name, Node parent, string text, Vector2? size = null, Action? onClick = null)
    {
        var rt = Node(name, parent, size ?? new Vector2(200, 56));
        var bg = rt.Node.AddComponent(new Image { sprite = RoundedSprite, type = UI.Image.Type.Sliced, color = ControlColor });
        var b = rt.Node.AddComponent<Button>();
        b.targetGraphic = bg;
        b.colors = Colors();
        var label = Label("Text", rt.Node, text, 24, null, TextAnchor.MiddleCenter, TextColor);
        label.rectTransform.Stretch(8, 4, 8, 4);
        // Taken out of hit testing so that a press on the text lands on the background, which
        // shares its node with the button.
        label.raycastTarget = false;
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Each call returns a new block, so restyling one control's states leaves the others alone.
    /// </summary>
    static ColorBlock Colors() => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.85f, 0.9f, 1f),
        pressedColor = new Color(0.65f, 0.75f, 0.95f),
        selectedColor = new Color(0.8f, 0.88f, 1f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.6f),
        colorMultiplier = 1,
    };

    public static Toggle Toggle(string name, Node parent, string text, ToggleGroup? group = null, bool isOn = false, Vector2? size = null)
    {
        var rt = Node(name, parent, size ?? new Vector2(220, 40));
        var t = rt.Node.AddComponent<Toggle>();
        var box = Image("Background", rt.Node, ControlColor, new Vector2(32, 32), RoundedSprite);
        box.type = UI.Image.Type.Sliced;
        // The box sits at the left edge, centred vertically. The label's left inset of 42 below is
        // this width of 32 plus a gap of 10, so change the two together.
        box.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 32), Vector2.Zero, new Vector2(0, 0.5f));
        var mark = Image("Checkmark", box.Node, AccentColor, null, RoundedSprite);
        mark.type = UI.Image.Type.Sliced;
        mark.rectTransform.Stretch(6, 6, 6, 6);
        mark.raycastTarget = false;
        var label = Label("Label", rt.Node, text, 22);
        label.rectTransform.Stretch(42, 0, 0, 0);
        t.targetGraphic = box;
        t.graphic = mark;
        t.colors = Colors();
        // The starting state is set without raising the change event, after the mark has been
        // assigned and before the group is, so building a toggle that is on neither notifies
        // listeners nor passes through the group.
        t.SetIsOnWithoutNotify(isOn);
        t.ShowMark();
        t.group = group;
        return t;
    }

    public static Slider Slider(string name, Node parent, Vector2? size = null, float min = 0, float max = 1, float value = 0)
    {
        var rt = Node(name, parent, size ?? new Vector2(300, 32));
        var track = Image("Background", rt.Node, new Color(0.35f, 0.38f, 0.45f), null, RoundedSprite);
        track.type = UI.Image.Type.Sliced;
        // Insets of 10 above and below leave a track 12 thick in the default height of 32.
        track.rectTransform.Stretch(0, 10, 0, 10);
        var fillArea = Node("Fill Area", rt.Node);
        fillArea.Stretch(5, 10, 15, 10);
        var fill = Image("Fill", fillArea.Node, AccentColor, null, RoundedSprite);
        fill.type = UI.Image.Type.Sliced;
        // The negative insets make the fill 5 longer than its anchors at each end. In a 300-wide
        // slider the fill area runs from 5 to 285, so the fill covers 0 to 10 when empty and 0 to
        // 290 when full; both ends stay under the handle.
        fill.rectTransform.Stretch(-5, 0, -5, 0);
        fill.raycastTarget = false;
        var handleArea = Node("Handle Slide Area", rt.Node);
        // The inset is half the handle's width of 24, so the handle stays within the control: its
        // centre travels from 12 to 288 in a 300-wide slider. This node comes after the fill area
        // so that the handle draws on top.
        handleArea.Stretch(12, 0, 12, 0);
        var handle = Image("Handle", handleArea.Node, ControlColor, null, RoundedSprite);
        handle.type = UI.Image.Type.Sliced;
        handle.rectTransform.anchorMin = new Vector2(0, 0);
        handle.rectTransform.anchorMax = new Vector2(0, 1);
        // The width is fixed and the height follows the area through the vertical anchors. The
        // slider moves only the horizontal anchors, so this size survives.
        handle.rectTransform.sizeDelta = new Vector2(24, 0);
        var s = rt.Node.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.targetGraphic = handle;
        s.colors = Colors();
        s.minValue = min;
        s.maxValue = max;
        // The range has to be set first, because the value is clamped on entry: 5 in a 0 to 10
        // slider would be cut to 1 under the default maximum.
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static Scrollbar Scrollbar(string name, Node parent, bool vertical, Vector2? size = null)
    {
        var rt = Node(name, parent, size ?? (vertical ? new Vector2(16, 200) : new Vector2(200, 16)));
        var bg = rt.Node.AddComponent(new Image { sprite = RoundedSprite, type = UI.Image.Type.Sliced, color = new Color(0.3f, 0.33f, 0.4f) });
        var area = Node("Sliding Area", rt.Node);
        area.Stretch(2, 2, 2, 2);
        var handle = Image("Handle", area.Node, ControlColor, null, RoundedSprite);
        handle.type = UI.Image.Type.Sliced;
        // Fills the area for now. The scrollbar then rewrites the anchors along its own axis,
        // leaving the handle at full thickness across it.
        handle.rectTransform.Stretch();
        var sb = rt.Node.AddComponent<Scrollbar>();
        sb.handleRect = handle.rectTransform;
        sb.targetGraphic = handle;
        sb.colors = Colors();
        sb.direction = vertical ? UI.Slider.Direction.BottomToTop : UI.Slider.Direction.LeftToRight;
        _ = bg;
        return sb;
    }

    /// <summary>A scroll view: a masked viewport with a content column (vertical layout, sized to fit) and a vertical scroll bar.</summary>
    public static ScrollRect ScrollView(string name, Node parent, Vector2? size = null, float spacing = 6)
    {
        var rt = Node(name, parent, size ?? new Vector2(300, 300));
        rt.Node.AddComponent(new Image { sprite = RoundedSprite, type = UI.Image.Type.Sliced, color = new Color(0.1f, 0.11f, 0.15f) });
        var scroll = rt.Node.AddComponent<ScrollRect>();
        var viewport = Node("Viewport", rt.Node);
        // The right inset of 24 leaves room for the bar, which is 16 wide and ends 4 from the
        // edge, with a gap of 4 between them.
        viewport.Stretch(6, 6, 24, 6);
        viewport.Node.AddComponent<RectMask>();
        var content = Node("Content", viewport.Node);
        // Anchored and pivoted at the viewport's top edge, where y is 0, so the content grows
        // downward as rows are added. Its width follows the viewport, and the size fitter
        // overwrites its height during layout.
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(1, 0);
        content.pivot = new Vector2(0.5f, 0);
        content.sizeDelta = new Vector2(0, 0);
        var vlg = content.Node.AddComponent<VerticalLayoutGroup>();
        vlg.spacing = spacing;
        vlg.childForceExpandHeight = false;
        content.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        var bar = Scrollbar("Scrollbar Vertical", rt.Node, true);
        bar.rectTransform.anchorMin = new Vector2(1, 0);
        bar.rectTransform.anchorMax = new Vector2(1, 1);
        bar.rectTransform.pivot = new Vector2(1, 0.5f);
        // Replaces the size given by Scrollbar. The bar is anchored to the full height, so -12
        // makes it 12 shorter than the view, or 6 clear at each end.
        bar.rectTransform.sizeDelta = new Vector2(16, -12);
        bar.rectTransform.anchoredPosition = new Vector2(-4, 0);
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.verticalScrollbar = bar;
        return scroll;
    }

    public static InputField InputField(string name, Node parent, string placeholder = "", Vector2? size = null, InputField.ContentType type = UI.InputField.ContentType.Standard)
    {
        var rt = Node(name, parent, size ?? new Vector2(300, 48));
        var bg = rt.Node.AddComponent(new Image { sprite = RoundedSprite, type = UI.Image.Type.Sliced, color = ControlColor });
        var area = Node("Text Area", rt.Node);
        area.Stretch(12, 6, 12, 6);
        // Clips both labels to the inset area, so long text doesn't run over the frame.
        area.Node.AddComponent<RectMask>();
        var ph = Label("Placeholder", area.Node, placeholder, 22, null, TextAnchor.MiddleLeft, new Color(0.45f, 0.45f, 0.5f));
        ph.rectTransform.Stretch();
        ph.raycastTarget = false;
        // Shows the placeholder literally, even if it contains markup.
        ph.richText = false;
        var text = Label("Text", area.Node, "", 22, null, TextAnchor.MiddleLeft, TextColor);
        text.rectTransform.Stretch();
        text.raycastTarget = false;
        var f = rt.Node.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.colors = Colors();
        f.textComponent = text;
        f.placeholder = ph;
        f.contentType = type;
        return f;
    }

    public static Dropdown Dropdown(string name, Node parent, IEnumerable<string> options, Vector2? size = null)
    {
        var rt = Node(name, parent, size ?? new Vector2(300, 48));
        var bg = rt.Node.AddComponent(new Image { sprite = RoundedSprite, type = UI.Image.Type.Sliced, color = ControlColor });
        var caption = Label("Label", rt.Node, "", 22, null, TextAnchor.MiddleLeft, TextColor);
        // The right inset of 40 keeps the caption clear of the arrow, which is 28 wide and ends 8
        // from the edge, leaving a gap of 4.
        caption.rectTransform.Stretch(12, 0, 40, 0);
        caption.raycastTarget = false;
        var arrow = Label("Arrow", rt.Node, "v", 22, new Vector2(28, 28), TextAnchor.MiddleCenter, TextColor);
        arrow.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(28, 28), new Vector2(-8, 0), new Vector2(1, 0.5f));
        arrow.raycastTarget = false;
        var d = rt.Node.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        d.colors = Colors();
        d.captionText = caption;
        d.AddOptions(options);
        return d;
    }
}
