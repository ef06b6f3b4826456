/*
 * Builds the desktop title screen and returns its MainMenu component. The brand block and the
 * column of entries are laid out separately on the screen's content, then the six entry buttons
 * are handed to MainMenu, and no click handler is attached to them here. The profile button and
 * its two feedback players are made by the caller and passed through unchanged, so they must exist
 * before Build runs.
 */
using System.Numerics;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>
/// The title screen: the game's mark and name on the left, the column of entries on the right (single player,
/// multiplayer, challenges, store, settings, exit), the action hints at the bottom.
/// </summary>
public static class DesktopTitleScreen
{
    public const string Name = "TitleScreen";

    public static MainMenu Build(Node parent, CustomButton profile, FeedbackPlayer closeOnProfile, FeedbackPlayer openOnProfile)
    {
        var (_, screen, content, _) = DesktopKit.Screen(Name, parent);

        var brand = UIFactory.Node("Brand", content.Node);
        // The block is centred at 30% of the width and the entries at 74%, both by fractions, so
        // they keep their sides when the width changes.
        brand.Place(new Vector2(0.3f, 0.5f), new Vector2(860, 860), new Vector2(0, -20), new Vector2(0.5f, 0.5f));
        var mark = BootScreen.Mark(brand.Node, 400);
        // The brand's parts are stacked by fixed offsets from its top edge: the mark covers 40 to
        // 440, the name 470 to 630 and the tagline 650 to 780, inside a height of 860. Resizing
        // one means moving those below it.
        mark.Place(new Vector2(0.5f, 0), new Vector2(400, 400), new Vector2(0, 40), new Vector2(0.5f, 0));
        var name = Kit.Text("Name", brand.Node, K.Game_Name, TypeScale.Display, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        name.fontStyle = FontStyle.Bold;
        name.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(860, 160), new Vector2(0, 470), new Vector2(0.5f, 0));
        var tagline = Kit.Text("Tagline", brand.Node, K.Menu_Tagline, TypeScale.Body, Palette.TextMuted, TextAnchor.UpperCenter, fit: true);
        tagline.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(820, 130), new Vector2(0, 650), new Vector2(0.5f, 0));

        var list = UIFactory.Node("Entries", content.Node);
        list.Place(new Vector2(0.74f, 0.5f), new Vector2(760, 720), new Vector2(0, 60), new Vector2(0.5f, 0.5f));
        var v = list.Node.AddComponent<VerticalLayoutGroup>();
        v.spacing = Spacing.S + 4;
        v.childAlignment = TextAnchor.MiddleCenter;
        // Without this the group would stretch the rows beyond their 104. Six rows take 624 of the
        // list's 720, which leaves 96 for the five gaps.
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = true;
        // Adds a row to the column and returns its button. The layout group stacks children in the
        // order they were added, so the order of the calls below is the order on screen.
        CustomButton Entry(string node, string key, string icon, bool primary = false) =>
            (primary ? Kit.PrimaryButton(node, list.Node, key, null, icon) : Kit.SecondaryButton(node, list.Node, key, null, icon)).Sized(height: 104);
        var single = Entry("SinglePlayer", K.Menu_SinglePlayer, Icons.Computer, primary: true);
        var multi = Entry("Multiplayer", K.Menu_Multiplayer, Icons.TwoPlayers);
        var challenges = Entry("Challenges", K.Menu_Challenges, Icons.Trophy);
        var store = Entry("Store", K.Menu_Store, Icons.Customize);
        var options = Entry("Options", K.Menu_Settings, Icons.Settings);
        var exit = Entry("Exit", K.Menu_Exit, Icons.Exit);

        DesktopKit.Hints(content.Node, (IconType.Play, K.Hint_Select), (IconType.Profile, K.Menu_Profile));
        DesktopKit.NoAutoNavigation(screen);

        // MainMenu is attached last because it takes the finished buttons; the opening slide runs
        // from an offset of 40 to the resting place.
        return screen.AddComponent(new MainMenu
        {
            SinglePlayer = single, Multiplayer = multi, Challenges = challenges, Store = store, Options = options, Exit = exit,
            Profile = profile,
            openFeel = DesktopKit.Slide("Open", screen, new Vector2(0, 40), Vector2.Zero),
            closeOnProfile = closeOnProfile, openOnProfile = openOnProfile,
        });
    }
}
