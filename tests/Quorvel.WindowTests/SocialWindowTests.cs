/*
 * Fills a fake online store with friends, a request, a recent opponent and a running game, then
 * tours the social panel in a real window and saves pictures of it. The touch menu is booted
 * first; the store and progress data are put in place afterwards and given a few frames before the
 * first click. The tour runs four times, for two window shapes and two languages, on the same live
 * menu. Each pass raises its own challenge and friend request, and ends on the home tab so that
 * the next can open the social tab again.
 */
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using Quorvel.Testing;
using L = Quorvel.Framework.Translate.Languages;
using static Quorvel.WindowTests.WindowDriver;

namespace Quorvel.WindowTests;

/// <summary>The social panel's three windows with friends listed, and its pop-ups, in a real window.</summary>
public class SocialWindowTests
{
    [Fact]
    public void The_social_panel_draws_its_three_windows_and_pop_ups_in_English_and_Japanese_portrait_and_wide()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-social").FullName);
        Preferences.Reload();
        // The consent answer is stored before boot. The touch start-up test leaves it unset and
        // has to click Accept before it reaches the menu.
        Preferences.SetInt("PrivacyPolicy", 1);
        var loop = new EngineLoop();
        // Empties the log so that the check at the end covers only what this run reports.
        Log.Clear();
        using var window = new WindowHost(loop, "Quorvel social", 540, 960);
        var mouse = new Mouse();
        window.afterPoll = mouse.Apply;
        var portrait = Fit(540, 960);
        Resize(window, portrait.w, portrait.h);
        BootTouchMenu(window, loop);

        // The player name carries markup and the friends' names mix long, Japanese and Polish
        // text, so the pictures show how the labels cope with each.
        var store = new FakeOnlineStore(name: "Mira <b>Vance</b>");
        store.Friends.Add(store.Know("2B3C4D5E6F708192", "Maximilian Oberhauser", 1240, 3, 2));
        store.Friends.Add(store.Know("3C4D5E6F70819203", "Aiko 愛子", 1105, 5, 4));
        store.Friends.Add(store.Know("4D5E6F7081920314", "Łucja Żak", 980, 7, 1));
        store.Requests.Add(store.Know("5E6F708192031425", "Lena", 1010, 2, 3));
        // Known to the store but neither a friend nor a request. The same ID is queued as a recent
        // opponent below, so a profile exists for that entry.
        store.Know("6F70819203142536", "Ivo", 1320, 8, 5);
        var g = GameGlobal.Instance;
        g.gameProgress.myProgress.data.RecentOpponentsID.Enqueue("6F70819203142536");
        // The dictionary key repeats the game's own ID, and the name is built from the same two
        // player IDs that fill Player1 and Player2. Keep these in step when changing the sample.
        // One move is already recorded.
        g.global.friendGames["G1"] = new FriendGameData
        {
            ID = "G1", name = FriendGameName.Make(FakeOnlineStore.OwnId, "2B3C4D5E6F708192", 1),
            Player1 = FakeOnlineStore.OwnId, Player2 = "2B3C4D5E6F708192", moves = new List<byte[]> { new byte[] { 4, 22 } },
        };
        // Copied from the store so that the local profile and the online one carry the same name,
        // markup included.
        g.gameProgress.myProgress.data.userName = store.GetUserData()!.playerName!;
        var sync = g.gameProgress.myProgress.syncData;
        (sync.games, sync.victories, sync.highScore, sync.challenges, sync.elo) = (42, 27, 1288, 9, 1215);
        // Set only after the friends, the game and the progress figures are ready, so the panel
        // does not meet a half-filled store.
        SocialManager.Instance.currentStore = store;
        More(window, 10);

        var translate = g.translate;
        var wide = Fit(1280, 720);
        foreach (var (w, h, shape) in new[] { (portrait.w, portrait.h, "portrait"), (wide.w, wide.h, "wide") })
        {
            Resize(window, w, h);
            foreach (var (lang, code) in new[] { (L.English, "en"), (L.Japanese, "ja") })
            {
                translate.language.Value = lang;
                More(window, 6);
                // The social tab is opened after the language and size have changed, and the
                // frames given to each click let the panel settle before its picture.
                ClickNode(window, mouse, "Tab_Social", 24);
                AssertDrawn(window);
                Shot(window, $"social-friends-{code}-{shape}.png");
                ClickNode(window, mouse, "AddFriend", 18);
                Shot(window, $"social-addfriend-{code}-{shape}.png");
                ClickNode(window, mouse, "CloseAddFriend", 12);

                ClickNode(window, mouse, "Tab_Games", 24);
                Shot(window, $"social-games-{code}-{shape}.png");

                ClickNode(window, mouse, "Tab_Profile", 24);
                Shot(window, $"social-profile-{code}-{shape}.png");
                ClickNode(window, mouse, "EditProfile", 18);
                Shot(window, $"social-editor-{code}-{shape}.png");
                // The avatar picker and the name window are opened from the profile editor, so
                // each is closed before the next click and the editor goes last.
                ClickNode(window, mouse, "EditAvatar", 24);
                Shot(window, $"social-avatars-{code}-{shape}.png");
                ClickNode(window, mouse, "ClosePicker", 12);
                ClickNode(window, mouse, "EditName", 18);
                Shot(window, $"social-name-{code}-{shape}.png");
                ClickNode(window, mouse, "CloseName", 12);
                ClickNode(window, mouse, "CloseProfileEditor", 12);

                // A friend's challenge and a banner.
                QK_events.GameEventUtils.RaiseEvent<QK_events.OnFriendGame, string, int>(null, "3C4D5E6F70819203", 1);
                // The request's sender is taken from the store's profiles by the ID registered
                // above as Lena; a different ID would fail the lookup. Both events are raised
                // before any frame runs, so one picture can catch the challenge and the banner
                // together.
                QK_events.GameEventUtils.RaiseEvent<QK_events.OnFriendRequestEnterEvent, Player>(null, store.Profiles["5E6F708192031425"]);
                More(window, 24);
                Shot(window, $"social-challenge-{code}-{shape}.png");
                ClickNode(window, mouse, "DeclineChallenge", 12);
                More(window, 60);
                ClickNode(window, mouse, "Tab_Home", 12);
            }
        }
        // Checked once after the four passes, so a failure does not tell which pass caused it; the
        // saved pictures help to narrow it down.
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal) || e.Message.Contains("threw", StringComparison.Ordinal));
    }
}
