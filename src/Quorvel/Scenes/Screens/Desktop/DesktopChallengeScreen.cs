/*
 * Builds the challenge selection in the landscape canvas: a scrolling card for the challenge
 * buttons on the left, and a side column with the preview, three read-only theme numbers and the
 * back and play buttons. Build makes no challenge button itself; it hands the empty grid node and
 * the GridButton factory to ChallengeMenu, along with the controls that component works with. The
 * controls are made first, then the navigation pass runs over them, then the menu is added, and
 * last the ScrollFocus, whose target reads that menu.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>The challenge screen: the challenges as a grid of four to a row, the chosen one's preview, back and play.</summary>
public static class DesktopChallengeScreen
{
    public const string Name = "ChallengeScreen";

    public static ChallengeMenu Build(Node parent, Sprite preview)
    {
        var (_, screen, content, _) = DesktopKit.Screen(Name, parent);
        DesktopKit.Header(content.Node, K.Menu_Challenges, Icons.Trophy);
        var card = DesktopKit.Card("ChallengeCard", content.Node, new Vector2(DesktopKit.Margin, 200), new Vector2(1040, 720));
        var view = UIFactory.Node("Viewport", card.Node);
        view.Stretch(Spacing.M, Spacing.M, Spacing.M, Spacing.M);
        view.Node.AddComponent<RectMask>();
        var grid = UIFactory.Node("Grid", view.Node);
        // Anchored and pivoted at the top edge (y runs downwards), so the grid grows down as rows
        // are added.
        grid.anchorMin = new Vector2(0, 0);
        grid.anchorMax = new Vector2(1, 0);
        grid.pivot = new Vector2(0.5f, 0);
        grid.sizeDelta = Vector2.Zero;
        var g = grid.Node.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(228, 92);
        g.spacing = new Vector2(Spacing.S, 12);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = GridMove.Columns;
        g.padding = new RectOffset(8, 8, 12, 12);
        // The height comes from the rows: seven take 7 × 92 + 6 × 12 + 24 = 740 units, more than
        // the 720 of the card, so they scroll.
        grid.Node.AddComponent(new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize });
        var scroll = card.Node.AddComponent(new ScrollRect { content = grid, viewport = view, horizontal = false, vertical = true, movementType = ScrollRect.MovementType.Clamped });

        var side = UIFactory.Node("Side", content.Node);
        // Starts 48 units right of the card, at x = 72 + 1040 + 48 = 1160. Inside it the preview
        // ends at 450, the themes run from 466 to 596 and the buttons from 616 to 720, level with
        // the card's bottom.
        side.Place(Vector2.Zero, new Vector2(720, 720), new Vector2(DesktopKit.Margin + 1040 + 48, 200), Vector2.Zero);
        DesktopKit.Preview(side.Node, new Vector2(720, 450), preview);
        var themes = UIFactory.Node("Themes", side.Node);
        themes.Place(Vector2.Zero, new Vector2(720, 130), new Vector2(0, 466), Vector2.Zero);
        var tv = themes.Node.AddComponent<HorizontalLayoutGroup>();
        tv.spacing = Spacing.S;
        tv.childForceExpandWidth = true;
        SliderUI Theme(string node, string key)
        {
            // Slider values count from zero but are shown from one: 0 reads "1" and 31 reads "32".
            static string Number(float x) => ((int)x + 1).ToString(CultureInfo.InvariantCulture);
            var s = DesktopKit.SliderRow(node, themes.Node, key, 0, 31, true, Number, 230, 130);
            s.Sized(0, 130, 1);
            s.interactable = false;
            if (s.slider is { } sl) sl.interactable = false;
            // Found by the node name that SliderRow gives it; First throws if that name changes.
            var caption = s.Node.Children.First(c => c.Name == "Caption").GetComponent<RectTransform>()!;
            caption.anchorMin = new Vector2(0, 0);
            caption.anchorMax = new Vector2(1, 0.5f);
            var value = s.valueText!.rectTransform;
            value.Place(new Vector2(1, 1), new Vector2(120, 60), new Vector2(-Spacing.S, -4), new Vector2(1, 1));
            // Leaves just the caption and number in view; the SliderUI still refers to the hidden
            // slider, which carries the value.
            s.slider!.Node.SetActive(false);
            return s;
        }
        var table = Theme("ThemeTable", K.Setup_Table);
        var board = Theme("ThemeBoard", K.Setup_Board);
        var marble = Theme("ThemeMarbles", K.Setup_Marbles);
        var buttons = Kit.Row("Buttons", side.Node, Spacing.S);
        buttons.Place(Vector2.Zero, new Vector2(720, 104), new Vector2(0, 616), Vector2.Zero);
        buttons.Node.GetComponent<HorizontalLayoutGroup>()!.childForceExpandWidth = true;
        var close = Kit.SecondaryButton("ChallengeClose", buttons.Node, K.Button_Back, null, Icons.Back).Sized(0, 104, 1);
        var play = Kit.PrimaryButton("ChallengePlay", buttons.Node, K.Button_Play, null, Icons.Play).Sized(0, 104, 1);

        DesktopKit.Hints(content.Node, (IconType.Play, K.Hint_Select), (IconType.Next, K.Button_Play), (IconType.Back, K.Button_Back));
        // Reaches only the controls that exist by now; buttons made later through GridButton turn
        // off their own navigation.
        DesktopKit.NoAutoNavigation(screen);
        var menu = screen.AddComponent(new ChallengeMenu
        {
            gridButton = GridButton, challengeContainer = grid.Node, close = close, play = play,
            table = table, board = board, marble = marble,
            openFeel = DesktopKit.Slide("Open", screen, new Vector2(0, 40), Vector2.Zero),
        });
        // The lambda reads current at each call, so the target follows the menu's selection, and
        // is null while there is none.
        card.Node.AddComponent(new ScrollFocus { scroll = scroll, target = () => menu.current?.rectTransform });
        return menu;
    }

    /// <summary>One grid button: the challenge's number and name.</summary>
    static CustomButton GridButton(Node container, int pos, string nameKey)
    {
        // The position counts from zero, so 0 gives the node "Challenge 1" and the number "1".
        var (rt, bg, ring) = Kit.ButtonShell("Challenge " + (pos + 1).ToString(CultureInfo.InvariantCulture), container, new Vector2(228, 92), Palette.SurfaceRaised, Shape.SmallRadius);
        var number = Kit.Text("Number", rt.Node, (pos + 1).ToString(CultureInfo.InvariantCulture), TypeScale.Heading, Palette.Primary, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        number.fontStyle = FontStyle.Bold;
        number.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 80), new Vector2(10, 0), new Vector2(0, 0.5f));
        var name = Kit.Text("Name", rt.Node, nameKey, TypeScale.Caption - 2, Palette.Text, TextAnchor.MiddleLeft, fit: true);
        // Starts at 84, clear of the number, which covers 10 to 80.
        name.rectTransform.Stretch(84, 8, 12, 8);
        var button = Kit.Finish(rt, bg, ring, new CustomButton());
        button.navigation.mode = Navigation.Mode.None;
        return button;
    }
}
