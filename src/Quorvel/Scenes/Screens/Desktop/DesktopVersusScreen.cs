/*
 * Builds the landscape versus screen shown while a match loads. The two player cards come from
 * VersusLoadingScreen.Card, and their parts are handed to a Loading_VS component on the canvas
 * node. Build returns that node, not the component, so a caller that needs Loading_VS has to get
 * it from the node.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI.Loading;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>The desktop family's "LoadingMatch" template: the versus screen, the player on the left and the opponent on the right.</summary>
public static class DesktopVersusScreen
{
    public const string RootName = "LoadingMatch_Desktop";

    public static Node Build(Node? parent)
    {
        var canvas = Kit.Canvas(RootName, parent, portrait: false, VersusLoadingScreen.SortingOrder, modal: true);
        var n = canvas.Node;
        Kit.Backdrop(n);

        // The title starts empty with localization off, because its text is not a fixed key;
        // Loading_VS receives the label.
        var title = Kit.Text("Title", n, "", TypeScale.Title, Palette.Primary, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(1200, 110), new Vector2(0, Spacing.XL), new Vector2(0.5f, 0));

        var left = UIFactory.Node("Player", n);
        // The two cards mirror each other: 0.27 and 0.73 both lie 0.23 from the middle, with equal
        // size and offset. Move them as a pair.
        left.Place(new Vector2(0.27f, 0.5f), new Vector2(Shape.ColumnWidth, 560), new Vector2(0, 40), new Vector2(0.5f, 0.5f));
        var (pAvatar, pFrame, pName, pElo, pMark, pDots) = VersusLoadingScreen.Card(left.Node);
        var right = UIFactory.Node("Opponent", n);
        right.Place(new Vector2(0.73f, 0.5f), new Vector2(Shape.ColumnWidth, 560), new Vector2(0, 40), new Vector2(0.5f, 0.5f));
        var (oAvatar, oFrame, oName, oElo, oMark, oDots) = VersusLoadingScreen.Card(right.Node);

        // The badge is added after the cards, so it is drawn over them where they meet; the offset
        // of -60 lifts it above the middle.
        var badge = UIFactory.Image("VS", n, Palette.Primary, new Vector2(190, 190), Shapes.Disc);
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(190, 190), new Vector2(0, -60), new Vector2(0.5f, 0.5f));
        var vs = Kit.Text("Text", badge.Node, K.ID_Versus, TypeScale.Title, Palette.OnPrimary, TextAnchor.MiddleCenter, fit: true, wrap: false);
        vs.fontStyle = FontStyle.Bold;
        vs.rectTransform.Stretch(20, 0, 20, 0);

        var loading = Kit.Text("Loading", n, K.Loading, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true, wrap: false);
        loading.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(Shape.ColumnWidth, 80), new Vector2(0, -Spacing.XL), new Vector2(0.5f, 1));

        // Both handshake marks start hidden, before Loading_VS is attached.
        oMark.SetActive(false);
        pMark.SetActive(false);
        // The two Elo fields take the label's parent node, so switching one hides or shows the
        // whole Elo block and not just its number.
        n.AddComponent(new Loading_VS
        {
            Title = title, oponentName = oName, oponentAvatar = oAvatar, oponentFrame = oFrame, oponentElo = oElo.Node.Parent,
            oponentHandshake = oMark, oponetLoadingDots = oDots,
            playerName = pName, playerAvatar = pAvatar, playerFrame = pFrame, playerElo = pElo.Node.Parent,
            playerHandshake = pMark, playerLoadingDots = pDots,
        });
        return n;
    }
}
