using System.Numerics;
using Quorvel.Engine;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.UI.Kit;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>
/// The desktop family's "MainMenu" template: every screen of the gamepad and keyboard menus at once, each on its
/// own canvas, the profile badge, the live board preview the play and challenge screens show, and the pop-up host.
/// The title screen is made first (it clears the input callbacks the others then add theirs to) and the pop-up
/// host last.
/// </summary>
public static class DesktopMenuScreens
{
    /// <summary>Where the preview's board stands in the world, away from everything else.</summary>
    static readonly Vector3 PreviewAt = new(400, 0, 0);

    public static Node Build(Node? parent, string rootName)
    {
        var root = new Node(rootName, parent);
        var back = Kit.Canvas("Backdrop", root, portrait: false, DesktopKit.BackdropOrder);
        Kit.Backdrop(back.Node);

        var texture = new RenderTexture(960, 600, "Menu Preview");
        var preview = Sprite.Create(texture);
        var badge = Badge.Build(root);
        var feels = new Node("Profile Feedbacks", root);
        var closeOnProfile = DesktopKit.Slide("CloseOnProfile", feels, Vector2.Zero, new Vector2(-600, 0), 0.2f);
        var openOnProfile = DesktopKit.Slide("OpenOnProfile", feels, new Vector2(-600, 0), Vector2.Zero, 0.2f);

        DesktopTitleScreen.Build(root, badge.Button, closeOnProfile, openOnProfile);
        DesktopPlayScreen.Build(root, badge.Button, preview, closeOnProfile, openOnProfile);
        DesktopSettingsScreen.Build(root, badge.Button, closeOnProfile, openOnProfile);
        DesktopMultiplayerScreen.Build(root);
        DesktopChallengeScreen.Build(root, preview);
        DesktopStoreScreen.Build(root);
        DesktopProfileScreen.Build(root, badge);

        PreviewElement.Create(root, texture, PreviewAt);
        PopUpHostScreen.Build(root, MenuFamily.Desktop, portrait: false);
        return root;
    }
}
