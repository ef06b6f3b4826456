/*
 * Builds the challenge path and the detail view laid over it, then hands their controls to one
 * MainMenuChallenges_Mobile component. Build makes the hidden panel, its title bar and an empty
 * scroll list; Row is passed on as a factory, so rows appear when that component calls it. Detail
 * builds its nodes under the same parent and returns their references in a DetailParts record,
 * which Build copies into the component's fields. No click handler is attached here. Offsets count
 * downward from the top.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The challenge path: a scrolling zig-zag of rows joined by a line, one per challenge, and the detail of the
/// chosen challenge with its picture and the play button.
/// </summary>
public static class ChallengePathScreen
{
    /// <summary>
    /// The two line halves in Row are each half of this, 150, so they meet at the middle of the row
    /// and join the next row's line at its edge.
    /// </summary>
    public const float RowHeight = 300;
    public const float RowWidth = 780;
    /// <summary>
    /// How far a card's centre lies from the path's line. With RowWidth 780 a card shifted right
    /// spans -280 to 500 around the line, so it still covers it. Row places every card on the
    /// right; the zig-zag needs the shift negated on the rows that go left.
    /// </summary>
    public const float RowShift = 110;
    /// <summary>
    /// Used for the card around the picture, which is larger by Spacing.L; the picture itself is
    /// then inset by Spacing.M on each side.
    /// </summary>
    public const float PreviewSize = 640;

    /// <summary>
    /// The detail is a child of parent, not of the challenges panel, so showing or hiding the
    /// panel's node does not affect it.
    /// </summary>
    public static (MainMenuChallenges_Mobile panel, RectTransform content, Node detail) Build(Node parent)
    {
        var (node, content) = HomePanelScreen.PanelNode("Challenges", parent, shown: false);

        var top = UIFactory.Node("Top", content.Node);
        // Anchors from 0 to 1 in x with a zero width in sizeDelta make the strip as wide as its
        // parent; anchor and pivot y of 0 hold it at the top edge.
        top.anchorMin = Vector2.Zero;
        top.anchorMax = new Vector2(1, 0);
        top.pivot = new Vector2(0.5f, 0);
        top.sizeDelta = new Vector2(0, Shape.TitleBarHeight);
        var bar = UIFactory.Node("Bar", top.Node);
        bar.Place(new Vector2(0.5f, 0.5f), new Vector2(Shape.ColumnWidth, Shape.TitleBarHeight));
        var title = Kit.Text("Title", bar.Node, K.Menu_Challenges, TypeScale.Title, Palette.Text, TextAnchor.MiddleLeft, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        // The right inset keeps the title clear of the tools row, which has the same width: room
        // for three icon buttons with their gaps.
        title.rectTransform.Stretch(0, 0, 3 * (Shape.IconButton + Spacing.S), 0);
        var tools = Kit.Row("Tools", bar.Node, Spacing.S, TextAnchor.MiddleRight);
        tools.Place(new Vector2(1, 0.5f), new Vector2(3 * (Shape.IconButton + Spacing.S), Shape.IconButton), Vector2.Zero, new Vector2(1, 0.5f));
        var info = Kit.IconButton("Info", tools.Node, Icons.Help).Sized(Shape.IconButton, Shape.IconButton);
        // Both stay null unless the developer options are on, and the panel component receives
        // those nulls, so its code must allow for them.
        CustomButton? unlock = null, reset = null;
        if (DeveloperOptions.Enabled)
        {
            unlock = Kit.IconButton("UnlockAll", tools.Node, Icons.Unlock).Sized(Shape.IconButton, Shape.IconButton);
            reset = Kit.IconButton("ResetChallenges", tools.Node, Icons.ResetLocks).Sized(Shape.IconButton, Shape.IconButton);
        }

        var scroll = UIFactory.ScrollView("Path", content.Node);
        // The top inset starts the list just below the title bar.
        scroll.rectTransform.Stretch(0, Shape.TitleBarHeight, 0, 0);
        // A clear colour lets the screen's backdrop show through behind the rows.
        if (scroll.Node.GetComponent<Image>() is { } back) back.color = Color.clear;
        if (scroll.viewport is { } viewport) viewport.Stretch(0, 0, 0, 0);
        scroll.verticalScrollbar?.Node.SetActive(false);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // The list's content is taken as present; the rows are later added to this node through
        // the component's container field.
        var rows = scroll.content!;
        if (rows.Node.GetComponent<VerticalLayoutGroup>() is { } v)
        {
            // Rows must touch, since a gap here would break the path's line between one challenge
            // and the next.
            v.spacing = 0;
            v.padding = new RectOffset(0, 0, (int)Spacing.M, (int)Spacing.XL);
        }
        rows.Node.AddComponent<LayoutFix>();

        // Has to run before the component is created, because the initializer below reads its
        // fields from parts.
        var detail = Detail(parent, out var parts);
        var panel = node.AddComponent(new MainMenuChallenges_Mobile
        {
            container = rows.Node.Transform,
            challengeItem = Row,
            info = info,
            challengePanel = detail,
            challengePreview = parts.preview,
            playGame = parts.play,
            playGameAd = parts.playAd,
            playGameStore = parts.playStore,
            closePanel = parts.close,
            gamePrice = parts.price,
            availableGames = parts.available,
            coinIcon = parts.coin,
            onOpenChallenge = parts.open,
            onCloseChallenge = parts.closeFeel,
            resetChallenges = reset,
            setMaxChallenges = unlock,
            detailTitle = parts.title,
            detailState = parts.state,
            lockedNote = parts.lockedNote,
        });
        return (panel, content, detail);
    }

    /// <summary>The row template: the path's line above and below, and the challenge's card on one side of it.</summary>
    static Node Row(Node parent)
    {
        var row = UIFactory.Node("Challenge", parent);
        row.Sized(height: RowHeight);
        // The lines are created before the card, so the card is drawn over them. The card is 244
        // high in a row of 300, which leaves 28 of line visible above and below it. The two halves
        // are separate nodes so that either can be hidden alone at an end of the path.
        var up = UIFactory.Image("UpLine", row.Node, Palette.Outline);
        up.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(14, RowHeight / 2), Vector2.Zero, new Vector2(0.5f, 0));
        up.raycastTarget = false;
        var down = UIFactory.Image("DownLine", row.Node, Palette.Outline);
        down.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(14, RowHeight / 2), Vector2.Zero, new Vector2(0.5f, 0));
        down.raycastTarget = false;

        var (button, bg) = Kit.ButtonBase("Card", row.Node, new Vector2(RowWidth, RowHeight - 56), Palette.SurfaceRaised, Shape.Radius);
        button.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(RowWidth, RowHeight - 56), new Vector2(RowShift, 0));

        const float pic = 200;
        // The frame is 12 larger than the picture and the picture is inset by 6, which gives 200
        // again; moving the frame 6 to the left puts the picture's edge at exactly Spacing.M.
        var frame = UIFactory.Image("PreviewBack", bg.Node, Palette.Surface).Round(Palette.Surface, Shape.SmallRadius);
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(pic + 12, pic + 12), new Vector2(Spacing.M - 6, 0), new Vector2(0, 0.5f));
        var preview = UIFactory.Image("Preview", frame.Node, Color.white, new Vector2(pic, pic));
        preview.raycastTarget = false;
        preview.preserveAspect = true;
        preview.rectTransform.Stretch(6, 6, 6, 6);
        var badge = UIFactory.Image("NumberBadge", bg.Node, Palette.Accent, new Vector2(64, 64), Shapes.Disc);
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(0, 0), new Vector2(64, 64), new Vector2(Spacing.XS, Spacing.XS), new Vector2(0, 0));
        var number = Kit.Text("Number", badge.Node, "", TypeScale.Caption, Palette.OnPrimary, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        number.fontStyle = FontStyle.Bold;
        number.rectTransform.Stretch(4, 0, 4, 0);

        // The name starts after the picture with a margin of Spacing.M on both sides of it; the
        // 110 on its right keeps it off the state icon.
        float left = Spacing.M + pic + Spacing.M;
        var name = Kit.Text("Name", bg.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleLeft, localize: false, fit: true);
        name.fontStyle = FontStyle.Bold;
        name.rectTransform.Stretch(left, Spacing.M, 110, Spacing.M);

        // Puts every state icon on the same spot at the card's right edge, so showing two at once
        // would make them overlap. All four are created here and none is hidden.
        Node StateIcon(string nodeName, string icon, Color color)
        {
            var i = Kit.Icon(nodeName, bg.Node, icon, 72, color);
            i.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(80, 80), new Vector2(-Spacing.M, 0), new Vector2(1, 0.5f));
            return i.Node;
        }
        var completed = StateIcon("Completed", Icons.Confirm, Palette.Success);
        var locked = StateIcon("Locked", Icons.Lock, Palette.TextDisabled);
        var open = StateIcon("Open", Icons.Play, Palette.Primary);
        var ad = StateIcon("Ad", Icons.Play, Palette.Accent);

        // Code that fills a row reaches its parts through this component, so a part added above
        // needs a field here to be changed later.
        row.Node.AddComponent(new ChallengeRow
        {
            text = name,
            cbtn = button,
            completed = completed,
            upLine = up.Node,
            downLine = down.Node,
            locked = locked,
            ad = ad,
            open = open,
            preview = preview,
            number = number,
        });
        return row.Node;
    }

    /// <summary>
    /// Carries the detail's controls from Detail to Build. Several neighbouring fields share a
    /// type, so swapping two arguments would still compile.
    /// </summary>
    sealed record DetailParts(Image preview, CustomButton play, CustomButton playAd, CustomButton playStore, CustomButton close,
        Label price, Label available, Node coin, FeedbackPlayer open, FeedbackPlayer closeFeel, Label title, Label state, Node lockedNote);

    /// <summary>The challenge's detail over the path: its name, its picture, its state and the play button.</summary>
    static Node Detail(Node parent, out DetailParts parts)
    {
        var rt = UIFactory.Node("ChallengeDetail", parent);
        rt.Stretch();
        // Covers the whole detail, so both feedback players can fade veil and column together by
        // one alpha value.
        var group = rt.Node.AddComponent<CanvasGroup>();
        // Created before the column, so it lies behind it and covers the path underneath.
        var veil = UIFactory.Image("Veil", rt.Node, Color.white, null, Kit.BackdropSprite);
        veil.rectTransform.Stretch();

        var col = Kit.Column("Column", rt.Node, Shape.ColumnWidth, Spacing.M, TextAnchor.UpperCenter, top: Spacing.M, bottom: Spacing.L);
        var top = UIFactory.Node("Top", col.Node);
        top.Sized(height: Shape.IconButton);
        var close = Kit.IconButton("CloseDetail", top.Node, Icons.Close);
        close.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(Shape.IconButton, Shape.IconButton), Vector2.Zero, new Vector2(1, 0.5f));
        var title = Kit.Text("DetailTitle", top.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleLeft, localize: false, fit: true);
        title.fontStyle = FontStyle.Bold;
        // The negative insets let the text box reach Spacing.S above and below the bar, giving a
        // long title more height; the right inset keeps it off the close button.
        title.rectTransform.Stretch(0, -Spacing.S, Shape.IconButton + Spacing.M, -Spacing.S);

        var card = Kit.Card("PreviewCard", col.Node);
        // The card is square whatever the picture's shape; preserveAspect below fits the picture
        // inside without stretching it.
        card.Sized(PreviewSize + Spacing.L, PreviewSize + Spacing.L);
        card.raycastTarget = false;
        var preview = UIFactory.Image("Preview", card.Node, Color.white);
        preview.preserveAspect = true;
        preview.raycastTarget = false;
        preview.rectTransform.Stretch(Spacing.M, Spacing.M, Spacing.M, Spacing.M);

        var state = Kit.Text("DetailState", col.Node, "", TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        state.Sized(height: 64);

        var availableGroup = Kit.Row("Available", col.Node, Spacing.S);
        availableGroup.Sized(height: 60);
        var available = Kit.Text("AvailableGames", availableGroup.Node, "", TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleCenter, localize: false, wrap: false).Sized(300, 60);
        var priceRow = Kit.Row("Price", col.Node, Spacing.S);
        priceRow.Sized(height: 60);
        var coin = Kit.Icon("CoinIcon", priceRow.Node, Icons.Coins, 52, Palette.Primary);
        var price = Kit.Text("GamePrice", priceRow.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleLeft, localize: false, wrap: false).Sized(200, 60);

        // The three play buttons carry the same label and no handler; the panel component gets
        // each in its own field and can tell them apart only by that.
        var play = Kit.PrimaryButton("PlayChallenge", col.Node, K.Button_Play, null, Icons.Play).Sized(height: Shape.ButtonHeight);
        var playAd = Kit.SecondaryButton("PlayChallengeAd", col.Node, K.Button_Play).Sized(height: Shape.ButtonHeight);
        var playStore = Kit.SecondaryButton("PlayChallengeStore", col.Node, K.Button_Play).Sized(height: Shape.ButtonHeight);

        // As high as a play button, so showing it in place of one leaves the column's layout
        // unchanged.
        var note = Kit.Row("LockedNote", col.Node, Spacing.S);
        note.Sized(height: Shape.ButtonHeight);
        Kit.Icon("Icon", note.Node, Icons.Lock, 64, Palette.TextMuted).Sized(72, 72);
        // The 100 taken off the column's width makes room for the 72 wide lock and the gap beside
        // it.
        Kit.Text("Text", note.Node, K.Challenge_LockedInfo, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleLeft, fit: true).Sized(Shape.ColumnWidth - 100, Shape.ButtonHeight);

        var open = MobileMenuScreen.Feel("OpenFeel", rt.Node);
        // The fade and the scaling have no pause between them, so they run together: the view is
        // opaque at 0.16 s while the card settles at 0.22 s, after OutBack carries it slightly
        // past full size.
        open.Add(new AlphaStep { target = group, from = 0, to = 1, duration = 0.16f, ease = Ease.OutQuad });
        open.Add(new ScaleStep { target = card.Node.Transform, from = new Vector3(0.9f, 0.9f, 1), to = Vector3.One, duration = 0.22f, ease = Ease.OutBack });
        var closeFeel = MobileMenuScreen.Feel("CloseFeel", rt.Node);
        // Fades from the current alpha, not from 1, so closing during the opening fade, say at
        // 0.4, goes down from 0.4 without a flash. The step changes alpha alone and leaves the
        // node active.
        closeFeel.Add(new AlphaStep { target = group, mode = ValueMode.CurrentTo, to = 0, duration = 0.14f, ease = Ease.InQuad });

        parts = new DetailParts(preview, play, playAd, playStore, close, price, available, coin.Node, open, closeFeel, title, state, note.Node);
        return rt.Node;
    }
}
