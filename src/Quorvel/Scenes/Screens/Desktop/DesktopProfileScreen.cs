/*
 * Builds the profile card that lies over the other screens, and the badge whose button opens it.
 * The badge must be built first: ProfileMenu receives its button, picture nodes and name label
 * along with the card's own controls, so one component can serve both places. The card and its
 * content are laid out by hand for a 1920 by 1080 space, with the identity on the left and the
 * choices on the right. Opening and closing are two feedback players, each pairing a slide with a
 * fade of the screen's CanvasGroup.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>The profile screen, over the other screens: the picture and name, the avatar and frame sliders, the statistics.</summary>
public static class DesktopProfileScreen
{
    public const string Name = "ProfileScreen";

    public static ProfileMenu Build(Node parent, Badge badge)
    {
        var (_, screen, content, stage) = DesktopKit.Screen(Name, parent, DesktopKit.ProfileOrder);
        var scrim = Kit.Scrim(stage.Node);
        scrim.Node.SiblingIndex = 0;
        // Only about half opaque, so the screen underneath stays visible around the card.
        scrim.color = new Color(0.02f, 0.03f, 0.05f, 0.55f);
        var size = new Vector2(1260, 800);
        // Centred by arithmetic: (1920 - 1260) / 2 = 330 from the left and (1080 - 800) / 2 - 20 =
        // 120 from the top. The lift of 20 leaves more room for the hints below.
        var card = DesktopKit.Card("ProfileCard", content.Node, new Vector2((1920 - size.X) / 2, (1080 - size.Y) / 2 - 20), size);
        var title = Kit.Text("Title", card.Node, K.Menu_Profile, TypeScale.Heading, Palette.Text, TextAnchor.MiddleLeft, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Place(Vector2.Zero, new Vector2(600, 90), new Vector2(Spacing.L, Spacing.L), Vector2.Zero);

        // The picture, the name and its editor.
        var left = UIFactory.Node("Identity", card.Node);
        left.Place(Vector2.Zero, new Vector2(380, 560), new Vector2(Spacing.L, 150), Vector2.Zero);
        var picture = UIFactory.Node("Picture", left.Node);
        picture.Place(new Vector2(0.5f, 0), new Vector2(300, 300), Vector2.Zero, new Vector2(0.5f, 0));
        var avatar = UIFactory.Node("AvatarPreview", picture.Node);
        // Inset by 30 on each side, which leaves the avatar 240 of the picture's 300. The frame
        // fills the whole square and is added later, so it is drawn around and over the avatar.
        avatar.Stretch(30, 30, 30, 30);
        var frame = UIFactory.Node("FramePreview", picture.Node);
        frame.Stretch();
        var name = Kit.Text("UserName", left.Node, "", TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        name.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(380, 80), new Vector2(0, 320), new Vector2(0.5f, 0));
        var input = UIFactory.InputField("NameInput", left.Node, "", new Vector2(380, 80));
        // Exactly the rectangle of the name label above, so the editor stands where the name does;
        // move or resize the two together.
        input.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(380, 80), new Vector2(0, 320), new Vector2(0.5f, 0));
        if (input.textComponent is { } t) { t.fontSize = TypeScale.Body; t.color = Palette.Text; }
        input.GetComponent<Image>()?.Round(Palette.Background, Shape.SmallRadius);
        var edit = Kit.SecondaryButton("EditName", left.Node, K.Profile_Edit, null, Icons.Edit);
        edit.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(380, 100), new Vector2(0, 420), new Vector2(0.5f, 0));

        // The choices and the statistics.
        var right = UIFactory.Node("Choices", card.Node);
        // The width is what remains of the card after the identity column of 380 and three
        // Spacing.L: the left margin, the gap between the columns and the right margin. The same
        // sum gives w, the width of the sliders.
        right.Place(Vector2.Zero, new Vector2(size.X - 380 - Spacing.L * 3, 620), new Vector2(380 + Spacing.L * 2, 150), Vector2.Zero);
        var v = right.Node.AddComponent<VerticalLayoutGroup>();
        v.spacing = Spacing.S;
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = true;
        float w = size.X - 380 - Spacing.L * 3;
        var avatarSlider = DesktopKit.ThemeSlider("Avatar", right.Node, K.Profile_Avatar, w);
        var frameSlider = DesktopKit.ThemeSlider("Frame", right.Node, K.Profile_Frame, w);
        var stats = Kit.Row("Stats", right.Node, Spacing.S);
        stats.Sized(height: 170);
        stats.Node.GetComponent<HorizontalLayoutGroup>()!.childForceExpandWidth = true;
        Label Stat(string node, string key)
        {
            // Builds one statistic as a small card in the row and returns only its number label,
            // which reads "0" until the menu writes to it. The caption needs no reference, as its
            // text comes from the key.
            var c = Kit.Card(node, stats.Node);
            c.Sized(0, 170, 1);
            var number = Kit.Text("Number", c.Node, "0", TypeScale.Title, Palette.Primary, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
            number.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(260, 90), new Vector2(0, 12), new Vector2(0.5f, 0));
            var caption = Kit.Text("Caption", c.Node, key, TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true, wrap: true);
            caption.rectTransform.Stretch(Spacing.S, 100, Spacing.S, 8);
            return number;
        }
        var games = Stat("Games", K.Profile_Games);
        var victories = Stat("Victories", K.Profile_Victories);
        var challenges = Stat("Challenges", K.Profile_Challenges);
        Kit.Spacer(right.Node, Spacing.S, 0);
        var close = Kit.PrimaryButton("ProfileClose", right.Node, K.Button_Close, null, Icons.Check).Sized(height: Shape.ButtonHeight - 16);

        DesktopKit.Hints(content.Node, (IconType.Back, K.Button_Close));
        DesktopKit.NoAutoNavigation(screen);
        // The group has to be on the node that DesktopKit.Screen returns; both fades act on it, so
        // the card and its scrim are affected together.
        var group = screen.GetComponent<CanvasGroup>()!;
        var open = DesktopKit.Slide("Open", screen, new Vector2(0, 60), Vector2.Zero);
        open.Add(new AlphaStep { target = group, mode = ValueMode.FromTo, from = 0, to = 1, duration = 0.2f, ease = Ease.OutQuad });
        // The mirror of opening: from rest to 60 lower while fading out. The slide and the fade
        // both get 0.16 seconds, so neither outlasts the other; change both values together.
        var shut = DesktopKit.Slide("Close", screen, Vector2.Zero, new Vector2(0, 60), 0.16f);
        shut.Add(new AlphaStep { target = group, mode = ValueMode.FromTo, from = 1, to = 0, duration = 0.16f, ease = Ease.OutQuad });
        return screen.AddComponent(new ProfileMenu
        {
            profileButton = badge.Button, cbAvatar = badge.Avatar, cbFrame = badge.Frame, profileButtonUserName = badge.Name,
            nameInput = input, userName = name, editName = edit, avatar = avatarSlider, frame = frameSlider,
            avatarPreview = avatar.Node, framePreview = frame.Node, games = games, victories = victories, challenges = challenges,
            close = close, openFeel = open, closeFeel = shut,
        });
    }
}

/// <summary>The profile badge at the top right of the menus: the player's picture and name; it opens the profile.</summary>
public sealed record Badge(CustomButton Button, Node Avatar, Node Frame, Label Name)
{
    public const string NodeName = "ProfileBadge";

    public static Badge Build(Node parent)
    {
        // The badge has a canvas and order of its own, apart from the screens, so it is not tied
        // to any one screen's fade or slide.
        var canvas = Kit.Canvas("BadgeCanvas", parent, portrait: false, DesktopKit.BadgeOrder);
        var (rt, bg, ring) = Kit.ButtonShell(NodeName, canvas.Node, new Vector2(520, 120), Palette.Surface, 60);
        // Anchored and pivoted at the top right corner, which is why the margin is negative: it
        // moves the badge left, into the canvas. The corner radius of 60 above is half the height
        // of 120 and gives round ends.
        rt.Place(new Vector2(1, 0), new Vector2(520, 120), new Vector2(-DesktopKit.Margin, 40), new Vector2(1, 0));
        var picture = UIFactory.Node("Picture", rt.Node);
        picture.Place(new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(10, 0), new Vector2(0, 0.5f));
        var avatar = UIFactory.Node("Avatar", picture.Node);
        avatar.Stretch(10, 10, 10, 10);
        var frame = UIFactory.Node("Frame", picture.Node);
        frame.Stretch();
        var name = Kit.Text("Name", rt.Node, "", TypeScale.Body, Palette.Text, TextAnchor.MiddleLeft, localize: false, fit: true, wrap: false);
        // The left inset of 130 clears the picture, which ends at 10 + 100 = 110; the right inset
        // of 100 is the glyph's width of 80 plus its 20 from the edge.
        name.rectTransform.Stretch(130, 0, 100, 0);
        var glyph = UIFactory.Node("Glyph", rt.Node);
        glyph.Place(new Vector2(1, 0.5f), new Vector2(80, 60), new Vector2(-20, 0), new Vector2(1, 0.5f));
        glyph.Node.AddComponent(new ActionGlyph { icon = IconType.Profile, size = 56 });
        var button = Kit.Finish(rt, bg, ring, new CustomButton());
        // Directional navigation passes the badge by, so moving between a menu's controls does not
        // land on it.
        button.navigation.mode = Navigation.Mode.None;
        return new Badge(button, avatar.Node, frame.Node, name);
    }
}
