/*
 * Builds the node trees shown while a match loads; the running behaviour sits in the components
 * attached to them. BuildLoaderScene makes the loader's root and hands its HandshakeLoading the
 * platform object that carries the "LoadingMatch" ID. Build lays out the versus canvas, calls Card
 * once for the opponent and once for the player, and passes the resulting labels, marks and dots
 * to LoadingMobile_VS, which is added last because it takes references to parts made before it.
 * Offsets grow downward, so a negative y from the centre is higher on the screen.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Menus.UI.Loading;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The match loader's scene and the touch family's "LoadingMatch" template: the versus screen with the mode, the
/// opponent above and the player below, each with a hand-shake mark and waiting dots.
/// </summary>
public static class VersusLoadingScreen
{
    public const string RootName = "LoadingMatch_Mobile";
    public const int SortingOrder = 900;
    const float Portrait = 300;

    /// <summary>The loader scene: the hand-over and the platform object that places the family's "LoadingMatch".</summary>
    public static void BuildLoaderScene(Scene scene)
    {
        var root = new Node("HandshakeLoading");
        var platform = new Node("Platform", root).AddComponent(new LoadObjectByPlatform { ID = "LoadingMatch" });
        root.AddComponent(new HandshakeLoading { platform = platform });
    }

    /// <summary>The touch versus screen.</summary>
    public static Node Build(Node? parent)
    {
        var canvas = Kit.Canvas(RootName, parent, portrait: true, SortingOrder, modal: true);
        var n = canvas.Node;
        Kit.Backdrop(n);

        // The text starts empty and is not localized; the label is handed to LoadingMobile_VS as
        // Title.
        var title = Kit.Text("Title", n, "", TypeScale.Title, Palette.Primary, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(Shape.ColumnWidth, 110), new Vector2(0, Spacing.XL), new Vector2(0.5f, 0));

        // The opponent, in the upper half.
        var top = UIFactory.Node("Opponent", n);
        // Centred at -420 with a height of 560, the card spans -700 to -140 and ends 45 units
        // above the top of the VS disc at -95.
        top.Place(new Vector2(0.5f, 0.5f), new Vector2(Shape.ColumnWidth, 560), new Vector2(0, -420), new Vector2(0.5f, 0.5f));
        var (oAvatar, oFrame, oName, oElo, oMark, oDots) = Card(top.Node);
        var opponent = top.Node.AddComponent(new OponentPlayerView { avatar = oAvatar, frame = oFrame, playerName = oName, playerElo = oElo });

        // Versus.
        var line = UIFactory.Image("Line", n, Palette.Outline);
        line.raycastTarget = false;
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(Shape.ColumnWidth, 4), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var badge = UIFactory.Image("VS", n, Palette.Primary, new Vector2(190, 190), Shapes.Disc);
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(190, 190), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var vs = Kit.Text("Text", badge.Node, K.ID_Versus, TypeScale.Title, Palette.OnPrimary, TextAnchor.MiddleCenter, fit: true, wrap: false);
        vs.fontStyle = FontStyle.Bold;
        vs.rectTransform.Stretch(20, 0, 20, 0);

        // The player, in the lower half.
        var bottom = UIFactory.Node("Player", n);
        // This card spans 120 to 680, 25 units below the disc's lower edge at 95; a change to the
        // card height or to either offset changes these gaps.
        bottom.Place(new Vector2(0.5f, 0.5f), new Vector2(Shape.ColumnWidth, 560), new Vector2(0, 400), new Vector2(0.5f, 0.5f));
        var (pAvatar, pFrame, pName, pElo, pMark, pDots) = Card(bottom.Node);

        var loading = Kit.Text("Loading", n, K.Loading, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true, wrap: false);
        // Anchored to the bottom edge, so the offset is negative to lift the label into the
        // screen.
        loading.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(Shape.ColumnWidth, 80), new Vector2(0, -Spacing.XL), new Vector2(0.5f, 1));

        // Both marks start hidden while the dots stay active, so the screen opens in its waiting
        // state.
        oMark.SetActive(false);
        pMark.SetActive(false);
        // The player's rating is passed as the label's parent, the row, so the star goes with it;
        // the opponent's view above takes the label itself.
        n.AddComponent(new LoadingMobile_VS
        {
            Title = title, Oponent = opponent, oponentHandshake = oMark, oponetLoadingDots = oDots,
            playerName = pName, playerAvatar = pAvatar, playerFrame = pFrame, playerElo = pElo.Node.Parent,
            playerHandshake = pMark, playerLoadingDots = pDots,
        });
        return n;
    }

    /// <summary>A player's card: the portrait with its frame, the name, the rating, the hand-shake mark and the waiting dots.</summary>
    internal static (Transform avatar, Transform frame, Label name, Label elo, Node mark, Node dots) Card(Node parent)
    {
        // The parts of the card hang from the top centre of the parent, so their y offsets are
        // distances from the card's top.
        var avatar = UIFactory.Node("Avatar", parent);
        avatar.Place(new Vector2(0.5f, 0), new Vector2(Portrait, Portrait), Vector2.Zero, new Vector2(0.5f, 0));
        // Same rectangle as the avatar but created after it, so the frame is the later sibling and
        // lies over the portrait.
        var frame = UIFactory.Node("Frame", parent);
        frame.Place(new Vector2(0.5f, 0), new Vector2(Portrait, Portrait), Vector2.Zero, new Vector2(0.5f, 0));
        var name = Kit.Text("Name", parent, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        name.fontStyle = FontStyle.Bold;
        name.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(Shape.ColumnWidth - 200, 80), new Vector2(0, Portrait + Spacing.M), new Vector2(0.5f, 0));
        // The rating, centred with its star before it (the rating's label is the row's first label).
        var eloRow = Kit.Row("Rating", parent, Spacing.S);
        // The name is 80 high and the row starts 90 below the name's top, which leaves a gap of
        // 10.
        eloRow.Place(new Vector2(0.5f, 0), new Vector2(600, 64), new Vector2(0, Portrait + Spacing.M + 90), new Vector2(0.5f, 0));
        var elo = Kit.Text("Elo", eloRow.Node, "", TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleLeft, localize: false, wrap: false);
        var star = Kit.Icon("Star", eloRow.Node, Icons.Star, 50, Palette.Primary);
        star.Sized(50, 50);
        // The star is created after the label, so it has to be moved to the front of the row.
        star.Node.SiblingIndex = 0;
        var mark = Kit.Icon("Ready", parent, Icons.Confirm, 90, Palette.Success);
        // With the pivot at its left, x = 300 / 2 + 10 = 160 puts the mark 10 units right of the
        // portrait; y = 300 - 90 = 210 lines its bottom up with the portrait's.
        mark.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(90, 90), new Vector2(Portrait / 2 + 10, Portrait - 90), new Vector2(0, 0));
        var dots = LoadingDots.Build("Waiting", parent, 26);
        // The dots share the mark's left edge and cover part of the same area (y 240 to 280
        // against 210 to 300), so the two are meant to take turns.
        dots.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(130, 40), new Vector2(Portrait / 2 + 10, Portrait - 60), new Vector2(0, 0));
        return (avatar.Transform, frame.Transform, name, elo, mark.Node, dots.Node);
    }
}
