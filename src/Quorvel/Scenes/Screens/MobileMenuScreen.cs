/*
 * Assembles the whole touch menu under one root that stays inactive until the last line of Build.
 * The header and footer come first, because the panels, the tab animations and the start-up
 * sequence need their nodes, controller and canvas groups. Each footer tab gets a TabLook, which
 * Paint sets at once and which the open and close sequences animate to the same end states. The
 * sequences are stored on the footer controller by tab number, and MobileMenuController receives
 * the start-up sequence. Settings, search, pop-ups and rewards are then built beside the menu
 * canvas.
 */
using System.Numerics;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Inputs;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The touch family's "MainMenu": the portrait menu with its header (the player's card, the game's name, the
/// options button), its footer of tabs, the full-screen panels between them, the settings panel over it and
/// the pop-up host with the menu's small pop-ups.
/// </summary>
public static class MobileMenuScreen
{
    /// <summary>
    /// Each bar's height is used three times: for the bar itself, for the inset of the panels
    /// between the bars, and for the distance the bar slides in at start-up.
    /// </summary>
    public const float HeaderHeight = 200;
    public const float FooterHeight = 210;
    public const float TabWidth = 300;

    /// <summary>Whether the social panel is part of the menu.</summary>
    public static readonly bool SocialPanelLives = true;

    /// <summary>The footer's children as authored: the tab each opens, its name, icon and label.</summary>
    static readonly (FooterTab tab, string name, string icon, string key)[] AuthoredTabs =
    {
        (FooterTab.Social, "Tab_Social", Icons.TwoPlayers, K.Menu_Social),
        (FooterTab.Store, "Tab_Store", Icons.Store, K.Menu_Store),
        (FooterTab.Challenge, "Tab_Challenges", Icons.Challenge, K.Menu_Challenges),
        (FooterTab.Main, "Tab_Home", Icons.Home, K.Menu_Home),
        (FooterTab.Ranked, "Tab_Ranked", Icons.Ranked, K.Menu_Ranked),
    };

    /// <summary>
    /// Returns the root already active, so its components have been switched on by the time the
    /// caller gets it.
    /// </summary>
    public static Node Build(Node? parent)
    {
        // The value is thrown away; the property is read for its effect, before any node of the
        // menu is made.
        _ = InputManager.Instance;
        var root = new Node(MainMenuScreens.TouchRoot, parent);
        // Built switched off, so that the components wake in tree order once everything stands.
        root.SetActive(false);

        var canvas = Kit.Canvas("MenuCanvas", root, portrait: true);
        Kit.Backdrop(canvas.Node);
        var panels = UIFactory.Node("Panels", canvas.Node);
        // The insets are left, top, right, bottom, so panels fill just the space between header
        // and footer.
        panels.Stretch(0, HeaderHeight, 0, FooterHeight);

        var header = Header(canvas.Node, out var options, out var card, out var currency, out var elo, out var logo);
        var (footerBar, footer, tabs) = Footer(canvas.Node);

        // Built ahead of the panels because the game mode panel below takes it as an argument.
        var difficulty = HomePanelScreen.Difficulty(root);
        // Takes the footer controller, which is why the footer is built before the panels.
        var home = HomePanelScreen.Home(panels.Node, footer);
        var challenges = ChallengePathScreen.Build(panels.Node);
        StoreScreens.Panel(panels.Node, root);
        OnlinePanelsScreen.Build(panels.Node);
        var social = SocialPanelLives ? SocialPanelScreen.Build(panels.Node, root) : default;
        var gameMode = HomePanelScreen.GameMode(panels.Node, difficulty);
        // Done after the last panel is added, because the index comes from the child count and a
        // panel built later would come after the detail.
        challenges.detail.SetSiblingIndex(panels.Node.ChildCount);

        // What each tab's open and close sequences show: the tab's highlight, and the panel's content rising.
        var contents = new Dictionary<FooterTab, RectTransform>
        {
            [FooterTab.Main] = home.content,
            [FooterTab.Challenge] = challenges.content,
        };
        // Without the social panel the default value has a null content, and the tab gets no
        // entry.
        if (social.content is not null) contents[FooterTab.Social] = social.content;
        var feels = new Node("Tab Feedbacks", footerBar.Node);
        // Goes by enum value and not by the order of the footer's buttons, so that entry t in both
        // lists belongs to (FooterTab)t.
        for (int t = 0; t < FooterController.TabCount; t++)
        {
            var tab = (FooterTab)t;
            // Throws if a tab below TabCount has no look, so AuthoredTabs must cover all those
            // values, even for a tab whose button is hidden.
            var look = tabs[tab];
            // Tabs without an entry, such as Store and Ranked, leave content null and animate only
            // their highlight.
            contents.TryGetValue(tab, out var content);
            footer.feels_open.Add(TabOpen(feels, tab, look, content));
            footer.feels_Close.Add(TabClose(feels, tab, look));
        }
        // Main starts open.
        tabs[FooterTab.Main].Paint(true);

        // Added once its parts exist. StartUp runs while this initializer is evaluated and reads
        // the canvas groups on both bars and the home column, so those must be finished first.
        canvas.Node.AddComponent(new MobileMenuController
        {
            Default = StartUp(canvas.Node, header, footerBar, home.content),
            optionButton = options,
            currency = currency,
            elo = elo,
            quorvel = logo,
        });
        // The view is looked up at the click, and a missing one makes the click do nothing.
        if (SocialPanelLives) card.onClick.AddListener(() => card.GetComponent<PlayerView_Header>()?.GoToProfile());
        Kit.Toast("Toast", canvas.Node);

        SettingsPanelScreen.Build(root);
        SearchPanelScreen.Build(root);
        // SetUp is not called on this set; the set goes to the pop-up host below, so it has to be
        // built before the host, as do the rewards.
        var popUps = MenuPopUpScreens.Build(root, portrait: true);
        var rewards = RewardScreens.Build(root);
        PopUpHostScreen.Build(root, MenuFamily.Touch, portrait: true, smallPopUps: popUps, rewards: rewards);

        _ = gameMode;
        root.SetActive(true);
        return root;
    }

    static void SetSiblingIndex(this Node n, int index) => n.SiblingIndex = index;

    // Header ---------------------------------------------------------------------------------------------------

    static RectTransform Header(Node canvas, out CustomButton options, out CustomButton card, out Node currency, out Node elo, out Node logo)
    {
        // Y grows downwards, so anchors at 0 hold the header to the top edge. A sizeDelta of 0
        // across stretched anchors gives it the canvas's full width.
        var header = UIFactory.Node("Header", canvas);
        header.anchorMin = new Vector2(0, 0);
        header.anchorMax = new Vector2(1, 0);
        header.pivot = new Vector2(0.5f, 0);
        header.sizeDelta = new Vector2(0, HeaderHeight);
        // StartUp fades the header through this group and expects to find it.
        header.Node.AddComponent<CanvasGroup>();
        var band = UIFactory.Image("Band", header.Node, Palette.Surface.WithAlpha(0.55f));
        band.rectTransform.Stretch();
        band.raycastTarget = false;
        Divider(header.Node, bottom: true);

        var bar = UIFactory.Node("Bar", header.Node);
        bar.anchorMin = new Vector2(0.5f, 0);
        bar.anchorMax = new Vector2(0.5f, 1);
        // The bar has a fixed width taken from the portrait reference and stays centred, so the
        // header's items do not drift apart on a wider canvas.
        bar.sizeDelta = new Vector2(Kit.PortraitReference.X - Spacing.L, 0);

        // The player's card: avatar, name, and the rank and rating group (not shown in this build).
        var (cardButton, cardBg) = Kit.ButtonBase("PlayerCard", bar.Node, new Vector2(430, 150), Palette.SurfaceRaised.WithAlpha(0), Shape.Radius);
        cardButton.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(430, 150), Vector2.Zero, new Vector2(0, 0.5f));
        // The card can be pressed only when there is a profile to go to. The white disabled colour
        // on the next line keeps it from looking greyed out otherwise.
        cardButton.interactable = SocialPanelLives;
        cardButton.colors = cardButton.colors with { disabledColor = Color.white };
        var disc = UIFactory.Image("AvatarDisc", cardBg.Node, Palette.SurfaceRaised, new Vector2(124, 124), Shapes.Disc);
        disc.raycastTarget = false;
        disc.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(124, 124), new Vector2(8, 0), new Vector2(0, 0.5f));
        // Created before the avatar and frame nodes, so it comes first among the disc's children.
        var placeholder = Kit.Icon("Placeholder", disc.Node, Icons.Profile, 84, Palette.TextMuted);
        placeholder.rectTransform.Stretch();
        var avatar = UIFactory.Node("Avatar", disc.Node);
        avatar.Stretch();
        var frame = UIFactory.Node("Frame", disc.Node);
        frame.Stretch();
        var name = Kit.Text("UserName", cardBg.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        name.fontStyle = FontStyle.Bold;
        // The player's name is shown as written, in any script.
        name.richText = false;
        name.Node.AddComponent(new NameText { label = name });
        // The left edge is the disc's offset and width plus a gap: 8 + 124 + 16 = 148. With a
        // width of 280 the name ends at 428, just inside the card's 430.
        name.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(280, 64), new Vector2(148, 0), new Vector2(0, 0.5f));
        var eloGroup = UIFactory.Node("Elo", cardBg.Node);
        eloGroup.Place(new Vector2(0, 0.5f), new Vector2(280, 50), new Vector2(148, 30), new Vector2(0, 0.5f));
        var rank = Kit.Text("UserRank", eloGroup.Node, "", TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleLeft, localize: false, wrap: false);
        // The rank takes 0 to 110 and the rating 120 to 280, which fills the group's width of 280
        // with a gap of 10.
        rank.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(110, 50), Vector2.Zero, new Vector2(0, 0.5f));
        var rating = Kit.Text("UserELO", eloGroup.Node, "", TypeScale.Caption, Palette.Primary, TextAnchor.MiddleLeft, localize: false, wrap: false);
        rating.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(160, 50), new Vector2(120, 0), new Vector2(0, 0.5f));
        // The view gets the empty avatar and frame nodes and the blank labels. The rank, rating
        // and name have no text until something fills them.
        cardButton.Node.AddComponent(new PlayerView_Header
        {
            avatar = avatar.Node.Transform,
            frame = frame.Node.Transform,
            UserName = name,
            UserRank = rank,
            UserELO = rating,
        });
        card = cardButton;
        elo = eloGroup.Node;

        // The game's name in the middle.
        var logoGroup = UIFactory.Node("Logo", bar.Node);
        // Centred on the bar, then moved 70 to the right, on the side away from the player's card.
        logoGroup.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 150), new Vector2(70, 0));
        var mark = BootScreen.Mark(logoGroup.Node, 84);
        mark.Place(new Vector2(0, 0.5f), new Vector2(84, 84), Vector2.Zero, new Vector2(0, 0.5f));
        var title = Kit.Text("Name", logoGroup.Node, K.Game_Name, TypeScale.Heading, Palette.Text, TextAnchor.MiddleLeft, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        // Starts after the 84 wide mark and a gap of 12; 96 + 200 = 296 stays within the group's
        // 300.
        title.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(200, 84), new Vector2(96, 0), new Vector2(0, 0.5f));
        logo = logoGroup.Node;

        // The coin and gem counters (not shown in this build).
        var money = Kit.Row("Currency", bar.Node, Spacing.S);
        // Anchored to the right edge and moved left by the options button's width and a gap, so
        // that the two do not overlap.
        money.Place(new Vector2(1, 0.5f), new Vector2(340, 90), new Vector2(-Shape.IconButton - Spacing.M, 0), new Vector2(1, 0.5f));
        Counter(money.Node, "Coins", Icons.Coins, StoreStock.MoneyType.Coins);
        Counter(money.Node, "Gems", Icons.Gems, StoreStock.MoneyType.Gems);
        currency = money.Node;

        options = Kit.IconButton("Options", bar.Node, Icons.Settings);
        options.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(Shape.IconButton, Shape.IconButton), Vector2.Zero, new Vector2(1, 0.5f));
        return header;
    }

    /// <summary>A thin line along the bar's top or bottom edge.</summary>
    static void Divider(Node bar, bool bottom)
    {
        // 1 is the bottom edge and 0 the top. Anchor and pivot share the value, so the line's 3
        // units lie inside the bar. The header asks for its bottom and the footer for its top, the
        // sides that face the panels.
        float y = bottom ? 1 : 0;
        var line = UIFactory.Image("Divider", bar, Palette.Outline);
        line.rectTransform.anchorMin = new Vector2(0, y);
        line.rectTransform.anchorMax = new Vector2(1, y);
        line.rectTransform.pivot = new Vector2(0.5f, y);
        line.rectTransform.sizeDelta = new Vector2(0, 3);
        line.raycastTarget = false;
    }

    static void Counter(Node parent, string name, string icon, StoreStock.MoneyType money)
    {
        // A radius of 40 is half the height of 80, which gives the counter round ends.
        var (button, bg) = Kit.ButtonBase(name, parent, new Vector2(160, 80), Palette.SurfaceRaised, 40);
        button.Sized(160, 80);
        var i = Kit.Icon("Icon", bg.Node, icon, 52, Palette.Primary);
        i.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(14, 0), new Vector2(0, 0.5f));
        var count = Kit.Text("Count", bg.Node, "", TypeScale.Caption, Palette.Text, TextAnchor.MiddleRight, localize: false, fit: true, wrap: false);
        // The left inset clears the icon: 14 + 52 + 6 = 72.
        count.rectTransform.Stretch(72, 0, 16, 0);
        // The label starts empty; the view is told which currency it stands for and which label to
        // use.
        button.Node.AddComponent(new MoneyView { money = money, text = count });
    }

    // Footer ---------------------------------------------------------------------------------------------------

    /// <summary>A footer tab's looks, painted by its sequences.</summary>
    sealed class TabLook
    {
        public required Label icon;
        public required Label label;
        public required CanvasGroup indicator;

        /// <summary>
        /// Sets the look at once, without animation. The colours and alpha must match the end
        /// values in TabOpen and TabClose, or a tab would look different depending on how it got
        /// there.
        /// </summary>
        public void Paint(bool open)
        {
            icon.color = open ? Palette.Primary : Palette.TextMuted;
            label.color = open ? Palette.Text : Palette.TextMuted;
            indicator.alpha = open ? 1 : 0;
        }
    }

    /// <summary>
    /// Builds the bar and its tab buttons, and returns the looks by tab so that Build can make the
    /// sequences. The tabs are children of the row that holds the controller, so their order there
    /// matters.
    /// </summary>
    static (RectTransform bar, FooterController footer, Dictionary<FooterTab, TabLook> tabs) Footer(Node canvas)
    {
        var bar = UIFactory.Node("FooterBar", canvas);
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(0, FooterHeight);
        // Needed by StartUp, which fades the footer in through it.
        bar.Node.AddComponent<CanvasGroup>();
        var bg = UIFactory.Image("Band", bar.Node, Palette.Surface);
        bg.rectTransform.Stretch();
        Divider(bar.Node, bottom: false);

        var row = Kit.Row("Footer", bar.Node, Spacing.M);
        row.Stretch(0, Spacing.S, 0, Spacing.S);
        var footer = row.Node.AddComponent<FooterController>();
        var tabs = new Dictionary<FooterTab, TabLook>();
        // With the store kept (a developer option) its tab comes first, where the footer shows it.
        var authored = MainMenuStore_Mobile.Shown
            ? AuthoredTabs.OrderBy(t => t.tab == FooterTab.Store ? 0 : 1).ToArray()
            : AuthoredTabs;
        // OrderBy is stable, so with the store shown only its tab moves: Store, Social, Challenge,
        // Main, Ranked.
        foreach (var (tab, name, icon, key) in authored)
        {
            // The height leaves out the small gap that the row keeps above and below.
            var (button, bgImage) = Kit.ButtonBase(name, row.Node, new Vector2(TabWidth, FooterHeight - Spacing.S * 2), Palette.Surface, Shape.Radius);
            button.Sized(TabWidth, FooterHeight - Spacing.S * 2);
            var pill = UIFactory.Image("Indicator", bgImage.Node, Palette.Primary.WithAlpha(0.16f), new Vector2(180, 96));
            pill.Round(Palette.Primary.WithAlpha(0.16f), 48);
            pill.raycastTarget = false;
            pill.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(180, 96), new Vector2(0, 10), new Vector2(0.5f, 0));
            // The group's alpha is separate from the pill's own tint of 0.16, so sequences can run
            // it from 0 to 1 and the pill keeps its faint colour. It starts closed, like the muted
            // icon and label.
            var indicator = pill.Node.AddComponent(new CanvasGroup { alpha = 0, blocksRaycasts = false });
            var glyph = Kit.Icon("icon", bgImage.Node, icon, 72, Palette.TextMuted);
            // Centred in the pill: the pill covers 10 to 106 and the icon 22 to 94, both with
            // their middle at 58.
            glyph.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(72, 72), new Vector2(0, 22), new Vector2(0.5f, 0));
            var label = Kit.Text("Label", bgImage.Node, key, TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true, wrap: false);
            label.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(TabWidth - 24, 56), new Vector2(0, -12), new Vector2(0.5f, 1));
            // The number is the tab's enum value and not its place in the row, so reordering the
            // buttons does not change what they open. It matches the order in which Build fills
            // the sequence lists.
            int index = (int)tab;
            button.onClick.AddListener(() => footer.Open(index));
            tabs[tab] = new TabLook { icon = glyph, label = label, indicator = indicator };
            // Only the button is hidden; the look stays in the dictionary because Build looks it
            // up for each tab number.
            if (tab == FooterTab.Social && !SocialPanelLives) button.Node.SetActive(false);
        }
        // The sixth child: a spacer the footer does not show.
        Kit.Spacer(row.Node, 0, 0).Node.Name = "Spare";
        return (bar, footer, tabs);
    }

    /// <summary>
    /// Shared by the open and close highlights, so that the old tab fades out as fast as the new
    /// one fades in.
    /// </summary>
    const float TabSeconds = 0.18f;

    /// <summary>
    /// CurrentTo starts from the value on screen, so a switch made in the middle of a fade goes on
    /// without a jump. The pill's scale always starts at 0.6 and, with OutBack, passes slightly
    /// over 1 before settling.
    /// </summary>
    static FeedbackPlayer TabOpen(Node parent, FooterTab tab, TabLook look, RectTransform? content)
    {
        var p = Feel("Open " + tab, parent);
        p.Add(new ColorStep { target = look.icon, mode = ValueMode.CurrentTo, to = Palette.Primary, duration = TabSeconds, ease = Ease.OutQuad });
        p.Add(new ColorStep { target = look.label, mode = ValueMode.CurrentTo, to = Palette.Text, duration = TabSeconds, ease = Ease.OutQuad });
        p.Add(new AlphaStep { target = look.indicator, mode = ValueMode.CurrentTo, to = 1, duration = TabSeconds, ease = Ease.OutQuad });
        p.Add(new ScaleStep { target = look.indicator.Transform, from = new Vector3(0.6f, 0.6f, 1), to = Vector3.One, duration = TabSeconds, ease = Ease.OutBack });
        if (content is not null)
        {
            // Reuses a group the content already has, so that the fade does not add a second one.
            var group = content.Node.GetComponent<CanvasGroup>() ?? content.Node.AddComponent<CanvasGroup>();
            p.Add(new AlphaStep { target = group, from = 0, to = 1, duration = 0.22f, ease = Ease.OutQuad });
            // The offset is relative to the content's own place: it starts 48 lower, since y grows
            // downwards, and rises to 0. The move lasts slightly longer than the fade.
            p.Add(new PositionStep { target = content.Node.Transform, space = PositionSpace.Anchored, relative = true, from = new Vector3(0, 48, 0), to = Vector3.Zero, duration = 0.26f, ease = Ease.OutCubic });
        }
        return p;
    }

    /// <summary>
    /// Brings the highlight back to what Paint(false) sets. The panel's content has no closing
    /// step, and the pill's scale is left alone because opening sets it afresh.
    /// </summary>
    static FeedbackPlayer TabClose(Node parent, FooterTab tab, TabLook look)
    {
        var p = Feel("Close " + tab, parent);
        p.Add(new ColorStep { target = look.icon, mode = ValueMode.CurrentTo, to = Palette.TextMuted, duration = TabSeconds, ease = Ease.OutQuad });
        p.Add(new ColorStep { target = look.label, mode = ValueMode.CurrentTo, to = Palette.TextMuted, duration = TabSeconds, ease = Ease.OutQuad });
        p.Add(new AlphaStep { target = look.indicator, mode = ValueMode.CurrentTo, to = 0, duration = TabSeconds, ease = Ease.OutQuad });
        return p;
    }

    /// <summary>
    /// Gives each sequence a node of its own. Unscaled time keeps it running when the game's time
    /// scale is slowed or set to zero.
    /// </summary>
    internal static FeedbackPlayer Feel(string name, Node parent)
    {
        var p = new Node(name, parent).AddComponent<FeedbackPlayer>();
        p.unscaledTime = true;
        return p;
    }

    /// <summary>
    /// The menu's start-up: the header comes down, the footer comes up, the home panel's parts appear one
    /// after another (steps 13 to 16, the header's counters, are switched off in this build).
    /// </summary>
    static FeedbackPlayer StartUp(Node canvas, RectTransform header, RectTransform footer, RectTransform home)
    {
        var p = Feel("Default", canvas);
        // Header and Footer both add a CanvasGroup to their bars, and the null-forgiving marks
        // here rely on that.
        var headerGroup = header.Node.GetComponent<CanvasGroup>()!;
        var footerGroup = footer.Node.GetComponent<CanvasGroup>()!;
        // The offsets are relative and end at zero, so each bar lands where the layout put it. The
        // header starts one header height above its place, the footer one footer height below.
        p.Add(new PositionStep { label = "header down", target = header.Node.Transform, space = PositionSpace.Anchored, relative = true, from = new Vector3(0, -HeaderHeight, 0), to = Vector3.Zero, duration = 0.35f, ease = Ease.OutCubic });
        p.Add(new AlphaStep { label = "header in", target = headerGroup, from = 0, to = 1, duration = 0.3f, ease = Ease.OutQuad });
        p.Add(new PositionStep { label = "footer up", target = footer.Node.Transform, space = PositionSpace.Anchored, relative = true, from = new Vector3(0, FooterHeight, 0), to = Vector3.Zero, duration = 0.35f, ease = Ease.OutCubic });
        p.Add(new AlphaStep { label = "footer in", target = footerGroup, from = 0, to = 1, duration = 0.3f, ease = Ease.OutQuad });
        // Steps 4 to 12: the home panel's column, child by child.
        var column = home.Node.Find("Column");
        int k = 0;
        // The counter i walks the children while k counts those that got a step, so spacers use up
        // neither a step nor a delay. Children after the ninth appear without animation, and a
        // missing column leaves the loop at once.
        for (int i = 0; column is not null && i < column.ChildCount && k < 9; i++)
        {
            var child = column.GetChild(i);
            if (child.Name == "Spacer") continue;
            // Each part starts 0.05 seconds after the one before: the first at 0.08, the ninth at
            // 0.48, which ends at 0.76.
            p.Add(new ScaleStep { label = "home " + child.Name, target = child.Transform, from = new Vector3(0.92f, 0.92f, 1), to = Vector3.One, delay = 0.08f + 0.05f * k, duration = 0.28f, ease = Ease.OutBack });
            k++;
        }
        while (p.steps.Count < 13) p.Add(new PauseStep { duration = 0 });
        // Steps 13 to 16: the counters and the rating appear (switched off).
        for (int i = 0; i < 4; i++) p.Add(new PauseStep { label = "counter " + i, duration = 0.1f });
        // Always lands at index 17. With five home parts, for example, steps 4 to 8 are real,
        // empty pauses fill 9 to 12, and the four counter pauses take 13 to 16. Adding a step
        // earlier would shift these positions.
        p.Add(new PauseStep { label = "settle", duration = 0.05f, holdForPrevious = true });
        return p;
    }
}
