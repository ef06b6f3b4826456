/*
 * Builds the phone menu's home panel, the game-mode panel over it and the pop-up that asks for the
 * computer's level. Home and GameMode both start from PanelNode, which gives a panel an outer
 * group for its visibility and an inner content node that can be animated apart from it.
 * Difficulty has to run before GameMode, which takes the pop-up as an argument and stores it in
 * its component. Each builder makes its controls first, then attaches the component that receives
 * them. Opening and closing are described as feedback steps here and handed to those components to
 * play.
 */
using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>The home panel, the game-mode panel over it and the question of the computer's level.</summary>
public static class HomePanelScreen
{
    /// <summary>
    /// Slot places its texts by fixed offsets that reach down to 128 + 44 = 172, so a smaller
    /// height would let the time line run out of the card.
    /// </summary>
    public const float SlotHeight = 176;

    /// <summary>A full-screen panel node of the panels area: hidden (or shown) through its canvas group.</summary>
    internal static (Node panel, RectTransform content) PanelNode(string name, Node parent, bool shown)
    {
        var rt = UIFactory.Node(name, parent);
        rt.Stretch();
        // The three values go together: a hidden panel stays active but is transparent, cannot be
        // used and lets the pointer through to what lies behind. Whoever shows it has to set all
        // three.
        rt.Node.AddComponent(new CanvasGroup { alpha = shown ? 1 : 0, interactable = shown, blocksRaycasts = shown });
        var content = UIFactory.Node("Content", rt.Node);
        content.Stretch();
        // A second group on the content lets a fade run without touching the panel's own
        // visibility; GameMode fades this one.
        content.Node.AddComponent<CanvasGroup>();
        return (rt.Node, content);
    }

    /// <summary>
    /// Returns the content beside the component so that the caller can move or fade it without
    /// searching the tree.
    /// </summary>
    public static (MainMenuDefault_Mobile panel, RectTransform content) Home(Node parent, FooterController footer)
    {
        var (node, content) = PanelNode("Home", parent, shown: true);
        var col = Kit.Column("Column", content.Node, Shape.ColumnWidth, Spacing.M, TextAnchor.UpperCenter, top: Spacing.L, bottom: Spacing.L);

        // This spacer and the two like it below share the spare height of the column, so the brand
        // and the buttons spread out on tall screens and close up on short ones.
        Kit.Spacer(col.Node, 0, 1);
        var mark = BootScreen.Mark(col.Node, 300);
        mark.Sized(300, 300);
        var name = Kit.Text("Name", col.Node, K.Game_Name, TypeScale.Display, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        name.fontStyle = FontStyle.Bold;
        name.Sized(height: 150);
        Kit.Text("Tagline", col.Node, K.Menu_Tagline, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true).Sized(height: 120);
        Kit.Spacer(col.Node, 0, 1);

        var solo = Kit.PrimaryButton("PlaySolo", col.Node, K.Mode_Single, null, Icons.Computer).Sized(height: Shape.ButtonHeight);
        var local = Kit.SecondaryButton("Local", col.Node, K.Menu_TwoPlayers, null, Icons.TwoPlayers).Sized(height: Shape.ButtonHeight);
        var multi = Kit.SecondaryButton("Multiplayer", col.Node, K.Menu_Multiplayer, null, Icons.Flag).Sized(height: Shape.ButtonHeight);
        // Renames the icon's node on this button alone, so a lookup by the name "Icon" no longer
        // finds it here and has to use "Image".
        if (multi.Node.Find("Icon") is { } icon) icon.Name = "Image";

        // The wheel and the daily chest (shown while they have something to give).
        var extras = Kit.Row("Extras", col.Node, Spacing.M);
        // The height belongs to the row and not to its buttons, so the layout above does not jump
        // when the wheel or the chest is hidden.
        extras.Sized(height: RewardScreens.HomeButtonSize);
        var wheel = RewardScreens.HomeButton("Wheel", extras.Node, RewardScreens.WheelPicture);
        var rewards = RewardScreens.HomeButton("Rewards", extras.Node, RewardScreens.ChestPicture);
        Kit.Spacer(col.Node, 0, 1);

        var panel = node.AddComponent(new MainMenuDefault_Mobile
        {
            playSolo = solo,
            multiplayer = multi,
            playLocal = local,
            wheel = wheel,
            rewards = rewards,
            footer = footer,
        });
        // These two clicks are bound here, after the component exists, because the handlers are
        // its methods. The three play buttons get no listener in this method.
        wheel.onClick.AddListener(panel.OpenWheel);
        rewards.onClick.AddListener(panel.OpenDailyRewards);
        return (panel, content);
    }

    // The game-mode panel ----------------------------------------------------------------------------------------

    public static MainMenuGamemode_Mobile GameMode(Node parent, Popup_AI_Difficulty difficulty)
    {
        // The panel starts hidden, and its content already has the group that the fades below use.
        var (node, content) = PanelNode("GameMode", parent, shown: false);
        // The veil is the content's first child: it covers what lies behind the panel, is drawn
        // under the column and fades along with it.
        var veil = UIFactory.Image("Veil", content.Node, Color.white, null, Kit.BackdropSprite);
        veil.rectTransform.Stretch();
        // PanelNode adds this group to each content node it makes, which is what the
        // null-forgiving mark relies on.
        var sheetGroup = content.Node.GetComponent<CanvasGroup>()!;

        var col = Kit.Column("Column", content.Node, Shape.ColumnWidth, Spacing.S, TextAnchor.UpperCenter, top: Spacing.M, bottom: Spacing.L);
        var top = UIFactory.Node("Top", col.Node);
        top.Sized(height: Shape.IconButton + Spacing.S);
        var title = Kit.Text("Title", top.Node, K.Mode_Select, TypeScale.Title, Palette.Text, TextAnchor.MiddleLeft, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        // The right inset keeps the title clear of the close button, which has a width of
        // Shape.IconButton at the same edge.
        title.rectTransform.Stretch(0, 0, Shape.IconButton + Spacing.M, 0);
        // Closing goes through an event because the panel's component has not been created at this
        // point.
        var close = Kit.IconButton("CloseMode", top.Node, Icons.Close, () => GameEventUtils.RaiseEvent<CloseMainMenuGamemodeMobileEvent>(null));
        close.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(Shape.IconButton, Shape.IconButton), Vector2.Zero, new Vector2(1, 0.5f));

        var slots = UIFactory.Node("Slots", col.Node);
        var v = slots.Node.AddComponent<VerticalLayoutGroup>();
        v.spacing = Spacing.S;
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = true;
        // The container starts empty. The fitter makes it as tall as the slots put into it, and
        // the column below moves down to match.
        slots.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        var group = slots.Node.AddComponent<CustomToggleGroup>();

        Kit.Text("StartTitle", col.Node, K.Mode_Start, TypeScale.Caption + 4, Palette.TextMuted, TextAnchor.MiddleLeft, fit: true, wrap: false).Sized(height: 64);
        var starts = KitDialogs.ButtonRow("Starts", col.Node);
        // The two starts are separate buttons, not toggles; Segment shows the choice by which of
        // them is not interactable.
        var standard = Segment("StandardStart", starts.Node, K.Mode_StartStandard);
        var daisy = Segment("BelgianDaisyStart", starts.Node, K.Mode_StartAlternative);

        Kit.Spacer(col.Node, Spacing.S, 1);
        var price = Kit.Row("Price", col.Node, Spacing.S);
        price.Sized(height: 60);
        var coin = Kit.Icon("CoinIcon", price.Node, Icons.Coins, 52, Palette.Primary);
        var gamePrice = Kit.Text("GamePrice", price.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleLeft, localize: false, wrap: false).Sized(200, 60);
        // The three play buttons carry the same caption key and are told apart by the fields they
        // are assigned to below. Mixing up two assignments would hardly show on the screen.
        var play = Kit.PrimaryButton("Play", col.Node, K.Button_Play, null, Icons.Play).Sized(height: Shape.ButtonHeight);
        var playAd = Kit.SecondaryButton("PlayAd", col.Node, K.Button_Play).Sized(height: Shape.ButtonHeight);
        var playStore = Kit.SecondaryButton("PlayStore", col.Node, K.Button_Play).Sized(height: Shape.ButtonHeight);

        var open = MobileMenuScreen.Feel("OpenFeel", node);
        // Opening fades the content in over 0.18 s while the column slides 80 units to its place
        // in 0.24 s, so the slide outlasts the fade by 0.06 s. The slide is relative, so zero
        // means the column's resting place.
        open.Add(new AlphaStep { target = sheetGroup, from = 0, to = 1, duration = 0.18f, ease = Ease.OutQuad });
        open.Add(new PositionStep { target = col.Node.Transform, space = PositionSpace.Anchored, relative = true, from = new Vector3(0, 80, 0), to = Vector3.Zero, duration = 0.24f, ease = Ease.OutCubic });
        var closeFeel = MobileMenuScreen.Feel("CloseFeel", node);
        // The fade starts from the present alpha and not from 1, so closing a half-opened panel
        // does not flash.
        closeFeel.Add(new AlphaStep { target = sheetGroup, mode = ValueMode.CurrentTo, to = 0, duration = 0.14f, ease = Ease.InQuad });

        return node.AddComponent(new MainMenuGamemode_Mobile
        {
            group = group,
            container = slots.Node.Transform,
            slot = Slot,
            Play = play,
            playGameAd = playAd,
            playGameStore = playStore,
            gamePrice = gamePrice,
            coinIcon = coin.Node,
            StandardStart = standard,
            BelgianDaisyStart = daisy,
            aiPanel = difficulty,
            open = open,
            close = closeFeel,
        });
    }

    /// <summary>One button of a one-of-two row: the chosen one is not interactable and shows its mark.</summary>
    static CustomButton Segment(string name, Node parent, string key)
    {
        var b = Kit.SecondaryButton(name, parent, key).InRow();
        // The chosen button is the one that cannot be pressed, so its disabled colour is full
        // white while the one still on offer is dimmed to about 0.78. With the usual tints the
        // choice would look switched off.
        b.colors = b.colors with { disabledColor = Color.white, normalColor = new Color(0.78f, 0.78f, 0.8f) };
        var ring = Kit.Outline("Chosen", b.Node, Palette.Primary);
        // ChosenMark ties the outline to the button's state, so choosing a start needs nothing
        // more than changing which button is interactable.
        b.Node.AddComponent(new ChosenMark { button = b, mark = ring.Node });
        return b;
    }

    /// <summary>The slot template: a card that toggles, with the mode's name, its victory line and its time line.</summary>
    static Node Slot(Node parent)
    {
        // Builds a card and returns its node; the texts start empty and are reached through the
        // GameMode_slot component.
        var (button, bg) = Kit.ButtonBase("Slot", parent, new Vector2(Shape.ColumnWidth, SlotHeight), Palette.SurfaceRaised, Shape.SmallRadius);
        button.Sized(height: SlotHeight);
        var ring = Kit.Outline("On", bg.Node, Palette.Primary, Shape.SmallRadius + 6);
        var radio = Kit.Icon("Radio", bg.Node, Icons.Dot, 44, Palette.Outline);
        radio.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(56, 56), new Vector2(-Spacing.L, 0), new Vector2(1, 0.5f));
        var title = Kit.Text("Title", bg.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Place(new Vector2(0, 0), new Vector2(Shape.ColumnWidth - 160, 70), new Vector2(Spacing.L, 18), new Vector2(0, 0));
        var victory = Kit.Text("Victory", bg.Node, "", TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        victory.rectTransform.Place(new Vector2(0, 0), new Vector2(Shape.ColumnWidth - 160, 44), new Vector2(Spacing.L, 88), new Vector2(0, 0));
        var time = Kit.Text("Time", bg.Node, "", TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        time.rectTransform.Place(new Vector2(0, 0), new Vector2(Shape.ColumnWidth - 160, 44), new Vector2(Spacing.L, 128), new Vector2(0, 0));
        var toggle = button.Node.AddComponent(new ToggleElement { btn = button });
        // The outline, the colour and the glyph change together from one value, so the card cannot
        // show a mixed state. The lambda holds this card's own ring and radio.
        toggle.onValueChanged.AddListener(on =>
        {
            ring.Enabled = on;
            radio.color = on ? Palette.Primary : Palette.Outline;
            radio.text = Icons.Glyph(on ? Icons.Confirm : Icons.Dot);
        });
        // The listener runs on a change, so the off look is set by hand here; the radio was
        // already created with the dot and the outline colour.
        ring.Enabled = false;
        button.Node.AddComponent(new GameMode_slot { title = title, victory = victory, time = time, toggle = toggle, button = button });
        return button.Node;
    }

    // The computer's level ------------------------------------------------------------------------------------

    public static Popup_AI_Difficulty Difficulty(Node root)
    {
        // The pop-up has a canvas of its own with order 20, so it is drawn above canvases of a
        // lower order.
        var canvas = Kit.Canvas("DifficultyPopUp", root, portrait: true, sortingOrder: 20, modal: true);
        var scrim = Kit.Scrim(canvas.Node, "ClosePanel");
        // The whole scrim acts as a button, so a tap beside the dialog reaches closePanel. It has
        // no transition, since a tint would make the full-screen shade flicker. The dialog is
        // added later and lies over it.
        var closePanel = scrim.Node.AddComponent(new CustomButton { targetGraphic = scrim, transition = Selectable.Transition.None });
        var (dialog, col) = KitDialogs.Dialog("Dialog", canvas.Node);
        Kit.Icon("Icon", col.Node, Icons.Computer, 110, Palette.Primary).Sized(height: 116);
        var title = Kit.Text("Title", col.Node, K.Difficulty_Title, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        var levels = KitDialogs.ButtonRow("Levels", col.Node);
        // The row is as high as the buttons that Level makes, ButtonHeight + 40; change both
        // together.
        levels.Sized(height: Shape.ButtonHeight + 40);
        var (easy, rewardEasy) = Level("DifficultyEasy", levels.Node, K.Difficulty_Easy);
        var (medium, rewardMedium) = Level("DifficultyMedium", levels.Node, K.Difficulty_Medium);
        var (hard, rewardHard) = Level("DifficultyHard", levels.Node, K.Difficulty_Hard);
        var buttons = KitDialogs.ButtonRow("Buttons", col.Node);
        var cancel = Kit.SecondaryButton("Cancel", buttons.Node, K.Button_Cancel).InRow();
        var accept = Kit.PrimaryButton("Accept", buttons.Node, K.Button_Play, null, Icons.Play).InRow();

        var group = canvas.group;
        var open = MobileMenuScreen.Feel("OpenFeel", canvas.Node);
        open.Add(new AlphaStep { target = group, from = 0, to = 1, duration = 0.16f, ease = Ease.OutQuad });
        // The dialog grows from 94% to full size, and OutBack carries it slightly past full size
        // before it settles.
        open.Add(new ScaleStep { target = dialog.Node.Transform, from = new Vector3(0.94f, 0.94f, 1), to = Vector3.One, duration = 0.2f, ease = Ease.OutBack });
        var close = MobileMenuScreen.Feel("CloseFeel", canvas.Node);
        close.Add(new AlphaStep { target = group, mode = ValueMode.CurrentTo, to = 0, duration = 0.12f, ease = Ease.InQuad });
        // The node is switched off after 0.12 s, which is the length of the fade. If the fade is
        // made longer, this delay has to grow with it, or the pop-up vanishes half faded.
        close.Add(new ActivationStep { target = canvas.Node, activate = false, delay = 0.12f });

        var popUp = canvas.Node.AddComponent(new Popup_AI_Difficulty
        {
            difficultyEasy = easy,
            difficultyMedium = medium,
            difficultyHard = hard,
            acceptButton = accept,
            closeButton = cancel,
            closePanel = closePanel,
            rewardEasy = rewardEasy,
            rewardMedium = rewardMedium,
            rewardHard = rewardHard,
            open = open,
            close = close,
        });
        // Starts inactive, and the open steps do not include an activation, so whatever opens the
        // pop-up must activate this node first.
        canvas.Node.SetActive(false);
        return popUp;
    }

    /// <summary>A level button: its own background, then its chosen look (image 1) and its unchosen look (image 2).</summary>
    static (CustomButton button, Label reward) Level(string name, Node parent, string key)
    {
        // Makes one level button and returns it with its reward label, which the pop-up stores
        // separately.
        var (button, bg) = Kit.ButtonBase(name, parent, new Vector2(260, Shape.ButtonHeight + 40), Palette.SurfaceRaised, Shape.Radius);
        button.Sized(0, Shape.ButtonHeight + 40, 1);
        // As in Segment, the chosen level is the one that is not interactable, so the disabled
        // tint must not grey it out.
        button.colors = button.colors with { disabledColor = Color.white };
        var chosen = UIFactory.Image("Chosen", button.Node, Palette.Primary).Round(Palette.Primary, Shape.Radius);
        chosen.rectTransform.Stretch();
        chosen.raycastTarget = false;
        // The fixed indexes put the chosen fill first and the unchosen outline second, below the
        // texts added later. Neither image is returned or handed to ChosenMark, so their position
        // among the children matters; do not insert a node before them.
        chosen.Node.SiblingIndex = 0;
        var unchosen = Kit.Outline("Unchosen", button.Node, Palette.Outline);
        unchosen.Node.SiblingIndex = 1;
        var label = Kit.Text("Text", button.Node, key, TypeScale.Button, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        label.fontStyle = FontStyle.Bold;
        label.rectTransform.Stretch(Spacing.S, 0, Spacing.S, 0);
        // The caption needs two inks because the chosen look lays the primary colour behind it.
        button.Node.AddComponent(new ChosenMark { button = button, label = label, ink = Palette.Text, chosenInk = Palette.OnPrimary });
        // The reward starts empty and sits at the button's lower edge, 46 high and 8 above it.
        var reward = Kit.Text("Reward", button.Node, "", TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        reward.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(240, 46), new Vector2(0, -8), new Vector2(0.5f, 1));
        _ = bg;
        return (button, reward);
    }
}
