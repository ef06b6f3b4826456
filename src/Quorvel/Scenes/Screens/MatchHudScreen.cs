/*
 * Builds the node tree of the match HUD in code and wires its components together; the class
 * itself holds only constants. Build creates the panels, buttons, notice and emote chooser first,
 * hands them to InGameMobileHUD, and adds MatchHudLayout last, because that component needs their
 * finished rectangles and then moves and resizes them to suit the window. Animations are
 * FeedbackPlayer nodes filled with steps here and handed to the components that take them, so most
 * builders only describe motion and do not start it. RegisterEmotes is a separate entry point: it
 * registers the emote bubbles as templates that are built later, by key.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using EmoteArt = Quorvel.Scenes.Art.EmoteArt;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The touch family's "HUD" template: the two side panels (the opponent's at the top, the player's at the bottom;
/// side by side on the left of a wide window), the leave and pause buttons, Undo and Next, the emote chooser and the
/// no-moves notice on the match canvas; the profile and pause panels; the match's pop-up host with the disconnection
/// pop-up; and the return to the menu.
/// </summary>
public static class MatchHudScreen
{
    public const string RootName = "HUD_Mobile";
    public const int SortingOrder = 10;

    // Sizes in canvas units.
    public const float PanelWidth = 1000, WidePanelWidth = 840, PanelHeight = 250;
    /// <summary>
    /// MatchHudLayout also uses this for its offsets: the opponent's panel starts one margin, one
    /// bar button and one gap down from the top.
    /// </summary>
    public const float BarButton = 104;
    /// <summary>
    /// SidePanel insets the info area by CardSize on the left and ClockWidth on the right, so a
    /// change to either also narrows or widens the name, rating and life rows.
    /// </summary>
    const float CardSize = 180, ClockWidth = 200, LifeCell = 50, LifeGap = 8;

    public static Node Build(Node? parent)
    {
        // The mode flags are read from here once, during Build; changing them later does not alter
        // which buttons are offered.
        var g = GameGlobal.Instance.global;
        var root = new Node(RootName, parent);
        var canvas = Kit.Canvas("HUD Canvas", root, portrait: true, SortingOrder);
        // The screen's own group fades it in and holds its input until the match begins (the canvas's group is the kit's).
        var screen = UIFactory.Node("Screen", canvas.Node);
        screen.Stretch();
        // This group becomes the HUD's cg. MatchHudLayout watches its interactable flag and, the
        // first time it turns true, arranges again and places the fly-out destinations.
        var group = screen.Node.AddComponent<CanvasGroup>();
        var n = screen.Node;

        // The opponent's panel comes with a card button, the player's with a null card; both get
        // their final place from MatchHudLayout.
        var remote = SidePanel("Remote", n, local: false);
        var local = SidePanel("Local", n, local: true);
        var close = Kit.IconButton("Close", n, Icons.Home, null, BarButton);
        var pause = Kit.IconButton("Pause", n, Icons.Pause, null, BarButton);

        // An empty holder for Emotes, Undo and Next. MatchHudLayout makes it a row in a tall
        // window and a stack two buttons high in a wide one, and its children are anchored within
        // it.
        var moves = UIFactory.Node("Moves", n);
        var emote = Kit.IconButton("Emotes", moves.Node, Icons.Emote);
        emote.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(Shape.IconButton, Shape.IconButton), Vector2.Zero, new Vector2(0, 0.5f));
        var undo = Kit.SecondaryButton("Undo", moves.Node, K.Button_Undo, null, Icons.Undo);
        var next = Kit.PrimaryButton("Next", moves.Node, K.Button_Next, null, Icons.Next);
        // Set before the layout first runs, since that reads ActiveSelf: with the emote button
        // shown, Undo and Next share the panel width less one icon button and a gap; with it
        // hidden they share the full width.
        emote.Node.SetActive(g.isOnline || g.isFriend);

        var notice = NoMovesNotice(n);
        var chooser = EmoteChooser(n);

        var profile = ProfilePopUp(root);
        var pausePanel = PausePanel(root);
        // One player serves both ways out: the HUD gets it as mainMenu and the pop-up host calls
        // its Play as toMenu.
        var leave = LeaveFeedback(root);

        // Added once the panels, buttons, group, leave player and chooser exist, because it takes
        // them as fields; the emote listener below needs the finished component.
        var hud = n.AddComponent(new InGameMobileHUD
        {
            Undo = undo, Next = next, Close = close, local = local.panel, remote = remote.panel,
            cg = group, mainMenu = leave, emoteList = chooser,
        });
        emote.onClick.AddListener(hud.ShowEmotes);
        pause.onClick.AddListener(pausePanel.Pause);
        if (remote.card is { } card)
        {
            // The profile opens only in online, friend and ranked matches. Unlike the emote
            // button, this also admits isRanked on its own.
            card.interactable = g.isOnline || g.isFriend || g.isRanked;
            card.onClick.AddListener(remote.panel.OpenProfilePopUp);
        }

        // EngineLoop.Current is looked up when restart is called, not while the HUD is being
        // built.
        PopUpHostScreen.Build(root, MenuFamily.Touch, portrait: true, toMenu: leave.Play,
            restart: () => EngineLoop.Current.Scenes.LoadScene(GameScenes.GameScene), match: true);

        // The arrow keys and Enter belong to the board's cursor: the screen's buttons take no keyboard focus.
        foreach (var selectable in n.GetComponentsInChildren<Selectable>(includeInactive: true))
            selectable.navigation.mode = Navigation.Mode.None;

        // The layout needs references to the finished pieces, including the inactive chooser. The
        // null-forgiving lookups rely on both the notice and the chooser having a RectTransform on
        // the node they return.
        n.AddComponent(new MatchHudLayout
        {
            hud = hud, remote = remote.rect, local = local.rect, close = close.rectTransform, pause = pause.rectTransform,
            moves = moves, emote = emote.rectTransform, undo = undo.rectTransform, next = next.rectTransform,
            notice = notice.GetComponent<RectTransform>()!, chooser = chooser.GetComponent<RectTransform>()!,
        });
        _ = profile;
        return root;
    }

    // Side panels ---------------------------------------------------------------------------------------------

    /// <summary>A band across the top of its parent: <paramref name="y"/> down from the top, <paramref name="height"/> tall.</summary>
    static RectTransform Band(RectTransform rt, float y, float height)
    {
        // Both anchors sit on the parent's top edge and span its width, so a sizeDelta of 0 across
        // means exactly as wide as the parent, and a positive y moves the band down.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(0, height);
        rt.anchoredPosition = new Vector2(0, y);
        return rt;
    }

    /// <summary>
    /// Builds one side's panel and returns its rectangle for the layout, its InGamePlayerHUD for
    /// the match HUD, and the card button, which is null when local is true.
    /// </summary>
    internal static (RectTransform rect, InGamePlayerHUD panel, CustomButton? card) SidePanel(string name, Node parent, bool local)
    {
        var bg = Kit.Panel(name, parent);
        var rt = bg.rectTransform;
        // A starting placement. MatchHudLayout keeps PanelHeight but replaces the anchor and the
        // width: at most PanelWidth when stacked, WidePanelWidth when side by side.
        rt.Place(new Vector2(0.5f, 0), new Vector2(PanelWidth, PanelHeight));

        // The turn indicator: a gold ring around the panel while it is the side's turn.
        var glow = UIFactory.Image("Turn", rt.Node, Palette.Primary, null, Shapes.Ring);
        glow.type = Image.Type.Sliced;
        glow.fillCenter = false;
        // The ring reaches 6 units beyond the panel on each side, so its corner radius is 6 larger
        // too and its curve stays parallel to the panel's corner.
        glow.pixelsPerUnitMultiplier = Shapes.RadiusMultiplier(Shape.Radius + 6);
        glow.rectTransform.Stretch(-6, -6, -6, -6);
        glow.raycastTarget = false;
        var glowGroup = glow.Node.AddComponent<CanvasGroup>();
        // The ring starts invisible; the TurnStart and TurnEnd feedbacks below drive this alpha.
        // It blocks no raycasts, so it cannot take clicks meant for the card.
        glowGroup.alpha = 0;
        glowGroup.blocksRaycasts = false;

        // The card: the avatar with its frame (a button on the opponent's panel: their profile).
        CustomButton? cardButton = null;
        RectTransform card;
        // The player's own card is a plain node, so there is nothing to click and cardButton stays
        // null.
        if (local) card = UIFactory.Node("Card", rt.Node);
        else
        {
            var (button, cardBg) = Kit.ButtonBase("Card", rt.Node, new Vector2(CardSize, CardSize), Palette.SurfaceRaised, CardSize / 2);
            // The button's own face is replaced by a disc, drawn Simple so that the sprite fills
            // the square card as a whole circle instead of being sliced.
            cardBg.sprite = Shapes.Disc;
            cardBg.type = Image.Type.Simple;
            cardButton = button;
            card = button.rectTransform;
        }
        card.Place(new Vector2(0, 0.5f), new Vector2(CardSize, CardSize), new Vector2(Spacing.M - 4, 0), new Vector2(0, 0.5f));
        // Avatar and Frame are empty holders of the card's size; the view component receives their
        // transforms.
        var avatar = UIFactory.Node("Avatar", card.Node);
        avatar.Stretch();
        var frame = UIFactory.Node("Frame", card.Node);
        frame.Stretch();

        // Name, rating and presence on the first lines, the life slots and tokens below.
        var info = UIFactory.Node("Info", rt.Node);
        // The insets run left, top, right, bottom. With a 250-unit panel the height left is 250 -
        // 22 - 18 = 210, and the lowest band, 138 + 50 = 188, fits inside it.
        info.Stretch(Spacing.M + CardSize + Spacing.S, 22, Spacing.M + ClockWidth + Spacing.S, 18);
        var playerName = Kit.Text("Name", info.Node, "", TypeScale.Body + 4, Palette.Text, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        playerName.fontStyle = FontStyle.Bold;
        Band(playerName.rectTransform, 0, 66);
        // The name band ends at 66 and this one covers 70 to 126, leaving 12 units before the life
        // row at 138.
        var eloRow = Band(UIFactory.Node("Rating", info.Node), 70, 56);
        var star = Kit.Icon("Star", eloRow.Node, Icons.Star, 44, Palette.Primary);
        star.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 44), Vector2.Zero, new Vector2(0, 0.5f));
        var elo = Kit.Text("Elo", eloRow.Node, "", TypeScale.Caption + 4, Palette.TextMuted, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        // 54 on the left clears the 44-unit star with a gap of 10; 70 on the right clears the
        // 44-unit presence icon with a gap of 26.
        elo.rectTransform.Stretch(54, 0, 70, 0);
        // Both stay null on the player's own panel, and are passed to InGamePlayerHUD as null.
        Node? online = null, offline = null;
        if (!local)
        {
            online = Kit.Icon("Connected", eloRow.Node, Icons.Connected, 44, Palette.Success).Node;
            online.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(44, 44), Vector2.Zero, new Vector2(1, 0.5f));
            // Placed exactly over the Connected icon, so the two overlap if both are active.
            offline = Kit.Icon("Disconnected", eloRow.Node, Icons.NoWifi, 44, Palette.TextMuted).Node;
            offline.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(44, 44), Vector2.Zero, new Vector2(1, 0.5f));
        }
        var lifesArea = Band(UIFactory.Node("Lifes", info.Node), 138, LifeCell);
        // The tokens use the same band as the life slots, so a token lies on top of a slot rather
        // than beside it.
        var tokens = Band(UIFactory.Node("Tokens", info.Node), 138, LifeCell);
        // Both grids must keep identical settings for the overlay to line up: one row, filled from
        // the left, with cell i starting at i * (50 + 8). The third cell starts at 116 in either
        // grid.
        foreach (var grid in new[] { lifesArea, tokens })
        {
            var layout = grid.Node.AddComponent<GridLayoutGroup>();
            layout.cellSize = new Vector2(LifeCell, LifeCell);
            layout.spacing = new Vector2(LifeGap, LifeGap);
            layout.constraint = GridLayoutGroup.Constraint.FixedRowCount;
            layout.constraintCount = 1;
            layout.childAlignment = TextAnchor.MiddleLeft;
        }
        var lifes = new List<Node>();
        // One slot for each marble of the default push-off count; n slots take n * 50 + (n - 1) *
        // 8 units, so a larger count needs room in the info area.
        for (int i = 0; i < Quorvel.Core.Model.MatchMode.DefaultMarblesToPushOff; i++)
        {
            var slot = UIFactory.Image("Life" + i, lifesArea.Node, Palette.Outline, null, Shapes.Ring);
            slot.type = Image.Type.Sliced;
            slot.fillCenter = false;
            // A radius of half the cell, 25, turns the sliced ring into a full circle.
            slot.pixelsPerUnitMultiplier = Shapes.RadiusMultiplier(LifeCell / 2);
            slot.raycastTarget = false;
            lifes.Add(slot.Node);
        }

        // The clock: the time left and a bar that empties with it.
        var clockBg = UIFactory.Image("Clock", rt.Node, Palette.SurfaceRaised).Round(Palette.SurfaceRaised, Shape.SmallRadius);
        clockBg.raycastTarget = false;
        clockBg.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(ClockWidth, 150), new Vector2(-Spacing.M, 0), new Vector2(1, 0.5f));
        var clockIcon = Kit.Icon("Icon", clockBg.Node, Icons.Clock, 40, Palette.TextMuted);
        clockIcon.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(40, 40), new Vector2(0, 12), new Vector2(0.5f, 0));
        // Sized for the widest clock ("15 : 00"): the text changes every second and needs no fitting.
        var timeText = Kit.Text("Time", clockBg.Node, "", TypeScale.Body + 4, Palette.Text, TextAnchor.MiddleCenter, localize: false, wrap: false);
        timeText.fontStyle = FontStyle.Bold;
        // The clock's 150 units are divided by hand: icon 12 to 52, text 52 to 116, bar 124 to
        // 134. Changing one height means moving the others.
        timeText.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(ClockWidth - 20, 64), new Vector2(0, 52), new Vector2(0.5f, 0));
        var track = UIFactory.Image("Track", clockBg.Node, Palette.Outline).Round(Palette.Outline, 5);
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(ClockWidth - 40, 10), new Vector2(0, -16), new Vector2(0.5f, 1));
        var fill = UIFactory.Image("Fill", track.Node, Palette.Primary);
        // A Filled image shows only part of itself, here cut horizontally, so the bar can shrink
        // without its rectangle being resized.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();

        var lowTime = Feedback("LowTime", rt.Node);
        // This ends on the danger colour and does not return; the normal colour is handed to the
        // panel separately as timeColor.
        lowTime.Add(new ColorStep { target = timeText, mode = ValueMode.FromTo, from = Palette.Text, to = Palette.Danger, duration = 0.3f });
        var tick = Feedback("Tick", rt.Node);
        // FromTo makes each play jump to 1.08 and settle back to 1, so repeated ticks cannot add
        // up to a growing clock.
        tick.Add(new ScaleStep { target = clockBg.Transform, mode = ValueMode.FromTo, from = new Vector3(1.08f), to = Vector3.One, duration = 0.25f, ease = Ease.OutQuad });
        var turnOn = Feedback("TurnStart", rt.Node);
        turnOn.Add(new AlphaStep { target = glowGroup, mode = ValueMode.FromTo, from = 0, to = 1, duration = 0.2f });
        var turnOff = Feedback("TurnEnd", rt.Node);
        // Starts from the alpha of the moment, so a turn that ends during the 0.2-second fade-in
        // does not flash to full brightness first.
        turnOff.Add(new AlphaStep { target = glowGroup, mode = ValueMode.CurrentTo, to = 0, duration = 0.2f });

        var anchor = UIFactory.Node("EmoteAnchor", rt.Node);
        // The anchor starts 150 units after the margin while the card ends at 176, so it overlaps
        // the card's right edge by 26.
        anchor.Place(new Vector2(0, 0.5f), new Vector2(170, 170), new Vector2(Spacing.M + CardSize - 30, 0), new Vector2(0, 0.5f));

        // Exactly one of the two is created, by side; the other reaches the panel as null.
        PlayerView? view = null;
        OponentPlayerView? opponent = null;
        if (local) view = rt.Node.AddComponent(new PlayerView { avatar = avatar.Transform, frame = frame.Transform, UserName = playerName, UserELO = elo });
        else opponent = rt.Node.AddComponent(new OponentPlayerView { avatar = avatar.Transform, frame = frame.Transform, playerName = playerName, playerElo = elo });

        // The field names do not tell the feedbacks apart: feedbacks takes the tick's scale pulse,
        // feedbacksBox the low-time colour change.
        var panel = rt.Node.AddComponent(new InGamePlayerHUD
        {
            timeGO = clockBg.Node, time = timeText, Lifes = lifes, container = tokens.Transform, fillImage = fill,
            feedbacks = tick, feedbacksBox = lowTime, playerTurn = turnOn, playerTurnEnd = turnOff,
            view = view, oponent = opponent, opponentConnected = online, opponentDisconnected = offline,
            emoteAnchor = anchor.Node, timeColor = Palette.Text,
        });
        return (rt, panel, cardButton);
    }

    /// <summary>
    /// Gives each feedback a child node of its own, so several can belong to one panel and be
    /// played independently. It has no steps until the caller adds them.
    /// </summary>
    static FeedbackPlayer Feedback(string name, Node parent) => new Node(name, parent).AddComponent<FeedbackPlayer>();

    // Small pieces of the match canvas -------------------------------------------------------------------------

    static Node NoMovesNotice(Node parent)
    {
        // The notice sets no size itself; MatchHudLayout gives it 120 units of height and a width
        // that follows the window's shape.
        var bg = UIFactory.Image("NoMoves", parent, Palette.SurfaceRaised).Round(Palette.SurfaceRaised, 50);
        bg.raycastTarget = false;
        var group = bg.Node.AddComponent<CanvasGroup>();
        // Hidden by alpha, not by deactivation: the node stays active and lets clicks through.
        group.alpha = 0;
        group.blocksRaycasts = false;
        var icon = Kit.Icon("Icon", bg.Node, Icons.Credits, 56, Palette.Danger);
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(Spacing.M, 0), new Vector2(0, 0.5f));
        var text = Kit.Text("Text", bg.Node, K.ID_NoMoves, TypeScale.Body, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        // The left inset skips the margin, the 56-unit icon and a gap, so the centred text is
        // centred in what remains, not in the whole notice.
        text.rectTransform.Stretch(Spacing.M + 56 + Spacing.S, 0, Spacing.M, 0);
        var show = Feedback("Show", bg.Node);
        show.Add(new AlphaStep { target = group, mode = ValueMode.FromTo, from = 0, to = 1, duration = 0.2f });
        show.Add(new ScaleStep { target = bg.Transform, mode = ValueMode.FromTo, from = new Vector3(0.85f), to = Vector3.One, duration = 0.25f, ease = Ease.OutBack });
        var shake = Feedback("Shake", bg.Node);
        // Three swings chained by delay: -4 to 4 degrees, 4 to -3 from 0.06 s, then -3 to 0 from
        // 0.12 s. Each starts where the previous one ends, and the last returns the notice upright
        // at 0.18 s.
        shake.Add(new RotationStep { target = bg.Transform, mode = ValueMode.FromTo, from = new Vector3(0, 0, -4), to = new Vector3(0, 0, 4), duration = 0.06f });
        shake.Add(new RotationStep { target = bg.Transform, mode = ValueMode.FromTo, from = new Vector3(0, 0, 4), to = new Vector3(0, 0, -3), duration = 0.06f, delay = 0.06f });
        shake.Add(new RotationStep { target = bg.Transform, mode = ValueMode.FromTo, from = new Vector3(0, 0, -3), to = Vector3.Zero, duration = 0.06f, delay = 0.12f });
        var hide = Feedback("Hide", bg.Node);
        hide.Add(new AlphaStep { target = group, mode = ValueMode.CurrentTo, to = 0, duration = 0.25f });
        bg.Node.AddComponent(new InGameNoMoves { Show = show, Shake = shake, Hide = hide });
        return bg.Node;
    }

    static Node EmoteChooser(Node parent)
    {
        // MatchHudLayout sizes this panel as 5 * 116 + 6 gaps: five buttons, four gaps between
        // them and the two side insets. Keep the button size and spacing here in step with that
        // sum.
        var bg = Kit.Panel("EmoteChooser", parent, Palette.SurfaceRaised);
        var group = bg.Node.AddComponent<CanvasGroup>();
        var row = UIFactory.Node("Emotes", bg.Node);
        row.Stretch(Spacing.S, Spacing.S, Spacing.S, Spacing.S);
        var h = row.Node.AddComponent<HorizontalLayoutGroup>();
        h.spacing = Spacing.S;
        h.childAlignment = TextAnchor.MiddleCenter;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        var enter = Feedback("Enter", bg.Node);
        // Unscaled time lets the chooser open and close even while game time is slowed or stopped.
        enter.unscaledTime = true;
        enter.Add(new AlphaStep { target = group, mode = ValueMode.FromTo, from = 0, to = 1, duration = 0.15f });
        enter.Add(new ScaleStep { target = bg.Transform, mode = ValueMode.FromTo, from = new Vector3(0.9f), to = Vector3.One, duration = 0.2f, ease = Ease.OutBack });
        var exit = Feedback("Exit", bg.Node);
        exit.unscaledTime = true;
        exit.Add(new AlphaStep { target = group, mode = ValueMode.CurrentTo, to = 0, duration = 0.12f });
        // The delay equals the fade's 0.12 seconds, so the node is switched off only once it is
        // invisible; a shorter delay would cut the fade off.
        exit.Add(new ActivationStep { target = bg.Node, activate = false, delay = 0.12f });
        bg.Node.AddComponent(new InGameEmoteContainer
        {
            container = row.Transform, enter = enter, exit = exit,
            buttonTemplate = (under, sprite) =>
            {
                // Called with a parent and a sprite to make one emote button. The radius of 58,
                // half of 116, makes the base round before the emote's picture replaces it.
                var (button, face) = Kit.ButtonBase("Emote", under, new Vector2(116, 116), Palette.SurfaceRaised, 58);
                face.sprite = sprite;
                face.type = Image.Type.Simple;
                face.preserveAspect = true;
                // White leaves the picture's own colours untinted.
                face.color = Color.white;
                button.Sized(116, 116);
                return button;
            },
        });
        // Starts inactive, so an invisible chooser takes no clicks. Build's focus loop therefore
        // has to include inactive nodes.
        bg.Node.SetActive(false);
        return bg.Node;
    }

    // Panels over the match ------------------------------------------------------------------------------------

    static InGameMobileProfile ProfilePopUp(Node root)
    {
        // Sorted 4 below the pop-up host, and so above the pause panel, which is 6 below it.
        var canvas = Kit.Canvas("ProfilePopUp", root, portrait: true, PopUpHostScreen.SortingOrder - 4, modal: true);
        Kit.Scrim(canvas.Node);
        var (panel, column) = KitDialogs.Dialog("Panel", canvas.Node);
        var title = Kit.Text("Title", column.Node, K.Menu_Profile, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: 90);
        var card = UIFactory.Node("Card", column.Node);
        card.Sized(height: 200);
        var avatar = UIFactory.Node("Avatar", card.Node);
        avatar.Place(new Vector2(0, 0.5f), new Vector2(180, 180), Vector2.Zero, new Vector2(0, 0.5f));
        var frame = UIFactory.Node("Frame", card.Node);
        frame.Place(new Vector2(0, 0.5f), new Vector2(180, 180), Vector2.Zero, new Vector2(0, 0.5f));
        var name = Kit.Text("Name", card.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        name.fontStyle = FontStyle.Bold;
        // The text starts at 210, 30 units past the 180-unit avatar. Around the card's middle the
        // name covers -71 to -1 and the rating 10 to 70, so they do not touch.
        name.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(580, 70), new Vector2(210, -36), new Vector2(0, 0.5f));
        var elo = Kit.Text("Elo", card.Node, "", TypeScale.Body, Palette.Primary, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        elo.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(580, 60), new Vector2(210, 40), new Vector2(0, 0.5f));
        // Adds one statistics row and returns its value label, showing "0" until it is filled. The
        // key serves as both node name and translated caption, and rows are added to the column in
        // the order of the calls.
        Label Stat(string key)
        {
            var row = UIFactory.Node(key, column.Node);
            row.Sized(height: 64);
            Kit.Text("Label", row.Node, key, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleLeft, fit: true, wrap: false).rectTransform.Stretch(0, 0, 200, 0);
            var value = Kit.Text("Value", row.Node, "0", TypeScale.Body, Palette.Text, TextAnchor.MiddleRight, localize: false, fit: true, wrap: false);
            value.rectTransform.Stretch(600, 0, 0, 0);
            return value;
        }
        var games = Stat(K.Profile_Games);
        var victories = Stat(K.Profile_Victories);
        var challenges = Stat(K.Profile_Challenges);
        var highest = Stat(K.Profile_Highest);
        var friends = Stat(K.Profile_Friends);
        var close = Kit.PrimaryButton("Close", column.Node, K.Button_Close).Sized(height: Shape.ButtonHeight);
        // The component sits on the card but also holds the five value labels from the rows below;
        // the pop-up component reaches them through it.
        var profile = card.Node.AddComponent(new InGameMobilePlayerProfile
        {
            avatar = avatar.Transform, frame = frame.Transform, playerName = name, playerElo = elo,
            games = games, victories = victories, challenges = challenges, highest = highest, friends = friends,
        });
        _ = panel;
        return canvas.Node.AddComponent(new InGameMobileProfile { close = close, profile = profile });
    }

    /// <summary>
    /// Builds the paused dialog and returns the component whose Pause method the HUD's pause button
    /// calls; it receives the canvas's group and the Resume button.
    /// </summary>
    static InGameMobileOptions PausePanel(Node root)
    {
        var canvas = Kit.Canvas("PausePanel", root, portrait: true, PopUpHostScreen.SortingOrder - 6, modal: true);
        Kit.Scrim(canvas.Node);
        var (_, column) = KitDialogs.Dialog("Panel", canvas.Node);
        Kit.Icon("Icon", column.Node, Icons.Pause, 130, Palette.Primary).Sized(height: 136);
        var title = Kit.Text("Title", column.Node, K.Game_Paused, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: 96);
        var resume = Kit.PrimaryButton("Resume", column.Node, K.Button_Resume, null, Icons.Play).Sized(height: Shape.ButtonHeight);
        return canvas.Node.AddComponent(new InGameMobileOptions { group = canvas.group, Resume = resume });
    }

    /// <summary>The return to the menu: the screen fades to the background colour, then the menu scene loads.</summary>
    static FeedbackPlayer LeaveFeedback(Node root)
    {
        var canvas = Kit.Canvas("LeaveFade", root, portrait: true, 1000);
        var cover = UIFactory.Image("Cover", canvas.Node, Palette.Background);
        cover.rectTransform.Stretch();
        // Neither the cover nor its group takes raycasts, so the transparent canvas does not block
        // the match beneath it.
        cover.raycastTarget = false;
        canvas.group.alpha = 0;
        canvas.group.blocksRaycasts = false;
        var player = new Node("MainMenu", root).AddComponent<FeedbackPlayer>();
        // The fade and its callback must run even when game time is stopped, or leaving a paused
        // match would never reach the menu.
        player.unscaledTime = true;
        player.Add(new AlphaStep { target = canvas.group, mode = ValueMode.FromTo, from = 0, to = 1, duration = ScreenFade.Seconds });
        // Delayed by the fade's full length, so the scene change starts once the cover is opaque.
        player.Add(new CallbackStep { delay = ScreenFade.Seconds, callback = GameScenes.ToMenu });
        return player;
    }

    // Emote bubbles --------------------------------------------------------------------------------------------

    /// <summary>The emote bubble templates "EmotePrefab001" to "EmotePrefab005" and the pictures they show.</summary>
    public static void RegisterEmotes(EngineLoop loop)
    {
        EmoteArt.Register(loop.Assets);
        // Emotes are numbered from 1 up to and including EmoteCount, and the same number picks
        // both the template key and the picture key.
        for (int e = 1; e <= InGamePlayerHUD.EmoteCount; e++)
        {
            // A copy for the lambda: a for loop has a single variable, so capturing e would make
            // every template build with its final value, EmoteCount + 1.
            int emote = e;
            loop.Templates.Register(InGamePlayerHUD.EmotePrefabKey(emote), p => Bubble(p, emote));
        }
    }

    /// <summary>
    /// Builds one bubble under the parent it is given and stretches to fill it, so the parent
    /// decides its size; the disc behind extends 14 units further on each side.
    /// </summary>
    static Node Bubble(Node? parent, int emote)
    {
        var rt = RectTransform.Create(InGamePlayerHUD.EmotePrefabKey(emote), parent);
        rt.Stretch();
        var bg = UIFactory.Image("BG", rt.Node, Palette.MarbleLight, null, Shapes.Disc);
        bg.raycastTarget = false;
        bg.rectTransform.Stretch(-14, -14, -14, -14);
        var face = UIFactory.Image("Emote", rt.Node, Color.white);
        face.raycastTarget = false;
        face.preserveAspect = true;
        face.rectTransform.Stretch();
        // The sprite arrives through a callback, which may run after the bubble has been
        // destroyed, hence the check before assigning it.
        GameGlobal.Instance.global.LoadAsset<Sprite>(EmoteArt.Key(emote), s => { if (!face.IsDestroyed) face.sprite = s; });
        var pop = rt.Node.AddComponent<FeedbackPlayer>();
        pop.playOnStart = true;
        pop.Add(new ScaleStep { target = rt.Transform, mode = ValueMode.FromTo, from = new Vector3(0.4f), to = Vector3.One, duration = 0.25f, ease = Ease.OutBack });
        rt.Node.AddComponent(new InGameEmote { emote = face, BG = bg.Node });
        // Returned inactive, so the bubble stays unseen until it is activated.
        rt.Node.SetActive(false);
        return rt.Node;
    }
}
