/*
 * Exercises the settings panel in the booted menu: its switches, rules and language buttons, the
 * notification switch and how it opens and closes. OpenSettings taps the options button and hands
 * back the shown panel, on which the tests tap rows by name. Persistence is checked by calling
 * NewRun, which stands for a restart, and then reading the progress or booting again.
 */
using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;

namespace Quorvel.Tests.Menus;

public sealed class SettingsPanelTests : MobileMenuTest
{
    static DTOGameProgress.SaveData Data => GameGlobal.Instance.gameProgress.myProgress.data;

    MainMenuSettings_Mobile OpenSettings()
    {
        Tap("Options", 1);
        var settings = Find<MainMenuSettings_Mobile>();
        Assert.True(settings.IsShown);
        return settings;
    }

    [Fact]
    public void Each_switch_is_saved_at_once_followed_at_once_and_still_set_after_a_restart()
    {
        Boot();
        var music = Listen<MuteMusic, bool>();
        var sound = Listen<MuteSound, bool>();
        var views = new List<bool>();
        GameEventUtils.RegisterListener<On3DModeChange>(null, () => views.Add(Data.is3D));
        var settings = OpenSettings();
        // Opening puts the switches to their saved state, which must not be mistaken for a tap and
        // raise the event.
        Assert.Empty(music.Values);

        foreach (var row in new[] { "Music", "Sound", "Vibration", "Notifications", "Board3D" }) Tap(row, 0.1f);
        // The event carries the switch's new state: false means music was turned off, despite the
        // event's name.
        Assert.Equal(new[] { false }, music.Values);
        Assert.Equal(new[] { false }, sound.Values);
        // The 3D switch is saved before its event, so its listeners read the new view.
        Assert.Equal(new[] { false }, views);
        // These nodes are active while their switches are off, and so is vibration further down.
        Assert.True(settings.music!.ActiveSelf && settings._3D!.ActiveSelf);
        Tap("CloseSettings");

        NewRun();
        // Read before the second Boot, so the values come from the save and not from anything the
        // menu does.
        var saved = GameGlobal.Instance.gameProgress.myProgress.data;
        Assert.Equal((false, false, false, false, false), (saved.music, saved.sound, saved.vibration, saved.notification, saved.is3D));
        Boot();
        // Taken after Boot, so that what the start-up writes does not count as a change made by
        // opening the panel.
        var progress = Preferences.GetString(GameProgress.PrefsKey);
        var heard = Listen<MuteMusic, bool>();
        settings = OpenSettings();
        Assert.False(settings.musicToggle!.IsOn);
        Assert.False(settings._3DToggle!.IsOn);
        Assert.True(settings.vibration!.ActiveSelf);
        // Opening with the switches already as saved changes and saves nothing.
        Assert.Empty(heard.Values);
        Assert.Equal(progress, Preferences.GetString(GameProgress.PrefsKey));
    }

    [Fact]
    public void The_rules_clear_their_badge_the_first_time_and_the_buttons_open_their_pop_ups()
    {
        Boot();
        var badges = new List<(bool, int)>();
        GameEventUtils.RegisterListener<ChangeRulesAlertEvent, bool, int>(null, (on, type) => badges.Add((on, type)));
        var rules = Listen<OpenRulesEvent>();
        var pauses = Listen<GamePauseEvent>();
        OpenSettings();
        Assert.True(Node.FindByName("Rules")!.Find("Badge")!.ActiveSelf);
        Tap("Rules");
        Assert.True(Node.FindByName("RulesPopUp") is not null);
        Back();
        Tap("Rules");
        Back();
        Assert.Equal(2, rules.Count);
        Assert.Equal(2, pauses.Count);
        // Two openings raise two rules and two pause events but a single badge change, since the
        // badge is already cleared the second time.
        Assert.Equal(new[] { (false, 1) }, badges);
        Assert.False(Node.FindByName("Rules")!.Find("Badge")!.ActiveSelf);
        Tap("Language");
        Assert.True(Node.FindByName("LanguagePopUp") is not null);
        Assert.Null(Node.FindByName("Privacy"));
    }

    [Fact]
    public void The_notifications_switch_is_handed_to_the_notification_service_and_kept_across_a_restart()
    {
        const int comeBack = QK_Social.SocialManager.ComebackNotificationId;
        Boot();
        // RequestPermissions is a routine run by the loop, so its effect shows after some frames
        // are stepped.
        Host.Loop.Routines.Start(QK_Social.SocialManager.Instance, QK_Social.SocialManager.Instance.RequestPermissions());
        Host.StepFrames(2);
        Assert.True(Notifications.Scheduled.ContainsKey(comeBack));
        OpenSettings();
        // Three taps in all: off clears the schedule, on brings it back, and the last leaves it
        // off for the restart below.
        Tap("Notifications", 0.1f);
        Assert.Empty(Notifications.Scheduled);
        Tap("Notifications", 0.1f);
        Assert.True(Notifications.Scheduled.ContainsKey(comeBack));
        Tap("Notifications", 0.1f);

        // Switched off, a new run asks for nothing and schedules nothing.
        NewRun();
        QK_Social.SocialManager.Notifications = Notifications;
        Boot();
        Host.Loop.Routines.Start(QK_Social.SocialManager.Instance, QK_Social.SocialManager.Instance.RequestPermissions());
        // Called directly as well, so the saved switch has to hold back both the permission
        // request and an explicit schedule.
        QK_Social.SocialManager.Instance.ScheduleNotification();
        Host.StepFrames(2);
        Assert.Empty(Notifications.Scheduled);
    }

    [Fact]
    public void A_double_tap_on_the_options_button_opens_the_settings_once()
    {
        Boot();
        // Just 0.05 s apart, so that the second tap comes while the first is still being answered.
        Tap("Options", 0.05f);
        Tap("Options", 1);
        Assert.True(Find<MainMenuSettings_Mobile>().IsShown);
        // Top first: one entry for the open settings above the menu's own. A second opening would
        // have left another entry.
        Assert.Equal(new[] { "CallOpenCloseBack", "ExitGame" }, Stack);
        Assert.NotNull(Node.FindByName("Blocker"));
        // The veil beside the panel closes them.
        Host.Click(new System.Numerics.Vector2(20, 480));
        Host.StepSeconds(0.5f);
        Assert.False(Find<MainMenuSettings_Mobile>().IsShown);
        Assert.Null(Node.FindByName("Blocker"));
    }
}
