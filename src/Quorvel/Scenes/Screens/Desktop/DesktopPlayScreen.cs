/*
 * Lays out the play screen and supplies the small behaviours it needs at run time. Build makes the
 * set-up and theme panels in the same rectangle, then the preview and buttons beside them, and
 * hands the parts to a PlayMenu. Swap's player reads that menu's inCustom flag to know which panel
 * to fade in, so the flag has to be set before the player runs. Challenge cards are not made
 * during Build: ChallengeCard is passed on as a factory. ShowWhile and ScrollFocus do their work
 * in LateUpdate, the first toggling a picker and the second following the current challenge card.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>
/// The play screen: on the left the set-up panel (three tabs: against the computer, two players, challenges)
/// and, swapped with it, the theme panel; on the right the live preview of the board with the screen's buttons.
/// </summary>
public static class DesktopPlayScreen
{
    public const string Name = "PlayScreen";

    /// <summary>
    /// Both panels use this position and size, since one fades into the other in place; the side
    /// column is also placed from them.
    /// </summary>
    static readonly Vector2 PanelAt = new(DesktopKit.Margin, 200);
    static readonly Vector2 PanelSize = new(980, 720);

    public static PlayMenu Build(Node parent, CustomButton profile, Sprite preview, FeedbackPlayer closeOnProfile, FeedbackPlayer openOnProfile)
    {
        var (_, screen, content, _) = DesktopKit.Screen(Name, parent);
        DesktopKit.Header(content.Node, K.Button_Play, Icons.Play);

        var conf = BuildSetUp(content.Node);
        var custom = BuildThemes(content.Node);

        // The preview and the buttons.
        var right = UIFactory.Node("Side", content.Node);
        // Starts 48 to the right of the panels' right edge and shares their top and their height
        // of 720.
        right.Place(Vector2.Zero, new Vector2(780, 720), new Vector2(PanelAt.X + PanelSize.X + 48, PanelAt.Y), Vector2.Zero);
        DesktopKit.Preview(right.Node, new Vector2(780, 488), preview);
        var buttons = UIFactory.Node("Buttons", right.Node);
        // The preview is 488 high, so 520 leaves a gap of 32, and 520 + 200 ends level with the
        // panels at 720.
        buttons.Place(Vector2.Zero, new Vector2(780, 200), new Vector2(0, 520), Vector2.Zero);
        var column = buttons.Node.AddComponent<VerticalLayoutGroup>();
        column.spacing = Spacing.S;
        column.childForceExpandHeight = false;
        column.childForceExpandWidth = true;
        var playButton = Kit.PrimaryButton("PlayStart", buttons.Node, K.Button_Play, null, Icons.Play).Sized(height: 104);
        var row = Kit.Row("Row", buttons.Node, Spacing.S);
        row.Sized(height: 96);
        var h = row.Node.GetComponent<HorizontalLayoutGroup>()!;
        h.childForceExpandWidth = true;
        var close = Kit.SecondaryButton("PlayBack", row.Node, K.Button_Back, null, Icons.Back).Sized(0, 96, 1);
        var customize = Kit.SecondaryButton("Customize", row.Node, K.Menu_Customize, null, Icons.Customize).Sized(0, 96, 1);

        DesktopKit.Hints(content.Node, (IconType.Tab_L, K.Hint_Tab), (IconType.Tab_R, K.Hint_Tab), (IconType.Next, K.Button_Play),
            (IconType.Customize, K.Menu_Customize), (IconType.Back, K.Button_Back));

        // Both groups are fetched with a null-forgiving operator, so BuildSetUp and BuildThemes
        // must each put a CanvasGroup on the card they return their component from.
        var swap = Swap(screen, conf.Node.GetComponent<CanvasGroup>()!, custom.Node.GetComponent<CanvasGroup>()!);
        DesktopKit.NoAutoNavigation(screen);
        var menu = screen.AddComponent(new PlayMenu
        {
            Profile = profile, close = close, play = playButton, customize = customize,
            Conf = conf, Custom = custom, ToCustom = swap.player,
            openFeel = DesktopKit.Slide("Open", screen, new Vector2(0, 40), Vector2.Zero),
            closeOnProfile = closeOnProfile, openOnProfile = openOnProfile,
        });
        // Closes a circle: the menu needs the player when it is created, and the player's step
        // needs the menu. Until this assignment the step takes the set-up panel as its goal.
        swap.menu = menu;
        return menu;
    }

    /// <summary>The set-up panel: the tabs, the pickers of the first two tabs and the challenge strip.</summary>
    static PlayMenuPanel_Configuration BuildSetUp(Node content)
    {
        var card = DesktopKit.Card("SetUp", content, PanelAt, PanelSize);
        // Needed by Swap, which fades this card through its group.
        card.Node.AddComponent<CanvasGroup>();

        var (tabs, strip) = DesktopKit.TabStrip(card.Node, new Vector2(Spacing.L, Spacing.L), new Vector2(PanelSize.X - Spacing.L * 2, 104));
        var group = tabs.Node.AddComponent<CustomToggleGroup>();
        var single = Tab("TabSingle", strip.Node, K.Menu_SinglePlayer, group);
        var multi = Tab("TabMulti", strip.Node, K.Menu_Multiplayer, group);
        var challenge = Tab("TabChallenge", strip.Node, K.Menu_Challenges, group);

        // The pickers of the Single and Multi tabs.
        var normal = UIFactory.Node("NormalPanel", card.Node);
        // The top inset is the tab strip's height of 104 plus one Spacing.L above it and one
        // below; the challenge panel uses the same inset so that both fill the same area.
        normal.Stretch(Spacing.L, 104 + Spacing.L * 2, Spacing.L, Spacing.L);
        var list = normal.Node.AddComponent<VerticalLayoutGroup>();
        list.spacing = 12;
        list.childForceExpandHeight = false;
        list.childForceExpandWidth = true;
        float w = PanelSize.X - Spacing.L * 2;
        var param1 = DesktopKit.Picker("Param1", normal.Node, K.Setup_Difficulty, w, 84);
        // The options are looked up in the OptionKeys table first; an option that is not in it
        // gives null instead of a text.
        param1.display = Localised(PlayMenuPanel_Configuration.OptionKeys);
        var victory = DesktopKit.Picker("Victory", normal.Node, K.Setup_Victory, w, 84);
        var time = DesktopKit.Picker("TimeLimit", normal.Node, K.Setup_Time, w, 84);
        time.display = TimeText;
        var controllers = DesktopKit.Picker("Controllers", normal.Node, K.Setup_Controllers, w, 84);
        controllers.display = o => GameGlobal.Instance.translate.Localize(o);
        // The options are translation keys themselves, so the display function can localise them
        // directly. The openings below work the same way.
        controllers.SetOptions(new[] { K.Setup_OneController, K.Setup_TwoControllers });
        // The check sits on the panel and not on the picker it switches, so it does not depend on
        // the picker being active. The picker shows only while the global islocal flag is set.
        normal.Node.AddComponent(new ShowWhile { target = controllers.Node, condition = () => GameGlobal.Instance.global.islocal });
        var openings = DesktopKit.Picker("Opening", normal.Node, K.Setup_Opening, w, 84);
        openings.display = o => GameGlobal.Instance.translate.Localize(o);
        openings.SetOptions(OpeningKeys());
        // Relies on the picker having a direct child named "Caption": First throws if there is
        // none, so renaming that node in the picker breaks this screen when it is built.
        var caption = param1.Node.Children.First(c => c.Name == "Caption").GetComponent<Label>();

        // The challenge strip.
        var challenges = UIFactory.Node("ChallengesPanel", card.Node);
        challenges.Stretch(Spacing.L, 104 + Spacing.L * 2, Spacing.L, Spacing.L);
        var view = UIFactory.Node("Viewport", challenges.Node);
        view.Stretch();
        view.Node.AddComponent<RectMask>();
        var strip2 = UIFactory.Node("Rows", view.Node);
        // Anchored to the viewport's left edge over its full height with no width of its own; the
        // ContentSizeFitter below sets the width from the cards, which is what gives the
        // ScrollRect something to scroll.
        strip2.anchorMin = new Vector2(0, 0);
        strip2.anchorMax = new Vector2(0, 1);
        strip2.pivot = new Vector2(0, 0.5f);
        strip2.sizeDelta = new Vector2(0, 0);
        var rowLayout = strip2.Node.AddComponent<HorizontalLayoutGroup>();
        // No spacing, because each slot already holds the gap in its own width and the connector
        // bars of neighbours have to touch.
        rowLayout.spacing = 0;
        rowLayout.childAlignment = TextAnchor.MiddleLeft;
        rowLayout.childForceExpandWidth = false;
        rowLayout.childForceExpandHeight = false;
        strip2.Node.AddComponent(new ContentSizeFitter { horizontalFit = ContentSizeFitter.FitMode.PreferredSize });
        var scroll = challenges.Node.AddComponent(new ScrollRect { content = strip2, viewport = view, horizontal = true, vertical = false, movementType = ScrollRect.MovementType.Clamped });

        // ChallengeCard goes in as a method, to be called with a container, a position, a name key
        // and a click handler; the strip is still empty at this point.
        var panel = card.Node.AddComponent(new PlayMenuPanel_Configuration
        {
            single = single, multi = multi, challenge = challenge,
            NormalPanel = normal.Node, param1_Text = caption, param1 = param1, Victory = victory, TimeLimit = time,
            controllersAmmount = controllers, startingPositions = openings,
            challengesPanel = challenges.Node, container = strip2.Node,
            element = ChallengeCard,
        });
        // Added after the panel because the lambda reads panel.current. It is evaluated anew on
        // each frame, so the scroll follows a change of card, and a null current leaves the strip
        // where it is.
        challenges.Node.AddComponent(new ScrollFocus { scroll = scroll, target = () => panel.current?.rectTransform });
        return panel;
    }

    /// <summary>A tab of the set-up panel: a button with a gold bar under the label while it is on.</summary>
    static ToggleElement Tab(string name, Node parent, string key, CustomToggleGroup group)
    {
        var (rt, bg, ring) = Kit.ButtonShell(name, parent, new Vector2(240, 96), Palette.SurfaceRaised, Shape.SmallRadius);
        rt.Sized(0, 96, 1);
        var label = Kit.Text("Text", rt.Node, key, TypeScale.Body, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        label.rectTransform.Stretch(Spacing.S, 0, Spacing.S, 10);
        var bar = UIFactory.Image("On", rt.Node, Palette.Primary, null).Round(Palette.Primary, 4);
        bar.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(120, 8), new Vector2(0, -10), new Vector2(0.5f, 1));
        bar.raycastTarget = false;
        // The tab starts in its off look, with no bar and the raised surface colour. Only the
        // listener below changes that, so the look follows onValueChanged and not direct writes to
        // the bar.
        bar.Enabled = false;
        var button = Kit.Finish(rt, bg, ring, new CustomButton());
        var toggle = rt.Node.AddComponent(new ToggleElement { btn = button, toogleGroup = group });
        toggle.onValueChanged.AddListener(on =>
        {
            bar.Enabled = on;
            bg.color = on ? Palette.Outline : Palette.SurfaceRaised;
        });
        return toggle;
    }

    /// <summary>One challenge of the strip: its number, picture and name, the connectors to its neighbours, the solved and chosen marks.</summary>
    static CustomButton ChallengeCard(Node container, int pos, string nameKey, Action<int> onClick)
    {
        // Positions count from zero and node names from one: pos 0 makes "Challenge 1".
        var slot = UIFactory.Node("Challenge " + (pos + 1).ToString(CultureInfo.InvariantCulture), container, new Vector2(320, 460));
        slot.Sized(320, 460);
        // The slot is 320 wide and its card 240, which leaves 40 on either side. This bar fills
        // the left gap and "After" the right one, so two neighbours join in a line of 80 between
        // their cards.
        var before = UIFactory.Image("Before", slot.Node, Palette.Outline, new Vector2(40, 8));
        before.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 8), Vector2.Zero, new Vector2(0, 0.5f));
        before.raycastTarget = false;
        var after = UIFactory.Image("After", slot.Node, Palette.Outline, new Vector2(40, 8));
        after.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(40, 8), Vector2.Zero, new Vector2(1, 0.5f));
        after.raycastTarget = false;

        var (rt, bg, ring) = Kit.ButtonShell("Card", slot.Node, new Vector2(240, 440), Palette.SurfaceRaised, Shape.Radius);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(240, 440), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var number = Kit.Text("Number", rt.Node, "", TypeScale.Title, Palette.Primary, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        number.fontStyle = FontStyle.Bold;
        number.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 80), new Vector2(0, 16), new Vector2(0.5f, 0));
        var picture = UIFactory.Image("Preview", rt.Node, Color.white, null);
        picture.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 170), new Vector2(0, 100), new Vector2(0.5f, 0));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        var name = Kit.Text("Name", rt.Node, "", TypeScale.Caption, Palette.Text, TextAnchor.UpperCenter, localize: false, fit: true);
        name.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(212, 120), new Vector2(0, 284), new Vector2(0.5f, 0));
        var solved = Kit.Icon("Solved", rt.Node, Icons.Trophy, 44, Palette.Success);
        solved.rectTransform.Place(new Vector2(0, 0), new Vector2(44, 44), new Vector2(16, 20), new Vector2(0, 0));
        // The ring and the check mark inside it are one unit: the check is a child of the ring, so
        // switching the ring's node shows or hides both.
        var chosen = UIFactory.Image("Chosen", rt.Node, Palette.Primary, null, Shapes.Ring);
        chosen.type = Image.Type.Sliced;
        chosen.fillCenter = false;
        chosen.pixelsPerUnitMultiplier = Shapes.RadiusMultiplier(Shape.Radius);
        chosen.rectTransform.Stretch();
        chosen.raycastTarget = false;
        var check = Kit.Icon("Check", chosen.Node, Icons.Confirm, 52, Palette.Primary);
        check.rectTransform.Place(new Vector2(1, 1), new Vector2(52, 52), new Vector2(-14, -14), new Vector2(1, 1));
        chosen.Node.SetActive(false);
        var button = Kit.Finish(rt, bg, ring, new CustomButton());
        // A chosen card cannot be clicked, but keeps its colours.
        var c = button.colors;
        c.disabledColor = Color.white;
        button.colors = c;
        // Takes the card out of directional navigation, so focus does not reach it by moving from
        // a neighbouring control.
        button.navigation.mode = Navigation.Mode.None;
        button.Node.AddComponent(new ChallengeRowLook { before = before.Node, after = after.Node, chosen = chosen.Node });
        var row = rt.Node.AddComponent(new ChallengeRow { text = name, cbtn = button, number = number, completed = solved.Node, preview = picture });
        // Called last, once the row has its label, button, number, mark and picture to work with.
        row.Init(pos, nameKey, onClick);
        // The button sits on the inner card, one level below the slot that the strip's layout
        // arranges; code that has to move or remove the whole entry needs the parent.
        return button;
    }

    /// <summary>The theme panel: the table, board and marble sliders.</summary>
    static PlayMenuPanel_Cusomization BuildThemes(Node content)
    {
        var card = DesktopKit.Card("Themes", content, PanelAt, PanelSize);
        var group = card.Node.AddComponent<CanvasGroup>();
        // Starts fully faded out and deaf to input, the same state Swap leaves behind when the
        // set-up panel is shown. Without this both panels would overlap and take clicks until the
        // first swap.
        group.alpha = 0;
        group.interactable = false;
        group.blocksRaycasts = false;
        var title = Kit.Text("Title", card.Node, K.Menu_Customize, TypeScale.Heading, Palette.Text, TextAnchor.MiddleLeft, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Place(Vector2.Zero, new Vector2(PanelSize.X - Spacing.L * 2, 104), new Vector2(Spacing.L, Spacing.L), Vector2.Zero);
        var list = UIFactory.Node("Sliders", card.Node);
        list.Stretch(Spacing.L, 104 + Spacing.L * 2, Spacing.L, Spacing.L);
        var v = list.Node.AddComponent<VerticalLayoutGroup>();
        v.spacing = Spacing.S;
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = true;
        float w = PanelSize.X - Spacing.L * 2;
        var table = DesktopKit.ThemeSlider("Table", list.Node, K.Setup_Table, w);
        var board = DesktopKit.ThemeSlider("Board", list.Node, K.Setup_Board, w);
        var marbles = DesktopKit.ThemeSlider("Marbles", list.Node, K.Setup_Marbles, w);
        return card.Node.AddComponent(new PlayMenuPanel_Cusomization { table = table, board = board, marbles = marbles });
    }

    /// <summary>Cross-fades the two panels: towards the theme panel while the play screen is in it, back otherwise.</summary>
    static SwapHolder Swap(Node parent, CanvasGroup conf, CanvasGroup custom)
    {
        // The step's closure captures the holder and not a menu, so it sees the menu that Build
        // stores there later.
        var holder = new SwapHolder();
        var player = new Node("ToCustom", parent).AddComponent<FeedbackPlayer>();
        player.unscaledTime = true;
        player.Add(new TweenStep
        {
            duration = 0.2f,
            ease = Ease.OutQuad,
            onApply = (t, _) =>
            {
                // Read each time the step is applied, so one player serves both directions. At t =
                // 0.25 the theme panel has alpha 0.25 on the way in and 0.75 on the way out, and
                // the set-up panel has the rest up to 1.
                bool toCustom = holder.menu?.inCustom ?? false;
                float a = toCustom ? t : 1 - t;
                custom.alpha = a;
                conf.alpha = 1 - a;
                // Input moves to the target panel as soon as the step is first applied and not at
                // the end of the fade, so the two panels do not take clicks together.
                custom.interactable = custom.blocksRaycasts = toCustom;
                conf.interactable = conf.blocksRaycasts = !toCustom;
            },
        });
        holder.player = player;
        return holder;
    }

    /// <summary>
    /// Carries the player out of Swap and the menu back into its closure; the player is set before
    /// Swap returns, the menu only afterwards.
    /// </summary>
    sealed class SwapHolder
    {
        public FeedbackPlayer player = null!;
        public PlayMenu? menu;
    }

    /// <summary>Picker options shown through a table of translation keys.</summary>
    internal static Func<string, string?> Localised(IReadOnlyDictionary<string, string> keys) =>
        o => keys.TryGetValue(o, out var key) ? GameGlobal.Instance.translate.Localize(key) : null;

    /// <summary>A time limit's text: none, minutes per player, or minutes per turn.</summary>
    internal static string? TimeText(string option)
    {
        var t = GameGlobal.Instance.translate;
        // Matches the option against the enum members' names, so renaming a member on one side
        // only makes it fall through to null. "_5_Minutes" takes the Mode_Time text and puts 5 in
        // place of %NUM%, while "_1_Minute" takes the per-turn text. A missing translation also
        // stays null.
        return option switch
        {
            nameof(TimeLimit.No_Limit) => t.Localize(K.Mode_NoTime),
            nameof(TimeLimit._5_Minutes) => t.Localize(K.Mode_Time)?.Replace("%NUM%", "5"),
            nameof(TimeLimit._15_Minutes) => t.Localize(K.Mode_Time)?.Replace("%NUM%", "15"),
            nameof(TimeLimit._1_Minute) => t.Localize(K.Mode_TimeTurn)?.Replace("%NUM%", "1"),
            _ => null,
        };
    }

    /// <summary>The openings' names, one per opening layout.</summary>
    static string[] OpeningKeys() => new[] { K.Opening_0, K.Opening_1 };
}

/// <summary>Shows a node only while a condition holds (checked each frame).</summary>
public sealed class ShowWhile : Component
{
    public Node? target;
    /// <summary>
    /// Holds by default, so a component given only a target keeps it shown.
    /// </summary>
    public Func<bool> condition = () => true;

    protected override void LateUpdate()
    {
        // The target may go before this component does; a missing or destroyed one is skipped
        // before the condition is evaluated.
        if (target is null || target.IsDestroyed) return;
        bool on = condition();
        // SetActive is called only when the state differs, not on each frame.
        if (target.ActiveSelf != on) target.SetActive(on);
    }
}

/// <summary>Scrolls a list so that the focused element stands inside its viewport.</summary>
public sealed class ScrollFocus : Component
{
    public ScrollRect? scroll;
    public Func<RectTransform?> target = () => null;
    /// <summary>
    /// The margin kept between the target and the viewport's edge, in the viewport's own units;
    /// LateUpdate scales it to the screen.
    /// </summary>
    public float padding = 24;

    /// <summary>
    /// Measures the target and the viewport in screen space, works out how far the target sticks
    /// out past the padded edges, and moves the content part of that way. Repeated each frame, this
    /// gives a glide that stops once the target is inside.
    /// </summary>
    protected override void LateUpdate()
    {
        if (scroll?.viewport is not { } viewport || scroll.content is not { } content) return;
        // Scrolls only for a live, active target that belongs to this list; anything else could
        // not be brought into view by moving the content.
        if (target() is not { } t || t.IsDestroyed || !t.Node.ActiveInHierarchy || !IsUnder(t.Node, content.Node)) return;
        var vr = viewport.ScreenRect;
        var tr = t.ScreenRect;
        // Screen pixels per layout unit: a viewport 900 units wide drawn over 1350 pixels gives
        // 1.5, and the padding of 24 becomes 36 pixels. A viewport without width counts as 1, so
        // there is no division by zero.
        float scale = viewport.Size.X > 0 ? vr.width / viewport.Size.X : 1;
        if (scale <= 0) return;
        float pad = padding * scale;
        Vector2 shift = Vector2.Zero;
        if (scroll.horizontal)
        {
            // With the viewport at x = 100, a pad of 24 and the target at 60, the shift is 64,
            // which moves the content right. The left edge is tested first, so a target too wide
            // to fit is aligned by its left side. The vertical case follows the same order with
            // the top edge.
            if (tr.x < vr.x + pad) shift.X = vr.x + pad - tr.x;
            else if (tr.xMax > vr.xMax - pad) shift.X = vr.xMax - pad - tr.xMax;
        }
        if (scroll.vertical)
        {
            if (tr.y < vr.y + pad) shift.Y = vr.y + pad - tr.y;
            else if (tr.yMax > vr.yMax - pad) shift.Y = vr.yMax - pad - tr.yMax;
        }
        if (shift == Vector2.Zero) return;
        // Dividing by the scale turns pixels back into layout units. Each frame covers 35% of the
        // way plus half a unit: a shift of 64 at scale 1 moves 22.9. The half unit ends the glide,
        // since a pure percentage would only creep closer, and an axis with no shift gets none
        // because its sign is zero.
        content.anchoredPosition += shift / scale * 0.35f + new Vector2(MathF.Sign(shift.X), MathF.Sign(shift.Y)) * 0.5f;
    }

    /// <summary>
    /// Walks up through the parents until it meets the root or runs out of them; a node counts as
    /// being under itself.
    /// </summary>
    static bool IsUnder(Node n, Node root)
    {
        for (var p = n; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
