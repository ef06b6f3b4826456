/*
 * Keeps an index into a public option list and mirrors that option into a caption label and image.
 * Opening builds a temporary node tree from the current options, with its own canvas, a
 * full-screen blocker and a scrolling column of buttons; closing destroys that tree, so nothing is
 * reused between openings. Choosing an item closes the list first and then goes through the value
 * setter, which clamps, refreshes the caption and raises the change event. The list root is not a
 * child of the control, so disabling or destroying the control has to close it explicitly.
 */
using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// Shows the chosen option of a list; clicking (or submitting) opens the list on top of every canvas, where a
/// click, or a submit on an item, chooses it, and a click outside or cancel closes it unchanged. Option texts
/// are shown as plain text.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public sealed class OptionData
    {
        public OptionData(string text = "", Sprite? image = null)
        {
            this.text = text;
            this.image = image;
        }

        public string text;
        public Sprite? image;
    }

    public Label? captionText;
    public Image? captionImage;
    /// <summary>
    /// Code that edits this list directly must call RefreshShownValue afterwards. A list that is
    /// already open keeps the items it was built with.
    /// </summary>
    public readonly List<OptionData> options = new();
    public readonly UIEvent<int> onValueChanged = new();

    public float itemHeight = 36f;
    public int maxVisibleItems = 6;
    public float itemFontSize = 22f;
    public Color listColor = new(0.97f, 0.97f, 0.97f);
    public Color itemColor = new(0.97f, 0.97f, 0.97f);
    public Color itemTextColor = new(0.1f, 0.1f, 0.1f);
    public Color checkColor = new(0.2f, 0.45f, 0.9f);
    public Font? itemFont;
    public int listSortingOrder = 30000;

    int current;
    /// <summary>
    /// Null while closed. Hide clears it, and a root destroyed elsewhere also counts as closed for
    /// IsExpanded.
    /// </summary>
    Node? listRoot;
    readonly List<Button> items = new();

    public int value
    {
        get => current;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// Clamps to the valid range, or to 0 when there are no options: with 3 options, 7 becomes 2.
    /// An unchanged index still refreshes the caption, since the option behind it may have changed,
    /// but raises no event. Listeners run last and so see the new value and caption.
    /// </summary>
    void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == current) { RefreshShownValue(); return; }
        current = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(current);
    }

    public bool IsExpanded => listRoot is { IsDestroyed: false };

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index to 0 without raising onValueChanged, even if another option was chosen.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        current = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The index can lie past the end after options was shortened directly; the caption is then
        // blank instead of the lookup throwing.
        var o = current >= 0 && current < options.Count ? options[current] : null;
        if (captionText is not null)
        {
            captionText.richText = false;
            captionText.text = o?.text ?? "";
        }
        if (captionImage is not null)
        {
            captionImage.sprite = o?.image;
            captionImage.Enabled = o?.image is not null;
        }
    }

    protected override void Start() => RefreshShownValue();

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left) return;
        if (IsExpanded) Hide();
        else Show();
    }

    public void OnSubmit(BaseEventData e) => Show();
    public void OnCancel(BaseEventData e) => Hide();

    /// <summary>Opens the list under (or, without room, above) the control.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || options.Count == 0) return;
        var own = Canvas.RootOf(Node);
        if (own is null) return;
        // The screen rectangle and scale read next come from the latest layout, so changes made
        // earlier in this frame must be laid out first.
        own.ForceLayout();
        float scale = own.ScaleFactor;
        var screen = rectTransform.ScreenRect;

        listRoot = new Node("Dropdown List");
        listRoot.Layer = Node.Layer;
        var canvas = listRoot.AddComponent<Canvas>();
        canvas.scaleMode = Canvas.ScaleMode.ConstantPixelSize;
        // Copying the owner's scale keeps list units the same size as the control's. Pixel
        // positions are divided by it below: x 200 at scale 2 becomes 100.
        canvas.scaleFactor = scale;
        canvas.sortingOrder = listSortingOrder;

        // Created before the panel, so it draws beneath it and is hit only where the panel is not.
        // The transparent image gives the button a graphic to be hit.
        var blocker = RectTransform.Create("Blocker", listRoot).Stretch();
        blocker.Node.AddComponent(new Image { color = Color.clear });
        blocker.Node.AddComponent<Button>().onClick.AddListener(Hide);

        int visible = Math.Clamp(options.Count, 1, Math.Max(1, maxVisibleItems));
        // The extra 8 covers the viewport's inset of 4 at top and bottom: 6 items of 36 need 224.
        float width = screen.width / scale, height = visible * itemHeight + 8;
        float top = screen.yMax / scale;
        // Flips above only if the list overflows the bottom and fits above. On a 1080 high screen
        // at scale 1, a control spanning 960 to 1000 would end its list at 1224, so the top
        // becomes 960 - 224 = 736. If neither side fits, it stays below.
        if (top + height > Screen.height / scale && screen.y / scale - height >= 0) top = screen.y / scale - height;

        var panel = RectTransform.Create("List", listRoot);
        panel.Place(Vector2.Zero, new Vector2(width, height), new Vector2(screen.x / scale, top), Vector2.Zero);
        panel.Node.AddComponent(new Image { color = listColor });
        var scroll = panel.Node.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var viewport = RectTransform.Create("Viewport", panel.Node).Stretch(4, 4, 4, 4);
        viewport.Node.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", viewport.Node);
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(1, 0);
        content.pivot = new Vector2(0.5f, 0);
        content.sizeDelta = new Vector2(0, options.Count * itemHeight);
        var vlg = content.Node.AddComponent<VerticalLayoutGroup>();
        vlg.childForceExpandHeight = false;
        content.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        scroll.viewport = viewport;
        scroll.content = content;

        items.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            // A copy per iteration, because the click lambda would otherwise share the loop
            // variable and see its final value.
            int index = i;
            var item = RectTransform.Create($"Item {i}: {options[i].text}", content.Node);
            item.Node.AddComponent(new LayoutElement { preferredHeight = itemHeight, minHeight = itemHeight });
            var bg = item.Node.AddComponent(new Image { color = itemColor });
            var button = item.Node.AddComponent<Button>();
            button.targetGraphic = bg;
            button.colors = new ColorBlock
            {
                normalColor = Color.white, highlightedColor = new Color(0.85f, 0.9f, 1f), pressedColor = new Color(0.7f, 0.8f, 1f),
                selectedColor = new Color(0.85f, 0.9f, 1f), disabledColor = Color.gray, colorMultiplier = 1,
            };
            button.navigation.mode = Navigation.Mode.Vertical;
            button.onClick.AddListener(() => Choose(index));
            item.Node.AddComponent(new DropdownItem { owner = this });
            if (i == current)
            {
                var mark = RectTransform.Create("Check", item.Node).Place(new Vector2(0, 0.5f), new Vector2(6, itemHeight * 0.6f), new Vector2(6, 0), new Vector2(0, 0.5f));
                mark.Node.AddComponent(new Image { color = checkColor, raycastTarget = false });
            }
            float left = 18;
            if (options[i].image is { } sprite)
            {
                var icon = RectTransform.Create("Icon", item.Node).Place(new Vector2(0, 0.5f), new Vector2(itemHeight - 8, itemHeight - 8), new Vector2(left, 0), new Vector2(0, 0.5f));
                icon.Node.AddComponent(new Image { sprite = sprite, raycastTarget = false, preserveAspect = true });
                // Moves the label past the icon, from 18 to 54 at the default item height.
                left += itemHeight;
            }
            var label = RectTransform.Create("Text", item.Node).Stretch(left, 0, 8, 0);
            label.Node.AddComponent(new Label
            {
                text = options[i].text, richText = false, wrap = false, fontSize = itemFontSize, font = itemFont ?? captionText?.font,
                color = itemTextColor, alignment = TextAnchor.MiddleLeft, raycastTarget = false,
            });
            items.Add(button);
        }
        if (current < items.Count)
        {
            items[current].Select();
            // Maps the first option to 1 and the last to 0; option 3 of 10 gives 1 - 3/9, about
            // 0.67.
            if (options.Count > visible) scroll.verticalNormalizedPosition = 1f - current / (float)Math.Max(1, options.Count - 1);
        }
    }

    void Choose(int index)
    {
        // Hiding first hands selection back to the control, so a change listener that selects
        // something else or reopens the list is not undone.
        Hide();
        value = index;
    }

    public void Hide()
    {
        if (listRoot is null) return;
        var root = listRoot;
        // Cleared before the destroy, so a nested Hide returns at once.
        listRoot = null;
        items.Clear();
        if (!root.IsDestroyed) Node.Destroy(root);
        if (node is { IsDestroyed: false } && IsActiveAndEnabled) Select();
    }

    /// <summary>Closes the list when cancel reaches one of its items.</summary>
    sealed class DropdownItem : Component, ICancelHandler
    {
        public Dropdown? owner;
        public void OnCancel(BaseEventData e) => owner?.Hide();
    }
}
