/*
 * Builds the desktop theme store and keeps its tabs in step with the kind on show. One pass over
 * the ThemeItem values makes a tab, a marker bar and a scrolling page for each kind, and the lists
 * filled in that pass are handed to StoreMenu and StoreTabs in the same order. A tab click does
 * not switch pages itself: it raises ForceOpenMainMenuStoreMobileEvent with the kind's number, and
 * StoreTabs passes that number on as MenuStoreChangeTab. StoreTabs then reads the menu's current
 * kind on each LateUpdate and lights the bar at that index.
 */
using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;
using ThemeItem = Quorvel.Core.ThemeLoader.ThemeItem;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>The theme store: one tab per theme kind, each a grid of theme buttons four to a row, and back.</summary>
public static class DesktopStoreScreen
{
    public const string Name = "StoreScreen";

    const float ChoiceSize = 240;

    /// <summary>A theme choice button of the store's grids, driven by the screen only.</summary>
    static ThemeCustomButton ChoiceButton(Node container)
    {
        var b = StoreScreens.ChoiceButton(container, ChoiceSize);
        // Mode None takes the button out of the engine's own selection moves, which would
        // otherwise compete with the screen's; a choice button whose btn is null is left as it is.
        if (b.btn is { } button) button.navigation.mode = Navigation.Mode.None;
        return b;
    }

    public static StoreMenu Build(Node parent)
    {
        var (_, screen, content, _) = DesktopKit.Screen(Name, parent);
        DesktopKit.Header(content.Node, K.Menu_Store, Icons.Customize);
        var size = new Vector2(1776, 740);
        var card = DesktopKit.Card("StoreCard", content.Node, new Vector2(DesktopKit.Margin, 190), size);

        var (_, strip) = DesktopKit.TabStrip(card.Node, new Vector2(Spacing.L, Spacing.M), new Vector2(size.X - Spacing.L * 2, 96));

        var containers = new List<Node>();
        var pages = new List<Node>();
        var bars = new List<Image>();
        // The loop order becomes the index order of bars, pages and containers, and StoreTabs
        // compares a bar's index with the enum's number. The ThemeItem values must therefore run
        // from 0 without gaps, or the marks land on the wrong tabs.
        foreach (var item in Enum.GetValues<ThemeItem>())
        {
            int kind = (int)item;
            // A kind without an entry in ThemeKinds throws here, so a new ThemeItem value needs
            // its entry before the store can be built.
            var store = ThemeKinds.Of(item)!.Store;
            var (rt, bg, ring) = Kit.ButtonShell("Tab" + item, strip.Node, new Vector2(240, 96), Palette.SurfaceRaised, Shape.SmallRadius);
            rt.Sized(0, 96, 1);
            var label = Kit.Text("Text", rt.Node, K.Custom(store.ToString()), TypeScale.Caption + 4, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
            label.rectTransform.Stretch(Spacing.S, 0, Spacing.S, 10);
            var bar = UIFactory.Image("On", rt.Node, Palette.Primary).Round(Palette.Primary, 4);
            bar.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(120, 8), new Vector2(0, -10), new Vector2(0.5f, 1));
            // The bar lies over the tab, so it must not take the pointer from it.
            bar.raycastTarget = false;
            bars.Add(bar);
            var tab = Kit.Finish(rt, bg, ring, new CustomButton());
            tab.onClick.AddListener(() => GameEventUtils.RaiseEvent<ForceOpenMainMenuStoreMobileEvent, int>(null, kind));

            var page = UIFactory.Node("Page" + item, card.Node);
            // The strip starts at Spacing.M and is 96 high; the second Spacing.M is the gap
            // between strip and page. A change to the strip's height has to be repeated here.
            page.Stretch(Spacing.L, 96 + Spacing.M * 2, Spacing.L, Spacing.M);
            var view = UIFactory.Node("Viewport", page.Node);
            view.Stretch();
            view.Node.AddComponent<RectMask>();
            var grid = UIFactory.Node("Grid", view.Node);
            // Both anchors and the pivot sit on the viewport's top edge, so the grid is as wide as
            // the viewport and grows downwards, with its height coming from the ContentSizeFitter
            // below.
            grid.anchorMin = new Vector2(0, 0);
            grid.anchorMax = new Vector2(1, 0);
            grid.pivot = new Vector2(0.5f, 0);
            grid.sizeDelta = Vector2.Zero;
            var g = grid.Node.AddComponent<GridLayoutGroup>();
            g.cellSize = new Vector2(ChoiceSize, ChoiceSize);
            g.spacing = new Vector2(Spacing.M, Spacing.M);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = GridMove.Columns;
            g.padding = new RectOffset(12, 12, 12, 12);
            grid.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
            var scroll = page.Node.AddComponent(new ScrollRect { content = grid, viewport = view, horizontal = false, vertical = true, movementType = ScrollRect.MovementType.Clamped });
            page.Node.AddComponent(new ScrollFocus { scroll = scroll });
            // One page is active at the start, and it must agree with the kind the menu starts on.
            page.Node.SetActive(item == ThemeItem.Marble);
            containers.Add(grid.Node);
            pages.Add(page.Node);
        }

        var close = Kit.SecondaryButton("StoreClose", content.Node, K.Button_Back, null, Icons.Back);
        close.rectTransform.Place(new Vector2(0, 1), new Vector2(420, 96), new Vector2(DesktopKit.Margin, -40), new Vector2(0, 1));

        DesktopKit.Hints(content.Node, (IconType.Play, K.Hint_Select), (IconType.Tab_L, K.Hint_Tab), (IconType.Tab_R, K.Hint_Tab), (IconType.Back, K.Button_Back));
        DesktopKit.NoAutoNavigation(screen);
        var menu = screen.AddComponent(new StoreMenu
        {
            ThemeButton = ChoiceButton, close = close,
            openFeel = DesktopKit.Slide("Open", screen, new Vector2(0, 40), Vector2.Zero),
        });
        // Both lists keep the enum's order, so one index finds a kind's grid and its page.
        menu.containers.AddRange(containers);
        menu.itemsBG.AddRange(pages);
        // The scroll targets are set here because the menu did not exist while the pages were
        // built. The delegate reads menu.current when it is called, so it follows the selection
        // and gives null when nothing is current.
        foreach (var page in pages)
            if (page.GetComponent<ScrollFocus>() is { } focus) focus.target = () => menu.current?.rectTransform;
        // The tabs' looks follow the kind shown; the tab controller answers the kind requests.
        screen.AddComponent(new StoreTabs { menu = menu, bars = bars });
        return menu;
    }
}

/// <summary>
/// The store screen's tab controller: a request for a kind (<see cref="ForceOpenMainMenuStoreMobileEvent"/>) is
/// answered with <see cref="MenuStoreChangeTab"/>; the tab of the kind shown is marked.
/// </summary>
public sealed class StoreTabs : Component
{
    public StoreMenu? menu;
    public List<Image> bars = new();

    /// <summary>
    /// OnDestroy removes the same handler from the same event; change the two together, or a
    /// destroyed controller stays registered.
    /// </summary>
    protected override void Awake() => this.RegisterListener<ForceOpenMainMenuStoreMobileEvent, int>(OnRequest);

    protected override void OnDestroy() => this.UnregisterListener<ForceOpenMainMenuStoreMobileEvent, int>(OnRequest);

    /// <summary>
    /// The number goes through without a range check, so the sender must pass a valid ThemeItem
    /// value.
    /// </summary>
    void OnRequest(int kind) => this.RaiseEvent<MenuStoreChangeTab, int>(kind);

    protected override void LateUpdate()
    {
        if (menu is null) return;
        // Reading the state here, not on the event, marks the right tab however the kind was
        // changed. With currentItem at value 2, bars[2] is enabled and the rest are disabled.
        for (int i = 0; i < bars.Count; i++) bars[i].Enabled = i == (int)menu.currentItem;
    }
}
