/*
 * Drives the theme panel and the profile panel of the desktop title screen with simulated pad and
 * pointer input, and compares what they show and write with the shared save data behind Sync.
 * Starting values go into Sync before Menus() builds the screen, because a panel may take them
 * over at that point.
 */
using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;

namespace Quorvel.Tests.Desktop;

public sealed class ProfileAndThemeTests : DesktopMenuTest
{
    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    [Fact]
    public void The_theme_panel_writes_a_changed_theme_once_with_its_preview_event_and_opening_raises_nothing()
    {
        // The panel must open showing this 2; one push to the right then makes it 3 and raises one
        // preview event.
        Sync.tableTheme = 2;
        var title = Menus();
        var previews = Listen<PreviewChangeTableEvent>();
        title.OnSinglePlayer();
        Host.StepSeconds(0.4f, Coarse);
        UsePad();
        Pad(GamepadButton.North);
        var custom = Find<PlayMenuPanel_Cusomization>();
        Assert.True(custom.inside);
        Assert.Equal(2, custom.table!.GetValue());
        Assert.Equal(0, previews.Count);
        Stick(1, 0);
        Assert.Equal(3, Sync.tableTheme);
        Assert.Equal(1, previews.Count);
        // Nothing is written to the device.
        Assert.False(Preferences.HasKey("progress"));
        Stick(0, -0.6f);
        Assert.Equal("Board", custom.current?.Name);
    }

    [Fact]
    public void The_profile_edits_the_name_by_pointer_only_picks_avatars_and_frames_and_shows_the_statistics_of_its_creation()
    {
        Sync.games = 7;
        var title = Menus();
        // Menus() has already read 7, so the label keeps it although the saved count is now 9.
        Sync.games = 9;
        var profile = Find<ProfileMenu>();
        Assert.Equal("7", profile.games!.text);
        Assert.True(Host.ClickNode("ProfileBadge"));
        Host.StepSeconds(0.4f, Coarse);
        UsePad();
        Assert.Equal("EditName", profile.current?.Name);
        Pad(GamepadButton.South);
        // Accepting EditName with the pad leaves the text field inactive, while the pointer click
        // on the same button further down activates it.
        Assert.False(profile.nameInput!.Node.ActiveSelf);

        Stick(0, -0.6f);
        Stick(1, 0);
        Assert.Equal(1, Sync.avatarTheme);
        Assert.NotEmpty(profile.avatarPreview!.Children);
        Stick(0, -0.6f);
        Stick(1, 0);
        Assert.Equal(1, Sync.frameTheme);
        Assert.Equal(1, profile.cbFrame!.ChildCount);

        Assert.True(Host.ClickNode("EditName"));
        Host.StepFrames(3);
        Assert.True(profile.nameInput.Node.ActiveSelf);
        profile.nameInput.text = "";
        // The second click takes the text over. An empty name is accepted as it stands, so the
        // stored user name and the label on the badge both become empty.
        Assert.True(Host.ClickNode("EditName"));
        Host.StepFrames(3);
        Assert.Equal("", GameGlobal.Instance.gameProgress.myProgress.data.userName);
        Assert.Equal("", profile.profileButtonUserName!.text);

        UsePad();
        Pad(GamepadButton.East);
        Assert.False(profile.IsShown);
        Assert.True(profile.profileButton!.interactable);
        Assert.True(title.inside);
    }
}
