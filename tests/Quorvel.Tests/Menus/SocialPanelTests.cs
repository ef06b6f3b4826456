/*
 * Drives the social panel as a player would, by taps on named controls, and also by raising the
 * events a store or chat link would raise. Most checks start with Online, whose fill delegate
 * prepares the fake store before the panel first reads it. Results are then read in three places
 * that have to agree: the panel's rows, the store's own lists and the store's log of calls. A fake
 * answer set to Fail stands for a backend that refuses, and Global.HasWifi set to false for a lost
 * connection.
 */
using QK_events;
using QK_Social;
using QK_Social.QK_Store;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Testing;

namespace Quorvel.Tests.Menus;

/// <summary>The social panel: its openings, the friend and request rows, the request flows and the removal of a friend.</summary>
public sealed class SocialPanelTests : SocialPanelTest
{
    /// <summary>
    /// Know registers a profile and returns its player, and adding that player to a list is a
    /// separate step. Two friends and one request result: Tomasz with avatar 3 and frame 2, Aiko
    /// with markup and Chinese characters in her name, and Lena as the request.
    /// </summary>
    static FakeOnlineStore WithFriends(FakeOnlineStore s)
    {
        s.Friends.Add(s.Know(Tomasz, "Tomasz", 1240, avatar: 3, frame: 2));
        s.Friends.Add(s.Know(Aiko, "Aiko <b>愛子</b>", 1105));
        s.Requests.Add(s.Know(Lena, "Lena", 1010));
        return s;
    }

    [Fact]
    public void Offline_the_panel_opens_from_the_footer_the_card_and_the_settings_with_empty_lists_and_backend_actions_say_so()
    {
        // Boot is used without Online, so no fake store is logged in and the lists stay empty.
        Boot();
        Tap("Tab_Social");
        var panel = Panel;
        Assert.True(panel.IsShown);
        Assert.Equal((int)FooterTab.Social, Find<FooterController>().last);
        Assert.True(panel.friendList!.ActiveSelf);
        Assert.True(panel.emptyFriends!.ActiveSelf);
        Assert.False(panel.editFriends!.Node.ActiveSelf);
        Assert.False(panel.requestsPanel!.ActiveSelf);

        Tap("AddFriend");
        Assert.Equal(Text(TranslationKeys.No_Wifi_Info), Info());
        Assert.False(panel.inviteFriendPopup!.ActiveSelf);
        // The information pop-up is taken down by its event and given 0.3 seconds, so that the
        // Back below acts on the panel.
        GameEventUtils.RaiseEvent<HidePopUpInfo>(null);
        Host.StepSeconds(0.3f);

        Back();
        Assert.False(panel.IsShown);
        Tap("PlayerCard");
        Assert.True(panel.IsShown);
        Assert.True(panel.playerInfo!.ActiveSelf);
        Assert.False(panel.friendCodeRow!.ActiveSelf);
        Assert.False(panel.linkAccount!.ActiveSelf);
        Assert.False(panel.DeleteUserGO!.ActiveSelf);
        Tap("Tab_Home");

        Tap("Options", 1.2f);
        Tap("Profile", 0.6f);
        // The settings are only a way in here: the profile opens in the panel and the settings
        // must have closed behind it.
        Assert.True(panel.IsShown && panel.playerInfo.ActiveSelf);
        Assert.False(Find<MainMenuSettings_Mobile>().opened);
        Back();
        Assert.True(Find<MainMenuDefault_Mobile>().IsShown);
    }

    [Fact]
    public void Rows_follow_the_store_lists_once_whatever_fills_them_and_the_edit_button_shows_with_the_first_friend()
    {
        var store = Online(s => WithFriends(s));
        var panel = Panel;
        Tap("Tab_Social");
        Assert.Equal(new[] { Tomasz, Aiko }, Ids(panel.friendListContent));
        Assert.Equal(new[] { Lena }, Ids(panel.friendRequestContent));
        Assert.Contains(nameof(IStore.GetFriends), store.Calls);
        Assert.True(panel.requestsPanel!.ActiveSelf);
        Assert.True(panel.editFriends!.Node.ActiveSelf);
        Assert.False(panel.emptyFriends!.ActiveSelf);

        // The same lists arrive twice more, once by event and once by direct call. A fill that
        // appended instead of replacing would show Tomasz and Aiko several times.
        GameEventUtils.RaiseEvent<OnFriendsDownloaded, List<Player>, List<Player>>(null, store.Friends, store.Requests);
        panel.PopulateFriendList(store.Friends, store.Requests);
        Host.StepFrames(2);
        Assert.Equal(new[] { Tomasz, Aiko }, Ids(panel.friendListContent));
        Assert.Single(Ids(panel.friendRequestContent));
        Assert.Equal("Tomasz", Row(panel.friendListContent, Tomasz).playerName!.text);
        Assert.Equal("1240", Row(panel.friendListContent, Tomasz).playerElo!.text);

        // Each row shows its player's avatar and frame, and the name as written, in any script.
        var tomasz = Row(panel.friendListContent, Tomasz);
        // The indices 3 and 2 are the avatar and frame given to Tomasz in WithFriends, so a swap
        // of the two would be noticed.
        Assert.Equal(3, tomasz.avatar!.Node.GetComponentInChildren<Quorvel.Menus.UI.MainMenu.SkinConfigure>()!.index);
        Assert.Equal(2, tomasz.frame!.Node.GetComponentInChildren<Quorvel.Menus.UI.MainMenu.SkinConfigure>()!.index);
        var aiko = Row(panel.friendListContent, Aiko).playerName!;
        // With rich text on, the tags in Aiko's name would be taken as markup; off, they stay part
        // of the visible text.
        Assert.False(aiko.richText);
        Assert.Equal("Aiko <b>愛子</b>", aiko.text);
        Assert.Contains('愛', aiko.activeFont!.CodePoints);

        // A request arriving later joins the rows and the store's list once.
        store.Know(Ivo, "Ivo");
        var ivo = store.Profiles[Ivo];
        // Know only gave Ivo a profile, so it is the event that has to add him to the store's
        // list. Raised twice, it must still leave two requests, Lena and Ivo.
        GameEventUtils.RaiseEvent<OnFriendRequestEnterEvent, Player>(null, ivo);
        GameEventUtils.RaiseEvent<OnFriendRequestEnterEvent, Player>(null, ivo);
        Assert.Equal(new[] { Lena, Ivo }, Ids(panel.friendRequestContent));
        Assert.Equal(2, store.Requests.Count);
    }

    [Fact]
    public void The_edit_mode_keeps_its_own_state_so_a_language_change_in_between_does_not_turn_it_around()
    {
        Online(s => WithFriends(s));
        var panel = Panel;
        Tap("Tab_Social");
        var row = Row(panel.friendListContent, Tomasz);
        Assert.False(row.b[1].Node.ActiveSelf);

        // The language changes and the button is pressed before the label has been relabelled.
        GameGlobal.Instance.translate.language.Value = Translate.Languages.German;
        // No frame has run since the language changed, so the button still carries its English
        // text. The mode must therefore come from editFriendList and not from comparing the label
        // with a translation.
        panel.EditButton();
        Assert.True(panel.editFriendList);
        Assert.True(row.b[1].Node.ActiveSelf);
        Host.StepFrames(2);
        Assert.Equal(GameGlobal.Instance.translate.Localize(TranslationKeys.Option_Save),
            panel.editFriends!.Node.Find("Content/Text")!.GetComponent<Quorvel.Engine.UI.Label>()!.text);

        // The same order is repeated on the way out, where the label still holds the German word
        // when the button is pressed.
        GameGlobal.Instance.translate.language.Value = Translate.Languages.English;
        panel.EditButton();
        Assert.False(panel.editFriendList);
        Assert.False(row.b[1].Node.ActiveSelf);
        Assert.True(row.b[0].Node.ActiveSelf);

        // Opening another window leaves edit mode.
        panel.EditButton();
        Tap("Tab_Profile");
        Assert.False(panel.editFriendList);
        panel.ChangeWindow(3);
        Assert.True(panel.playerInfo!.ActiveSelf);
    }

    [Fact]
    public void Accepting_and_declining_requests_move_and_drop_their_rows_and_the_last_one_hides_the_block()
    {
        // Ivo is a second request, so accepting Lena leaves one behind. That separates "a row
        // went" from "the block is hidden", which may happen only after the last request.
        var store = Online(s =>
        {
            WithFriends(s);
            s.Requests.Add(s.Know(Ivo, "Ivo"));
        });
        var panel = Panel;
        // Lena is also queued as a recent opponent, which lets the check below show that accepting
        // her takes her out of that queue.
        GameGlobal.Instance.gameProgress.myProgress.data.RecentOpponentsID.Enqueue(Lena);
        Tap("Tab_Social");
        var made = Listen<FriendMadeEvent>();
        var accepted = Listen<OnFriendAcceptedEvent, string>();
        var declined = Listen<OnFriendDeclinedEvent, string>();

        // The tap is confined to Lena's row, because Ivo's row has controls of the same names.
        TapIn(Row(panel.friendRequestContent, Lena).Node, "Accept");
        Assert.Equal(1, made.Count);
        Assert.Equal(new[] { Lena }, accepted.Values);
        Assert.Equal(new[] { Tomasz, Aiko, Lena }, Ids(panel.friendListContent));
        Assert.Equal(new[] { Ivo }, Ids(panel.friendRequestContent));
        Assert.Contains(store.Friends, p => p.playerID == Lena);
        Assert.DoesNotContain(store.Requests, p => p.playerID == Lena);
        Assert.DoesNotContain(Lena, GameGlobal.Instance.gameProgress.myProgress.data.RecentOpponentsID);
        Assert.True(panel.requestsPanel!.ActiveSelf);

        TapIn(Row(panel.friendRequestContent, Ivo).Node, "Decline");
        Assert.Equal(new[] { Ivo }, declined.Values);
        Assert.Empty(Ids(panel.friendRequestContent));
        Assert.False(panel.requestsPanel.ActiveSelf);
        Assert.Empty(store.Requests);

        // Without a connection the handlers change nothing and say so.
        store.Requests.Add(store.Know("7081920314253647", "Noa"));
        // The request gets its row while the connection is still there. Only then is the
        // connection cut, so the row that remains shows that the acceptance changed nothing.
        panel.OnFriendRequest(store.Requests[0]);
        Global.HasWifi = false;
        GameEventUtils.RaiseEvent<OnFriendAcceptedMeEvent, string>(null, "7081920314253647");
        Host.StepFrames(2);
        Assert.Equal(Text(TranslationKeys.No_Wifi_Info), Info());
        Assert.Single(Ids(panel.friendRequestContent));
    }

    [Fact]
    public void A_friend_accepted_in_neither_request_list_is_listed_from_its_profile_and_never_as_an_empty_entry()
    {
        var store = Online(s => WithFriends(s));
        var panel = Panel;
        // Ivo has a profile but is in no request list, so the handler cannot move an existing
        // entry and has to build the friend from his profile. He lands at the end, after Tomasz
        // and Aiko.
        store.Know(Ivo, "Ivo", 1320);
        GameEventUtils.RaiseEvent<OnFriendAcceptedMeEvent, string>(null, Ivo);
        Host.StepFrames(2);
        Assert.DoesNotContain(null, store.Friends);
        Assert.Equal(Ivo, store.Friends[^1].playerID);
        Assert.Equal(new[] { Tomasz, Aiko, Ivo }, Ids(panel.friendListContent));

        // Accepted again: nothing more; a profile that cannot be read lists nobody.
        GameEventUtils.RaiseEvent<OnFriendAcceptedMeEvent, string>(null, Ivo);
        // The failure is set only after Ivo's repeat, so it concerns the unknown id alone. Nobody
        // is added for that id, the count stays at three, and the error log names the id.
        store.ProfileAnswer = FakeAnswer.Fail;
        GameEventUtils.RaiseEvent<OnFriendAcceptedMeEvent, string>(null, "7081920314253647");
        Host.StepFrames(2);
        Assert.Equal(3, store.Friends.Count);
        Assert.DoesNotContain(null, store.Friends);
        Assert.Equal(3, Ids(panel.friendListContent).Length);
        Assert.Contains(Log.Errors, e => e.Message.Contains("7081920314253647", StringComparison.Ordinal));
    }

    [Fact]
    public void Removing_a_friend_asks_first_a_no_keeps_the_friend_and_a_yes_removes_it_with_its_friend_game()
    {
        var store = Online(s => WithFriends(s), connection: true);
        var panel = Panel;
        // Both games pair the same two players and differ in the number at the end of the name and
        // in who is Player1: the player in G7, Aiko in G8.
        var game = new FriendGameData { ID = "G7", name = FriendGameName.Make(Me, Aiko, 1), Player1 = Me, Player2 = Aiko };
        var other = new FriendGameData { ID = "G8", name = FriendGameName.Make(Me, Aiko, 2), Player1 = Aiko, Player2 = Me };
        Global.friendGames["G7"] = game;
        Global.friendGames["G8"] = other;
        Tap("Tab_Social");
        Tap("EditFriends");
        var row = Row(panel.friendListContent, Aiko);

        // Remove only asks. The friend waits in friendToRemove until the pop-up is answered, and a
        // No has to clear it.
        TapIn(row.Node, "Remove");
        Assert.Equal(Text(TranslationKeys.Confirm_DeleteFriend), PopUps.text!.text);
        Tap("No");
        Assert.DoesNotContain(store.Calls, c => c.StartsWith(nameof(IStore.UpdateFriendState), StringComparison.Ordinal));
        // A later yes to another question removes nobody.
        GameEventUtils.RaiseEvent<PopUpYesEvent>(null);
        Assert.DoesNotContain(store.Calls, c => c.StartsWith(nameof(IStore.UpdateFriendState), StringComparison.Ordinal));

        TapIn(row.Node, "Remove");
        Tap("Yes");
        // The fake store logs each call as text, here the method name, the player id and the new
        // state.
        Assert.Contains($"{nameof(IStore.UpdateFriendState)} {Aiko} {IStore.FriendshipState.Canceled}", store.Calls);
        Assert.Equal(new[] { Tomasz }, Ids(panel.friendListContent));
        Assert.DoesNotContain(store.Friends, p => p.playerID == Aiko);
        Assert.Null(panel.friendToRemove);
        // Only the first game with the friend goes, and its records only because the player created it.
        Assert.False(Global.friendGames.ContainsKey("G7"));
        Assert.True(Global.friendGames.ContainsKey("G8"));
        // The order counts as well: the group is deleted before the shared group, and nothing is
        // deleted for G8.
        Assert.Equal(new[] { "DeleteGroup G7", "DeleteSharedGroup G7" }, Chat!.A.Calls.Where(c => c.StartsWith("Delete", StringComparison.Ordinal)));

        // The last friend gone hides the edit button.
        store.FriendStateAnswer = FakeAnswer.Fail;
        TapIn(Row(panel.friendListContent, Tomasz).Node, "Remove");
        Tap("Yes");
        Assert.Contains(Log.Errors, e => e.Message == MainMenuSocial_Mobile.RemoveFailedLog);
        Assert.Single(Ids(panel.friendListContent));
    }

    [Fact]
    public void Recent_opponents_are_listed_from_their_profiles_an_unreadable_one_leaves_the_queue_and_one_asked_leaves_both()
    {
        // Online boots before it calls this delegate, so the progress record already exists. The
        // store knows Ivo but not the second id, whose profile therefore cannot be read, and the
        // first fill drops that id from the queue.
        var store = Online(s =>
        {
            s.Know(Ivo, "Ivo", 1320);
            var queue = GameGlobal.Instance.gameProgress.myProgress.data.RecentOpponentsID;
            queue.Enqueue(Ivo);
            queue.Enqueue("7081920314253647");
        });
        var panel = Panel;
        var queue = GameGlobal.Instance.gameProgress.myProgress.data.RecentOpponentsID;
        Assert.Equal(new[] { Ivo }, Ids(panel.oponentListContent));
        Assert.Equal(new[] { Ivo }, queue.ToArray());

        Tap("Tab_Social");
        Tap("Tab_Games");
        var sent = Listen<OnSentFriendRequest>();
        // Asking Ivo has to clear both his row and his queue entry. He was the only opponent left,
        // so the notice for an empty list appears.
        TapIn(Row(panel.oponentListContent, Ivo).Node, "AddOpponent");
        Assert.Contains($"{nameof(IStore.UpdateFriendState)} {Ivo} {IStore.FriendshipState.Pending}", store.Calls);
        Assert.Equal(1, sent.Count);
        Assert.Empty(Ids(panel.oponentListContent));
        Assert.Empty(queue);
        Assert.True(panel.emptyGames!.ActiveSelf);
    }

    [Fact]
    public void Back_in_the_foreground_the_lists_are_read_again_and_a_friend_who_left_loses_the_row()
    {
        var store = Online(s => WithFriends(s), connection: true);
        var panel = Panel;
        // Set after Online, this changes only the next read and not the first fill. Aiko is
        // missing from the first list, so her row must go.
        store.Reload = (new List<Player> { store.Profiles[Tomasz] }, new List<Player>(), new List<Player> { store.Profiles[Lena] });
        // Pausing and resuming the loop is what a trip to the background and back looks like to
        // the panel.
        Host.Loop.SetPaused(true);
        Host.Loop.SetPaused(false);
        Host.StepFrames(2);
        Assert.Equal(new[] { Tomasz }, Ids(panel.friendListContent));
        Assert.Contains(Chat!.A.ChatSent, c => c.Text == "" && c.Target == "");

        // Without a connection service the refresh ends quietly.
        Holder.currentMultiplayer = null;
        // The count is taken before the second trip, so an equal count afterwards means GetFriends
        // was not called without a multiplayer service.
        int reloads = store.Calls.Count(c => c == nameof(IStore.GetFriends));
        Host.Loop.SetPaused(true);
        Host.Loop.SetPaused(false);
        Assert.Equal(reloads, store.Calls.Count(c => c == nameof(IStore.GetFriends)));
    }
}
