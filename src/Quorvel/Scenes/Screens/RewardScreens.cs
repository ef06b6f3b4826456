/*
 * Builds three reward pop-ups for touch, each on its own modal canvas: the chest, the reward
 * preview and the fortune wheel. Build makes them and returns them as a Set, which
 * PopUpHostScreen.Build copies into the touch host. Each builder lays out its widgets first and
 * then attaches a component that receives references to them; the daily amounts are the only
 * reward values filled in here. Small helpers for titles, pictures, bursts and the opening
 * animation are shared, and HomeButton makes the home panel's buttons from the same kind of
 * picture.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using ThemeArt = Quorvel.Scenes.Art.ThemeArt;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The touch menu's daily rewards, each on a modal portrait canvas of its own (its parent, shown and hidden
/// with it), below the pop-up host so that its messages show over them: the daily chest, its reward preview
/// and the fortune wheel. The touch pop-up host runs their set-up (hand it the <see cref="Set"/>).
/// </summary>
public static class RewardScreens
{
    public const int SortingOrder = 90;
    /// <summary>
    /// Lies between the chest and wheel at 90 and the pop-up host at 100, so the preview covers the
    /// reward screens and a message still covers the preview.
    /// </summary>
    public const int PreviewSortingOrder = 95;

    /// <summary>Wheel size and the turn of the slices' frame that puts the prize's slice under the pointer when the spin ends.</summary>
    const float WheelSize = 900;
    /// <summary>
    /// Counting clockwise from the right, slice 0 is centred at 30° + 265° = 295° and spans 265° to
    /// 325°, so while art and slices are unturned the pointer at the top (270°) is 5° inside it.
    /// Changing this value shifts which slice a given spin angle brings under the pointer.
    /// </summary>
    const float MountTurn = 265;

    public sealed record Set(FortuneWheel Wheel, DailyRewards Chest, RewardPreview Preview);

    public static Set Build(Node? parent) => new(Wheel(parent), Chest(parent), Preview(parent));

    // The chest -----------------------------------------------------------------------------------------------

    static DailyRewards Chest(Node? parent)
    {
        var canvas = Kit.Canvas("DailyRewardsPopUp", parent, portrait: true, SortingOrder, modal: true);
        Kit.Scrim(canvas.Node);
        var (panel, column) = KitDialogs.Dialog("DailyRewards", canvas.Node, 900);
        Title(column.Node, K.Daily_Title);

        // Read once while the screen is built: the amounts become fixed text, so a later change of
        // the values would not show.
        var reward = RewardValues.Daily;
        var contents = Kit.Row("Contents", column.Node, Spacing.M);
        contents.Sized(height: 110);
        Amount(contents.Node, "Coins", ThemeArt.Keys.Coin, reward.Soft);
        // A zero gem reward leaves the group out, while the coins are shown even at 0.
        if (reward.Hard != 0) Amount(contents.Node, "Gems", ThemeArt.Keys.Gem, reward.Hard);

        // The chest button: the closed chest and a hint.
        var chest = UIFactory.Node("Chest", column.Node);
        // Room for the 440 art at the top and the 110 hint at the bottom, with 10 to spare; the
        // hint is anchored to the lower edge.
        chest.Sized(height: 560);
        var chestArt = Picture("Art", chest.Node, ThemeArt.Keys.Chest, 440);
        // The chest node has no graphic of its own, so the art has to catch the tap for the button
        // on that node.
        chestArt.raycastTarget = true;
        chestArt.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(440, 440), Vector2.Zero, new Vector2(0.5f, 0));
        var hint = Kit.Text("Hint", chest.Node, K.Daily_Tap, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true);
        hint.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(800, 110), Vector2.Zero, new Vector2(0.5f, 1));
        var button = chest.Node.AddComponent(new CustomButton { targetGraphic = chestArt, transition = Selectable.Transition.None });
        chest.Node.AddComponent(new ButtonLook { button = button });

        // Once opened today: the open chest and a note.
        var comeBack = UIFactory.Node("ComeBack", column.Node);
        comeBack.Sized(height: 480);
        var open = Picture("Art", comeBack.Node, ThemeArt.Keys.ChestOpen, 340);
        open.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(340, 340), Vector2.Zero, new Vector2(0.5f, 0));
        var note = Kit.Text("Text", comeBack.Node, K.Daily_Tomorrow, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true);
        note.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(800, 120), Vector2.Zero, new Vector2(0.5f, 1));

        var close = Kit.SecondaryButton("ChestClose", column.Node, K.Button_Close).Sized(height: Shape.ButtonHeight);
        return panel.Node.AddComponent(new DailyRewards
        {
            close = close,
            dailyReward = button,
            comeBack = comeBack.Node,
            onOpen = Opening("Open", canvas, panel.rectTransform),
            onClose = KitDialogs.Fade("Close", canvas.Node, canvas.group, fadeIn: false, 0.14f),
        });
    }

    /// <summary>A coin or gem icon with an amount, shown as a number.</summary>
    static void Amount(Node row, string name, string iconKey, int amount)
    {
        var group = Kit.Row(name, row, Spacing.S);
        group.Sized(height: 100);
        Picture("Icon", group.Node, iconKey, 88).Sized(88, 88);
        var text = Kit.Text("Amount", group.Node, amount.ToString(System.Globalization.CultureInfo.InvariantCulture), TypeScale.Title,
            Palette.Text, TextAnchor.MiddleLeft, localize: false, wrap: false);
        text.fontStyle = FontStyle.Bold;
        // Estimates the width at 40 per character with a floor of 90: one or two digits get 90 (40
        // and 80 fall short), three get 120, four get 160.
        text.Sized(Math.Max(90, 40 * text.text.Length), 100);
    }

    // The reward preview ------------------------------------------------------------------------------------

    static RewardPreview Preview(Node? parent)
    {
        var canvas = Kit.Canvas("RewardPreviewPopUp", parent, portrait: true, PreviewSortingOrder, modal: true);
        Kit.Scrim(canvas.Node);
        var (panel, column) = KitDialogs.Dialog("RewardPreview", canvas.Node, 860);
        Title(column.Node, K.Reward_Title);
        var art = UIFactory.Node("Chest", column.Node);
        art.Sized(height: 400);
        Picture("Art", art.Node, ThemeArt.Keys.ChestOpen, 400).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var row = Kit.Row("Reward", column.Node, Spacing.S);
        row.Sized(height: 120);
        Picture("Icon", row.Node, ThemeArt.Keys.Coin, 100).Sized(100, 100);
        var amount = Kit.Text("Amount", row.Node, "", TypeScale.Display * 0.8f, Palette.Primary, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        amount.fontStyle = FontStyle.Bold;
        amount.Sized(420, 120, flexibleWidth: 0);
        // Reserved is the part of the row the label cannot have: the 100-wide icon and the gap of
        // Spacing.S after it. Change it along with the icon's size.
        amount.Node.AddComponent(new FitWidth { label = amount, box = row, reserved = 100 + Spacing.S });
        // The burst plays each time the preview shows.
        var burst = UIFactory.Node("Burst", panel.Node);
        // Unlike nodes from Burst, this one is left switched on, so it becomes active together
        // with the panel it hangs on.
        burst.Node.AddComponent(new RewardBurst { spriteKey = ThemeArt.Keys.Coin });
        burst.Free();
        burst.Place(new Vector2(0.5f, 0.45f), new Vector2(10, 10));
        // The confirm button's place is kept while it waits, so the panel keeps its size.
        var slot = UIFactory.Node("ConfirmSlot", column.Node);
        slot.Sized(height: Shape.ButtonHeight);
        var confirm = Kit.PrimaryButton("RewardConfirm", slot.Node, K.Button_OK);
        confirm.rectTransform.Stretch();
        return panel.Node.AddComponent(new RewardPreview
        {
            confirm = confirm,
            anim = burst.Node,
            reward = amount,
            fadeIn = Opening("FadeIn", canvas, panel.rectTransform),
        });
    }

    // The wheel -----------------------------------------------------------------------------------------------

    static FortuneWheel Wheel(Node? parent)
    {
        var canvas = Kit.Canvas("WheelPopUp", parent, portrait: true, SortingOrder, modal: true);
        var scrim = Kit.Scrim(canvas.Node, "WheelBackground");
        // The scrim doubles as a button, so a tap beside the wheel reaches the component through
        // its panel field; the transition is off so the backdrop does not change its look when
        // pressed.
        var background = scrim.Node.AddComponent(new CustomButton { targetGraphic = scrim, transition = Selectable.Transition.None });

        var root = UIFactory.Node("FortuneWheel", canvas.Node);
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 1720));
        var title = Kit.Text("Title", root.Node, K.Wheel_Title, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(780, 120), new Vector2(0, 10), new Vector2(0.5f, 0));
        var closeX = Kit.Icon("CloseX", root.Node, Icons.Close, 84, Palette.TextMuted);
        closeX.rectTransform.Place(new Vector2(1, 0), new Vector2(110, 110), new Vector2(-10, 16), new Vector2(1, 0));
        var days = Kit.Text("DaysUntilSpecial", root.Node, "", TypeScale.Body, Palette.Accent, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        days.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(900, 80), new Vector2(0, 140), new Vector2(0.5f, 0));

        // The wheel: the art and the slices turn together inside a frame turned once.
        const float top = 270;
        var mount = UIFactory.Node("Mount", root.Node);
        // The pivot is the wheel's middle, so the frame turns on the spot; its centre lies 270 +
        // 450 = 720 down.
        mount.Place(new Vector2(0.5f, 0), new Vector2(WheelSize, WheelSize), new Vector2(0, top + WheelSize / 2), new Vector2(0.5f, 0.5f));
        mount.Node.Transform.LocalRotation = Turn(MountTurn);
        var art = UIFactory.Node("Art", mount.Node);
        art.Stretch();
        var normal = Picture("BGWheel", art.Node, ThemeArt.Keys.Wheel, WheelSize);
        // The wheel pictures catch taps themselves; otherwise a tap on the wheel would go through
        // to the scrim's button behind.
        normal.raycastTarget = true;
        normal.rectTransform.Stretch();
        var special = Picture("BGWheelSpecial", art.Node, ThemeArt.Keys.WheelSpecial, WheelSize);
        special.raycastTarget = true;
        special.rectTransform.Stretch();
        // The slices' frame is separate from the art, so the component gets two transforms (wheel
        // and wheelData) and has to turn both by the same angle to keep them aligned.
        var data = UIFactory.Node("Slices", mount.Node);
        data.Stretch();
        var slices = new List<WheelSlice>();
        // The position in the list is also the slice's angle index, so a prize's list index
        // decides where it sits on the wheel.
        for (int i = 0; i < 6; i++) slices.Add(Slice(data.Node, i));
        var pointer = Picture("Pointer", root.Node, ThemeArt.Keys.WheelPointer, 150);
        // The pointer runs from 200 to 350, so it reaches 80 into the wheel, whose edge is at 270.
        // It is not inside the mount and stays still during a spin.
        pointer.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 150), new Vector2(0, top - 70), new Vector2(0.5f, 0));

        var coins = Burst("CoinBurst", root.Node, ThemeArt.Keys.Coin);
        coins.Place(new Vector2(0.5f, 0), new Vector2(10, 10), new Vector2(0, top + WheelSize / 2));
        var gems = Burst("GemBurst", root.Node, ThemeArt.Keys.Gem);
        gems.Place(new Vector2(0.5f, 0), new Vector2(10, 10), new Vector2(0, top + WheelSize / 2));

        float buttons = top + WheelSize + Spacing.XL;
        var spin = Kit.PrimaryButton("Spin", root.Node, K.Button_Spin, null, Icons.Spin);
        spin.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(720, Shape.ButtonHeight), new Vector2(0, buttons), new Vector2(0.5f, 0));
        var comeBack = Kit.Text("ComeBack", root.Node, K.Wheel_Tomorrow, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true);
        // Takes the spin button's exact height and position, so one can replace the other; showing
        // both would overlap.
        comeBack.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(900, Shape.ButtonHeight), new Vector2(0, buttons), new Vector2(0.5f, 0));
        var close = Kit.SecondaryButton("WheelClose", root.Node, K.Button_Close);
        close.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(720, Shape.ButtonHeight), new Vector2(0, buttons + Shape.ButtonHeight + Spacing.M), new Vector2(0.5f, 0));

        return root.Node.AddComponent(new FortuneWheel
        {
            closeX = closeX.Node,
            panel = background,
            startWheel = spin,
            close = close,
            wheelPiece = slices,
            BGWheel = normal.Node,
            BGWheelSpecial = special.Node,
            wheel = art.Node.Transform,
            wheelData = data.Node.Transform,
            coinAnim = coins.Node,
            gemAnim = gems.Node,
            daysUntilSpecial = days,
            comeBack = comeBack.Node,
        });
    }

    /// <summary>
    /// Slice i: a strip from the wheel's middle outwards, centred 30° − i × 60° clockwise from the right of the
    /// slices' frame (the art's slices meet at multiples of 60°), its amount outside and its icon inside.
    /// </summary>
    static WheelSlice Slice(Node parent, int i)
    {
        // The strip covers 340 of the wheel's 450 radius, and the pivot at its lower edge keeps
        // its foot on the wheel's middle whatever the turn.
        const float length = 340, width = 240;
        // The turn set below comes to 120° − 60° × i: inside the frame, slice 0 is turned 120°,
        // slice 2 not at all, so it points straight up, and slice 5 by −180°, so it points down. A
        // slice lies 60° counter-clockwise of the one before it.
        var rt = UIFactory.Node("Slice" + i, parent);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(width, length), Vector2.Zero, new Vector2(0.5f, 1));
        // The strip points up at no turn; turned by the slice's angle plus 90° it points out along it.
        rt.Node.Transform.LocalRotation = Turn(30 - 60 * i + 90);
        var label = Kit.Text("Amount", rt.Node, "", TypeScale.Heading + 6, Color.white, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        label.fontStyle = FontStyle.Bold;
        label.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 84), new Vector2(0, 30), new Vector2(0.5f, 0));
        // The three icons share one spot, 130 to 226 from the outer end, just inside the label's
        // 30 to 114; the component gets their nodes so that one can be shown per slice.
        Image Icon(string name, string key)
        {
            var image = Picture(name, rt.Node, key, 96);
            image.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(96, 96), new Vector2(0, 130), new Vector2(0.5f, 0));
            return image;
        }
        var coin = Icon("Coin", ThemeArt.Keys.Coin);
        var gem = Icon("Gem", ThemeArt.Keys.Gem);
        var skin = Icon("Skin", ThemeArt.Keys.Skin);
        return rt.Node.AddComponent(new WheelSlice { label = label, coin = coin.Node, gem = gem.Node, skin = skin.Node });
    }

    // The home panel's buttons ---------------------------------------------------------------------------------

    public const float HomeButtonSize = 150;
    public const string WheelPicture = ThemeArt.Keys.Wheel;
    public const string ChestPicture = ThemeArt.Keys.Chest;

    /// <summary>A round button showing a reward's picture (the home panel's wheel and chest buttons).</summary>
    public static CustomButton HomeButton(string name, Node parent, string pictureKey)
    {
        var (button, bg) = Kit.ButtonBase(name, parent, new Vector2(HomeButtonSize, HomeButtonSize), Palette.SurfaceRaised, HomeButtonSize / 2);
        button.Sized(HomeButtonSize, HomeButtonSize);
        // The insets of 15 leave 150 − 30 = 120, the same as the size asked for; keep the two in
        // step.
        Picture("Picture", bg.Node, pictureKey, HomeButtonSize - 30).rectTransform.Stretch(15, 15, 15, 15);
        return button;
    }

    // Shared pieces -------------------------------------------------------------------------------------------

    static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// For the two dialogs with a column; the wheel places its own title instead.
    /// </summary>
    static void Title(Node column, string key)
    {
        var t = Kit.Text("Title", column, key, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, fit: true);
        t.fontStyle = FontStyle.Bold;
        t.Sized(height: 150);
    }

    /// <summary>A picture loaded by key, kept in shape.</summary>
    static Image Picture(string name, Node parent, string key, float size) =>
        Kit.Picture(name, parent, IconSprite.Sprite(key), size).GetComponent<Image>()!;

    /// <summary>
    /// Starts switched off so that nothing plays until the node is turned on; the caller has to
    /// place it.
    /// </summary>
    static RectTransform Burst(string name, Node parent, string spriteKey)
    {
        var rt = UIFactory.Node(name, parent);
        rt.Node.AddComponent(new RewardBurst { spriteKey = spriteKey });
        rt.Node.SetActive(false);
        return rt;
    }

    /// <summary>The opening: the canvas fades in while the panel grows to its size.</summary>
    static FeedbackPlayer Opening(string name, KitCanvas canvas, RectTransform panel)
    {
        // Adds the growth to the fade's own player, so playing that one player runs both. OutBack
        // overshoots the full size a little before settling, and z stays 1.
        var player = KitDialogs.Fade(name, canvas.Node, canvas.group, fadeIn: true, 0.2f);
        player.Add(new ScaleStep { target = panel.Node.Transform, mode = ValueMode.FromTo, from = new Vector3(0.9f, 0.9f, 1), to = Vector3.One, duration = 0.22f, ease = Ease.OutBack });
        return player;
    }
}
