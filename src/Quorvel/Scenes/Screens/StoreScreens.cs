/*
 * Builds the node trees of the store: the scrolling panel with its tabs, the section and item
 * button templates, and the pop-up that confirms an item. Panel puts the tree together and hands
 * Section, BoardShape and ItemButton to MainMenuStore_Mobile as functions, so sections and buttons
 * are made later, not during the build. The components receive references to the nodes they drive,
 * and labels left empty here are filled by them. Positions count down from the top edge, so an
 * anchor or pivot Y of 0 is the top and 1 the bottom.
 */
using System.Numerics;
using Quorvel.Core.Utils;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;
using ThemeArt = Quorvel.Scenes.Art.ThemeArt;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The touch menu's store panel with its tab bar, sections and item buttons, and the item confirmation
/// pop-up; and the item buttons on their own (<see cref="ItemButton"/>, <see cref="ChoiceButton"/>), which the
/// profile and desktop screens place too.
/// </summary>
public static class StoreScreens
{
    public const string PanelName = "Store";
    public const string PopUpName = "ThemePreviewPopUp";
    public const int PopUpSortingOrder = 92;

    /// <summary>The store's sections, in order: the border themes join the board section.</summary>
    public static readonly StoreStock.StoreType[] Sections =
    [
        StoreStock.StoreType.Marble, StoreStock.StoreType.Board, StoreStock.StoreType.Border, StoreStock.StoreType.Table,
        StoreStock.StoreType.Avatar, StoreStock.StoreType.Frame,
    ];

    /// <summary>Item buttons across a section.</summary>
    const int Columns = 3;
    /// <summary>
    /// Panel's column width and the Section grid both depend on this size; ItemButton also takes
    /// the width of its price and amount strips from it, 286 - 40 = 246.
    /// </summary>
    static readonly Vector2 ItemCell = new(286, 372);

    /// <summary>The size of an item button.</summary>
    public static Vector2 ItemCellSize => ItemCell;
    /// <summary>
    /// Three cells and two gaps come to 3 * 286 + 2 * 24 = 906, plus the column's side padding of
    /// Spacing.S twice. The numbers repeat ItemCell, Columns and the grid's spacing, so a change to
    /// one of those must be made here too, or the third column no longer fits exactly.
    /// </summary>
    const float ColumnWidth = 3 * 286 + 2 * 24 + 2 * Spacing.S;

    /// <summary>
    /// The store panel filling <paramref name="parent"/> below <paramref name="top"/> and above
    /// <paramref name="bottom"/> (canvas units left to the menu's header and footer), hidden until the footer
    /// opens it; its confirmation pop-up goes on a modal canvas of its own under <paramref name="popUpParent"/>.
    /// </summary>
    public static MainMenuStore_Mobile Panel(Node parent, Node? popUpParent, float top = 0, float bottom = 0)
    {
        var rt = UIFactory.Node(PanelName, parent);
        rt.Stretch(0, top, 0, bottom);
        // The panel is hidden through its group, not by switching the node off. The same group
        // goes to the store component as cg, and all three values must be turned for the panel to
        // be seen and to take taps.
        var group = rt.Node.AddComponent(new CanvasGroup { alpha = 0, interactable = false, blocksRaycasts = false });

        var title = Kit.Text("Title", rt.Node, K.Menu_Store, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        // The title covers Spacing.S to Spacing.S + 130 from the top, which is why the tabs start
        // at 130 + Spacing.S.
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(ColumnWidth, 130), new Vector2(0, Spacing.S), new Vector2(0.5f, 0));

        var tabs = Tabs(rt.Node, 130 + Spacing.S);

        // The column: a masked view over the sections, with a thin scroll bar.
        var view = UIFactory.Node("Scroll", rt.Node);
        view.anchorMin = new Vector2(0.5f, 0);
        view.anchorMax = new Vector2(0.5f, 1);
        view.pivot = new Vector2(0.5f, 0);
        // Title offset and height, then the tab row's height of 120, then one more gap. These
        // repeat the numbers used for the title above and in Tabs, and must follow them if either
        // changes height.
        float viewTop = 130 + Spacing.S + 120 + Spacing.S;
        // The anchors span the panel's full height, so a height of -viewTop takes the header off
        // it, and the equal offset below moves the top edge down by the same amount. The foot of
        // the view then lands on the foot of the panel. The extra 40 in width is a gutter for the
        // scroll bar.
        view.sizeDelta = new Vector2(ColumnWidth + 40, -viewTop);
        view.anchoredPosition = new Vector2(0, viewTop);
        var scroll = view.Node.AddComponent(new ScrollRect { horizontal = false, movementType = ScrollRect.MovementType.Elastic, scrollSensitivity = 90 });
        var viewport = UIFactory.Node("Viewport", view.Node);
        // Leaves the 40-unit gutter on the right outside the mask, so the sections get exactly
        // ColumnWidth and the scroll bar never covers an item.
        viewport.Stretch(0, 0, 40, 0);
        viewport.Node.AddComponent<RectMask>();
        var content = UIFactory.Node("ThemeContainer", viewport.Node);
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(1, 0);
        // Pinned by its top edge, so the content grows downwards as sections are added and its
        // start stays in place.
        content.pivot = new Vector2(0.5f, 0);
        // With the anchors at both sides a zero width means as wide as the viewport; the height
        // comes from the ContentSizeFitter below, which follows the layout group's preferred
        // height.
        content.sizeDelta = Vector2.Zero;
        var column = content.Node.AddComponent<VerticalLayoutGroup>();
        column.spacing = Spacing.L;
        column.padding = new RectOffset((int)Spacing.S, (int)Spacing.S, (int)Spacing.S, (int)Spacing.XL);
        column.childForceExpandHeight = false;
        content.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        var bar = UIFactory.Scrollbar("Scrollbar", view.Node, true);
        bar.rectTransform.anchorMin = new Vector2(1, 0);
        bar.rectTransform.anchorMax = new Vector2(1, 1);
        bar.rectTransform.pivot = new Vector2(1, 0.5f);
        bar.rectTransform.sizeDelta = new Vector2(14, -Spacing.M);
        // The bar is 14 wide and stands 8 in from the view's right edge, so it takes up 8 to 22 of
        // the 40-unit gutter.
        bar.rectTransform.anchoredPosition = new Vector2(-8, 0);
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.verticalScrollbar = bar;

        var preview = PurchasePopUp(popUpParent);
        // The store gets its own list copied from Sections, so changing that list leaves the
        // shared array as it is. Group, tabs, content and pop-up have to exist by now because they
        // are passed in here.
        return rt.Node.AddComponent(new MainMenuStore_Mobile
        {
            cg = group,
            container = Section,
            detailed_board = BoardShape,
            header = tabs,
            ThemeButton = ItemButton,
            ThemeContainer = content.Node.Transform,
            ThemeItems = Sections.ToList(),
            ThemePreview = preview,
            scroll = scroll,
        });
    }

    /// <summary>One tab per section (the border themes have none); the highlighted tab shows a gold bar and a press pulses.</summary>
    static TabController Tabs(Node parent, float top)
    {
        var row = UIFactory.Node("Tabs", parent);
        row.Place(new Vector2(0.5f, 0), new Vector2(ColumnWidth, 120), new Vector2(0, top), new Vector2(0.5f, 0));
        var h = row.Node.AddComponent<HorizontalLayoutGroup>();
        h.spacing = Spacing.XS;
        h.childForceExpandWidth = true;
        h.childForceExpandHeight = true;
        var bar = row.Node.AddComponent(new TabController { currentPanel = TabController.CurrentPanel.Store });
        // Holds the marks in tab order, so the position of a mark in the list equals the number
        // its tab passes to Open.
        var marks = row.Node.AddComponent(new TabMarks { bar = bar });
        int index = 0;
        foreach (var type in Sections)
        {
            // Skipped before the counter moves on, so tab numbers run without a gap and differ
            // from positions in Sections after this entry: Table is at 3 in Sections but is tab 2,
            // and Frame is at 5 but is tab 4.
            if (type == StoreStock.StoreType.Border) continue;
            // A fresh variable for each pass, which the click handler below captures. Capturing
            // index itself would make every tab open 5, the value it has once the loop ends.
            int tab = index++;
            var (button, bg) = Kit.ButtonBase("Tab_" + type, row.Node, new Vector2(0, 120), Palette.SurfaceRaised, Shape.SmallRadius);
            // Every tab starts from no width of its own and has the same flexible share, so the
            // row is divided equally however many sections there are.
            button.Sized(height: 120, flexibleWidth: 1);
            // Both the caption's key and the node's name come from the enum member's name, so
            // renaming a StoreType member changes the text that is looked up.
            var label = Kit.Text("Text", bg.Node, K.Custom(type.ToString()), TypeScale.Caption, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
            label.rectTransform.Stretch(Spacing.XS, 0, Spacing.XS, 14);
            var mark = UIFactory.Image("Mark", bg.Node, Palette.Primary).Round(Palette.Primary, 5);
            mark.raycastTarget = false;
            mark.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(110, 10), new Vector2(0, -10), new Vector2(0.5f, 1));
            // Only the first tab starts out marked, as no tab has been opened yet.
            mark.Node.SetActive(tab == 0);
            marks.marks.Add(mark.Node);
            // The pulse scales the label alone, from 0.9 to full size, so the tab's background
            // keeps its shape within the row.
            MobileMenuScreen.Feel("Highlight", button.Node).Add(new ScaleStep { target = label.Node.Transform, from = new Vector3(0.9f, 0.9f, 1), to = Vector3.One, duration = 0.14f, ease = Ease.OutBack });
            button.onClick.AddListener(() => bar.Open(tab));
        }
        return bar;
    }

    /// <summary>A section: child 0 its title, child 1 its grid of item buttons.</summary>
    public static Node Section(Node parent)
    {
        var rt = UIFactory.Node("Section", parent);
        var v = rt.Node.AddComponent<VerticalLayoutGroup>();
        v.spacing = Spacing.S;
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = true;
        // Starts empty and is not localized: whoever makes the section writes the finished text
        // into it.
        var title = Kit.Text("Title", rt.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: 84);
        var grid = UIFactory.Node("Grid", rt.Node);
        var g = grid.Node.AddComponent<GridLayoutGroup>();
        g.cellSize = ItemCell;
        g.spacing = new Vector2(24, 24);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // A fixed count keeps three to a row whatever the width, and further items add rows: 7
        // items make 3 rows. The section and the scroll content then grow by their preferred
        // heights.
        g.constraintCount = Columns;
        g.childAlignment = TextAnchor.UpperLeft;
        return rt.Node;
    }

    /// <summary>The board-shape switch of the board section.</summary>
    public static ToggleElement BoardShape(Node parent)
    {
        var toggle = Kit.ToggleRow("BoardShape", parent, K.Store_TriangleSlots);
        toggle.Sized(height: Shape.RowHeight);
        return toggle;
    }

    /// <summary>
    /// An item button (<see cref="ThemeButton"/>): the picture, the in-use mark and ring, the price label (hidden
    /// on coin and gem packs) and the pack amount with its coin or gem icon. Call its <c>SetUp</c> with the entry.
    /// </summary>
    public static ThemeButton ItemButton(Node parent)
    {
        var (button, bg) = Kit.ButtonBase("Item", parent, ItemCell, Palette.SurfaceRaised, Shape.SmallRadius);
        var picture = UIFactory.Image("Picture", bg.Node, Color.white);
        // The picture lies over the button's background, so it must let taps through to the
        // button.
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        // The picture ends at 20 + 244 = 264, while the price strip starts at 372 - 20 - 70 = 282,
        // which leaves 18 units between them.
        picture.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(244, 244), new Vector2(0, 20), new Vector2(0.5f, 0));

        var owned = Ring("Owned", bg.Node, Palette.Outline);
        var selected = Ring("Selected", bg.Node, Palette.Primary);
        // A child of the Selected ring, so switching that one node shows or hides ring, disc and
        // tick together.
        var check = UIFactory.Image("Check", selected.Node, Palette.Primary, new Vector2(64, 64), Shapes.Disc);
        check.raycastTarget = false;
        check.rectTransform.Place(new Vector2(1, 0), new Vector2(64, 64), new Vector2(-10, 10), new Vector2(1, 0));
        var tick = Kit.Icon("Icon", check.Node, Icons.Check, 46, Palette.OnPrimary);
        tick.rectTransform.Stretch();
        var locked = Kit.Icon("ToPurchase", bg.Node, Icons.Lock, 56, Palette.TextMuted);
        locked.rectTransform.Place(new Vector2(0, 0), new Vector2(64, 64), new Vector2(12, 12), new Vector2(0, 0));
        // Shares the top left corner with the lock, at the same size and offset. Each is handed
        // over as a node of its own, and the two would overlap if both were shown.
        var gemMark = Icon("MoneyItem", bg.Node, ThemeArt.Keys.Gem, 64);
        gemMark.rectTransform.Place(new Vector2(0, 0), new Vector2(64, 64), new Vector2(12, 12), new Vector2(0, 0));

        var price = Kit.Text("Price", bg.Node, "", TypeScale.Caption, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        price.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(ItemCell.X - 40, 70), new Vector2(0, -20), new Vector2(0.5f, 1));

        // Takes the very strip the price label has, so a button is meant to show one of the two:
        // the price, or a pack's amount.
        var earnsRow = UIFactory.Node("Earns", bg.Node);
        earnsRow.Place(new Vector2(0.5f, 1), new Vector2(ItemCell.X - 40, 70), new Vector2(0, -20), new Vector2(0.5f, 1));
        var coin = Icon("Coin", earnsRow.Node, ThemeArt.Keys.Coin, 60);
        coin.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(60, 60), Vector2.Zero, new Vector2(0, 0.5f));
        // Stands on the same spot as the coin. The iconsEarns list below ties each icon to its
        // money type so that the fitting one can be picked.
        var gem = Icon("Gem", earnsRow.Node, ThemeArt.Keys.Gem, 60);
        gem.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(60, 60), Vector2.Zero, new Vector2(0, 0.5f));
        var amount = Kit.Text("Amount", earnsRow.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        amount.fontStyle = FontStyle.Bold;
        // The left inset of 64 clears the 60-unit icon by 4.
        amount.rectTransform.Stretch(64, 0, 0, 0);

        // The price appears twice: as a node in itemsMark, to be shown or hidden, and as a label
        // in Price, to be written to.
        return button.Node.AddComponent(new ThemeButton
        {
            img = picture,
            toPurchase = locked.Node,
            Owned = owned.Node,
            Selected = selected.Node,
            moneyItem = gemMark.Node,
            itemsMark = [price.Node],
            Price = [price],
            Earns = [amount],
            iconsEarns =
            [
                new() { moneyType = StoreStock.MoneyType.Coins, icon = coin.Node },
                new() { moneyType = StoreStock.MoneyType.Gems, icon = gem.Node },
            ],
            btn = button,
        });
    }

    /// <summary>
    /// A theme choice button (<see cref="ThemeCustomButton"/>) of <paramref name="size"/>: the theme's picture,
    /// its number and the in-use ring. Call its <c>SetUp</c> with the theme number and kind.
    /// </summary>
    public static ThemeCustomButton ChoiceButton(Node parent, float size = 260)
    {
        var (button, bg) = Kit.ButtonBase("Choice", parent, new Vector2(size, size), Palette.SurfaceRaised, Shape.SmallRadius);
        var picture = UIFactory.Image("Picture", bg.Node, Color.white);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        // The inset is fixed whatever the button's size: at the default 260 the picture gets 260 -
        // 2 * 14 = 232 a side.
        picture.rectTransform.Stretch(14, 14, 14, 14);
        var selected = Ring("Selected", bg.Node, Palette.Primary);
        // A radius of 28 is half the height of 56, which gives the badge fully round ends.
        var badge = UIFactory.Image("Number", bg.Node, Palette.Surface, new Vector2(76, 56)).Round(Palette.Surface, 28);
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(0, 1), new Vector2(76, 56), new Vector2(10, -10), new Vector2(0, 1));
        var number = Kit.Text("Text", badge.Node, "", TypeScale.Caption, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        number.rectTransform.Stretch(6, 0, 6, 0);
        return button.Node.AddComponent(new ThemeCustomButton { img = picture, Selected = selected.Node, btn = button });
    }

    /// <summary>The item confirmation pop-up, hidden, on a modal canvas of its own (its parent).</summary>
    public static PopUpThemePurchase PurchasePopUp(Node? parent)
    {
        // The scrim and the dialog both hang under this canvas, so switching its node or fading
        // its group affects them together.
        var canvas = Kit.Canvas(PopUpName, parent, portrait: true, PopUpSortingOrder, modal: true);
        Kit.Scrim(canvas.Node);
        var (panel, column) = KitDialogs.Dialog("ThemePreview", canvas.Node, 900);
        var title = Kit.Text("Title", column.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: 130);
        var art = UIFactory.Node("Picture", column.Node);
        // The row is as tall as the square picture, so the amount placed at its foot lies over the
        // picture and needs no row of its own.
        art.Sized(height: 440);
        var picture = UIFactory.Image("Image", art.Node, Color.white);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        picture.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(440, 440));
        // A pack's amount, over the foot of its picture.
        var amountRow = UIFactory.Image("Amount", art.Node, Palette.Surface).Round(Palette.Surface, 40);
        amountRow.raycastTarget = false;
        amountRow.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(300, 80), Vector2.Zero, new Vector2(0.5f, 1));
        var earnCoin = Icon("Coin", amountRow.Node, ThemeArt.Keys.Coin, 64);
        earnCoin.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(12, 0), new Vector2(0, 0.5f));
        var earnGem = Icon("Gem", amountRow.Node, ThemeArt.Keys.Gem, 64);
        earnGem.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(12, 0), new Vector2(0, 0.5f));
        var amount = Kit.Text("Text", amountRow.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        // The icon ends at 12 + 64 = 76, so an inset of 80 keeps the number 4 units clear of it.
        amount.rectTransform.Stretch(80, 0, 16, 0);

        var price = Kit.Text("Price", column.Node, "", TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        price.Sized(height: 70);

        var buttons = KitDialogs.ButtonRow("Buttons", column.Node);
        var cancel = Kit.SecondaryButton("PreviewCancel", buttons.Node, K.Button_Cancel).InRow();
        // Starts with the equip caption and gets no handler here. The button goes to the pop-up
        // component as ConfirmPreview, while cancel is wired below.
        var confirm = Kit.PrimaryButton("ConfirmPreview", buttons.Node, K.Store_Equip).InRow();
        // The component sits on the dialog panel, but both fades work on the group of the canvas
        // above it, so the scrim fades along. Closing is given its own length of 0.12.
        var popUp = panel.Node.AddComponent(new PopUpThemePurchase
        {
            Price = price,
            Title = title,
            Ammount = amount,
            amountMark = amountRow.Node,
            img = picture,
            ConfirmPreview = confirm,
            iconsEarns =
            [
                new() { moneyType = StoreStock.MoneyType.Coins, icon = earnCoin.Node },
                new() { moneyType = StoreStock.MoneyType.Gems, icon = earnGem.Node },
            ],
            open = KitDialogs.Fade("Open", canvas.Node, canvas.group, fadeIn: true),
            close = KitDialogs.Fade("Close", canvas.Node, canvas.group, fadeIn: false, 0.12f),
        });
        // Can only be wired once the component exists, since the handler is its Close method.
        cancel.onClick.AddListener(popUp.Close);
        // Done last, when the whole tree is built. This switches off the canvas, not just the
        // panel, so the canvas node has to be made active again before the pop-up can be seen.
        canvas.Node.SetActive(false);
        return popUp;
    }

    /// <summary>
    /// A sliced outline without its centre, stretched over the parent, so the picture beneath stays
    /// visible. The corner multiplier is taken from the same SmallRadius the item and choice
    /// buttons are built with, and must follow it if their radius changes. Raycasts are off because
    /// the ring covers the whole button and would otherwise catch its taps.
    /// </summary>
    static Image Ring(string name, Node parent, Color color)
    {
        var ring = UIFactory.Image(name, parent, color, null, Shapes.Ring);
        ring.type = Image.Type.Sliced;
        ring.fillCenter = false;
        ring.pixelsPerUnitMultiplier = Shapes.RadiusMultiplier(Shape.SmallRadius);
        ring.rectTransform.Stretch();
        ring.raycastTarget = false;
        return ring;
    }

    /// <summary>
    /// Looks the sprite up by its art key and returns the Image on the node Kit.Picture makes.
    /// Callers use the result without a null check, so that node must carry an Image.
    /// </summary>
    static Image Icon(string name, Node parent, string key, float size) =>
        Kit.Picture(name, parent, IconSprite.Sprite(key), size).GetComponent<Image>()!;
}
