/*
 * Exercises the pop-ups and editors reached from the social panel: adding a friend by code,
 * sharing the own code, changing name and picture, linking an e-mail, and deleting or resetting
 * the account. Each check goes through the controls and then compares the panel with the progress
 * record and the fake store's calls. A fake answer of Never leaves the reply in store.Held, so a
 * test can look at the state before the backend has answered and then release it by hand. Where
 * saving matters, NewRun followed by GetData reads the progress back.
 */
using QK_events;
using QK_Social;
using QK_Social.QK_Store;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using Quorvel.Testing;

namespace Quorvel.Tests.Menus;

/// <summary>The friend code and its entry, sharing it, the profile editors, the e-mail link and the account's deletion.</summary>
public sealed class SocialProfileTests : SocialPanelTest
{
    /// <summary>
    /// Looked up again at every use, so it gives the current record even after the progress has
    /// been replaced.
    /// </summary>
    static DTOGameProgress Progress => GameGlobal.Instance.gameProgress.myProgress;

    /// <summary>
    /// Needs Online first, because without a connection AddFriend shows the no-wifi message and
    /// leaves the pop-up closed.
    /// </summary>
    Social_FriendRequest OpenAddFriend()
    {
        Tap("Tab_Social");
        Tap("AddFriend");
        var popUp = Find<Social_FriendRequest>();
        Assert.True(popUp.Node.ActiveSelf);
        return popUp;
    }

    /// <summary>The friend code of a player id.</summary>
    static string Code(string hex)
    {
        // The 16 hex digits are read as one unsigned 64-bit number, which IntToStringFast writes
        // as the digits of the code. A result of 12 digits gains one leading "0" to make 13, and
        // one of 13 stays as it is.
        var digits = GlobalVariables.IntToStringFast(ulong.Parse(hex, System.Globalization.NumberStyles.HexNumber));
        return digits.Length > 12 ? digits : "0" + digits;
    }

    /// <summary>Codes typed, and what the pop-up then offers: the send button's state and the hint.</summary>
    static readonly (string what, string typed, bool sendable, string? hint)[] Codes =
    {
        ("twelve chars", Code(Ivo)[..12], false, null),
        ("with the letter O", "O" + Code(Ivo)[1..], false, TranslationKeys.Social_InvalidCode),
        ("beyond 64 bits", "ZZZZZZZZZZZZZ", false, TranslationKeys.Social_InvalidCode),
        ("the player's own", Code(Me), false, TranslationKeys.Social_OwnCode),
        ("a friend already", Code(Tomasz), false, TranslationKeys.Playfab_AlreadyFriend),
        ("a request already received", Code(Lena), false, TranslationKeys.Social_RequestOpen),
        ("in lower case", Code(Ivo).ToLowerInvariant(), true, null),
    };

    [Fact]
    public void The_send_button_takes_only_a_code_that_can_be_sent_and_the_hint_says_why_not()
    {
        // The store is set up to match the rows of Codes: Tomasz is a friend already, Lena has an
        // open request, and Ivo is known but unrelated, so only his code can be sent.
        Online(s =>
        {
            s.Friends.Add(s.Know(Tomasz, "Tomasz"));
            s.Requests.Add(s.Know(Lena, "Lena"));
            s.Know(Ivo, "Ivo");
        });
        var popUp = OpenAddFriend();
        Assert.False(popUp.btn!.Node.ActiveSelf);
        foreach (var (what, typed, sendable, hint) in Codes)
        {
            // Setting the text makes the pop-up judge it at once. Any text shows the button, and
            // only a good code enables it. Twelve characters give a disabled button without a
            // hint, since the code is merely unfinished.
            popUp.input!.text = typed;
            Assert.True(popUp.btn.Node.ActiveSelf, what);
            Assert.True(sendable == popUp.btn.interactable, what);
            Assert.True((hint is not null) == popUp.hint!.Node.ActiveSelf, what);
            if (hint is not null) Assert.Equal(Text(hint), popUp.hint.text);
            Assert.False(popUp.codeContainer!.ActiveSelf);
        }
        // Emptying the field brings back the own code, which gives way as soon as something is
        // typed.
        popUp.input!.text = "";
        Assert.True(popUp.codeContainer!.ActiveSelf);
        Assert.False(popUp.btn.Node.ActiveSelf);

        // The lower-case code is sent as the same player's.
        popUp.input.text = Code(Ivo).ToLowerInvariant();
        var sent = Listen<OnSentFriendRequest>();
        Tap("SendRequest");
        // The logged id is Ivo's own, so the lower-case code was turned back into the same number.
        Assert.Contains($"{nameof(IStore.UpdateFriendState)} {Ivo} {IStore.FriendshipState.Pending}", Store.Calls);
        Assert.Equal(1, sent.Count);
        Assert.False(popUp.Node.ActiveSelf);
        Assert.Equal(Ivo, Assert.Single(Store.Pending).playerID);
    }

    [Fact]
    public void Without_a_connection_a_typed_code_stays_in_the_open_pop_up_which_opens_empty_again_with_the_own_code()
    {
        Online(s => s.Know(Ivo, "Ivo"));
        var popUp = OpenAddFriend();
        Assert.Equal(Store.StoreData.friendID, popUp.code!.text);
        var code = Code(Ivo);
        popUp.input!.text = code;
        // The connection goes only after the pop-up is open, as it could not have been opened
        // without one. The typed code must survive the failed attempt, so the player need not
        // enter it again.
        Global.HasWifi = false;
        Tap("SendRequest");
        Assert.Equal(Text(TranslationKeys.No_Wifi_Info), Info());
        Assert.True(popUp.Node.ActiveSelf);
        Assert.Equal(code, popUp.input.text);
        Assert.DoesNotContain(Store.Calls, c => c.StartsWith(nameof(IStore.UpdateFriendState), StringComparison.Ordinal));
        GameEventUtils.RaiseEvent<HidePopUpInfo>(null);
        Global.HasWifi = true;
        Host.StepSeconds(0.3f);

        // The depth is compared before and after, because one Back has to use up exactly one
        // entry: the pop-up's goes and the panel below keeps its own.
        int depth = Input.BackActionCount;
        Back();
        Assert.False(popUp.Node.ActiveSelf);
        Assert.Equal(depth - 1, Input.BackActionCount);
        Tap("AddFriend");
        Assert.Equal("", popUp.input.text);
        Assert.True(popUp.codeContainer!.ActiveSelf);
        Assert.False(popUp.btn!.Node.ActiveSelf);
    }

    [Fact]
    public void Sharing_copies_the_invitation_ending_with_the_own_code_on_its_line_and_the_toast_says_so()
    {
        Online();
        OpenAddFriend();
        // Emptied first, so that the text found afterwards can only come from the tap.
        Clipboard.text = "";
        Tap("Share");
        // The last line must be the bare code, and at least one line of invitation has to stand
        // before it.
        var lines = Clipboard.text.Split('\n');
        Assert.Equal(Store.StoreData.friendID, lines[^1]);
        Assert.True(lines.Length >= 2);
        Assert.Equal(Text(TranslationKeys.Social_CodeCopied), AllertObjectText());

        // The profile's share button does the same.
        Tap("CloseAddFriend");
        Clipboard.text = "";
        Tap("Tab_Profile");
        Assert.Equal(Store.StoreData.friendID, Panel.friendCode!.text);
        Tap("ShareCode");
        Assert.EndsWith("\n" + Store.StoreData.friendID, Clipboard.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives null when there is no alert or no text, so a missing toast fails the comparison
    /// instead of throwing.
    /// </summary>
    static string? AllertObjectText() => Quorvel.Core.AllertObject.instance?.text?.text;

    [Fact]
    public void The_name_can_be_saved_with_4_to_13_characters()
    {
        Online();
        var editor = OpenNameEditor();
        // The lengths sit on both sides of each limit: 0 hides the button, 3 and 14 show it
        // disabled, 4 and 13 enable it.
        foreach (var (typed, shown, interactable) in new[] { ("", false, false), ("Abc", true, false), ("Abcd", true, true), ("Abcdefghijklm", true, true), ("Abcdefghijklmn", true, false) })
        {
            editor.input!.text = typed;
            Assert.True(shown == editor.btn!.Node.ActiveSelf, typed);
            if (shown) Assert.True(interactable == editor.btn.interactable, typed);
        }
    }

    /// <summary>
    /// Walks from the footer to the name editor, which must open with the current name filled in.
    /// The profile editor stays open beneath it, so after a confirmed name EditName can be tapped
    /// again directly.
    /// </summary>
    Social_ChangeName OpenNameEditor()
    {
        Tap("Tab_Social");
        Tap("Tab_Profile");
        Tap("EditProfile");
        Tap("EditName");
        var editor = Find<Social_ChangeName>();
        Assert.True(editor.Node.ActiveSelf);
        Assert.Equal(Progress.data.userName, editor.input!.text);
        return editor;
    }

    [Fact]
    public void A_new_name_becomes_the_player_s_only_once_the_backend_took_it_and_is_saved_then()
    {
        var store = Online();
        Progress.data.userName = "Mira";
        Holder.currentStore = store;
        // The reply is held back, which opens a gap between sending the name and its acceptance.
        // In that gap the old name must still be shown and no event raised, although the editor
        // has already closed.
        store.NameAnswer = FakeAnswer.Never;
        var changed = Listen<OnNameChange>();
        var editor = OpenNameEditor();
        editor.input!.text = "Miravelle";
        Tap("ConfirmName");
        Assert.Contains($"{nameof(IStore.ChanegUserName)} Miravelle", store.Calls);
        Assert.Equal(0, changed.Count);
        Assert.Equal("Mira", Panel.playerName!.text);
        Assert.False(editor.Node.ActiveSelf);

        // Single also proves that just one reply is outstanding; the second pair of brackets runs
        // it and so delivers the acceptance.
        store.Held.Single()();
        Host.StepFrames(2);
        Assert.Equal(1, changed.Count);
        Assert.Equal("Miravelle", Progress.data.userName);
        Assert.Equal("Miravelle", Panel.playerName.text);
        Assert.Equal("Miravelle", Find<PlayerView_Header>().UserName!.text);
        // Reading the progress again after a new run shows that the name was saved and not just
        // held in memory.
        NewRun();
        GameGlobal.Instance.gameProgress.GetData();
        Assert.Equal("Miravelle", GameGlobal.Instance.gameProgress.myProgress.data.userName);
    }

    [Fact]
    public void A_name_the_backend_refuses_leaves_the_old_one_and_offline_a_name_changes_at_once()
    {
        var store = Online();
        Progress.data.userName = "Mira";
        store.NameAnswer = FakeAnswer.Fail;
        var editor = OpenNameEditor();
        editor.input!.text = "Taken";
        Tap("ConfirmName");
        Assert.Equal("Mira", Progress.data.userName);
        Assert.Equal("Mira", Panel.playerName!.text);

        // NameAnswer is still Fail, so the new name cannot come from a backend that agreed: logged
        // out, it is applied directly.
        store.LoggedIn = false;
        Tap("EditName");
        editor.input.text = "Solo";
        Tap("ConfirmName");
        Assert.Equal("Solo", Progress.data.userName);
        Assert.Equal("Solo", Panel.playerName.text);
    }

    [Fact]
    public void The_avatar_picker_lists_the_avatars_in_catalogue_order_and_a_choice_is_equipped_saved_uploaded_and_shown()
    {
        var store = Online();
        Tap("Tab_Social");
        Tap("Tab_Profile");
        Tap("EditProfile");
        Tap("EditAvatar");
        // The same component also serves as the frame picker, so isAvatar has to tell the two
        // apart.
        var picker = Node.FindObjectsOfType<Social_ChangePicture>().Single(p => p.isAvatar);
        Host.StepFrames(3);
        var avatars = Host.Loop.Assets.Load<StoreStock>(StoreStock.AssetKey)!.GetItems(StoreStock.StoreType.Avatar);
        Assert.Equal(avatars.Select(a => a.ID), picker.btns.Select(b => b.Item!.ID));

        var changed = Listen<OnChangeAvatar>();
        var third = picker.btns[2];
        Host.Click(Host.ScreenPointOf(third.Node)!.Value);
        Host.StepSeconds(0.3f);
        // The progress keeps the item's amount as the avatar's number, not its ID.
        Assert.Equal(third.Item!.amount, Progress.syncData.avatarTheme);
        Assert.Equal(1, changed.Count);
        Assert.Contains($"{nameof(IStore.SetUserSyncedData)} False", store.Calls);
        Assert.True(third.Selected!.ActiveSelf);
        Assert.False(picker.btns[0].Selected!.ActiveSelf);
        NewRun();
        GameGlobal.Instance.gameProgress.GetData();
        Assert.Equal(third.Item.amount, GameGlobal.Instance.gameProgress.myProgress.syncData.avatarTheme);
    }

    [Fact]
    public void The_editors_close_with_the_back_key_one_entry_each_and_follow_the_panel_when_it_closes()
    {
        Online();
        Tap("Tab_Social");
        Tap("Tab_Profile");
        // Taken with the panel already open, so this depth includes the panel's own entry. The two
        // editors bring it to depth + 2, and each Back takes one off.
        int depth = Input.BackActionCount;
        Tap("EditProfile");
        Tap("EditFrame");
        Assert.Equal(depth + 2, Input.BackActionCount);
        Assert.All(Node.FindObjectsOfType<Social_ChangePicture>().Where(p => !p.isAvatar), p => Assert.True(p.Node.ActiveSelf));
        Back();
        Assert.Equal(depth + 1, Input.BackActionCount);
        Assert.True(Find<Social_ChangeProfile>().Node.ActiveSelf);
        Back();
        Assert.Equal(depth, Input.BackActionCount);
        Assert.False(Find<Social_ChangeProfile>().Node.ActiveSelf);

        Tap("EditProfile");
        GameEventUtils.RaiseEvent<CloseMainMenuSocialMobileEvent>(null);
        Host.StepFrames(2);
        Assert.False(Find<Social_ChangeProfile>().Node.ActiveSelf);
        // Closing the panel removes the editor's entry together with the panel's, which leaves one
        // fewer than at the start. An entry left behind would swallow a later press of the back
        // key.
        Assert.Equal(depth - 1, Input.BackActionCount);
    }

    [Fact]
    public void The_e_mail_link_takes_an_address_with_at_and_dot_and_a_password_of_7()
    {
        Online();
        Tap("Tab_Social");
        Tap("Tab_Profile");
        Tap("LinkEmail");
        // Each refused pair breaks one rule: "secret" has 6 characters, "mira@example" lacks the
        // dot, and the last has no address at all.
        foreach (var (mail, password, valid) in new[] { ("mira@example.org", "secret7", true), ("mira@example.org", "secret", false), ("mira@example", "secret7", false), ("", "secret77", false) })
        {
            Panel.email!.text = mail;
            Panel.passwd!.text = password;
            Assert.True(valid == Panel.confirmEmail!.interactable, mail + " " + password);
        }
    }

    [Fact]
    public void Linking_an_e_mail_keeps_the_display_name_and_the_password_only_in_the_credential_store()
    {
        var store = Online();
        Progress.data.userName = "Mira";
        Tap("Tab_Social");
        Tap("Tab_Profile");
        Assert.True(Panel.linkAccount!.ActiveSelf);
        Tap("LinkEmail");
        Panel.email!.text = "mira@example.org";
        Panel.passwd!.text = "secret77";
        Tap("ConfirmEmail");
        Assert.Contains($"{nameof(IStore.LinkAccount)} {(int)IStore.RegisterMode.Email}", store.Calls);
        Assert.Equal("Mira", Progress.data.userName);
        Assert.Equal("mira@example.org", Progress.data.mail);
        // The password may be found only here. The checks below search the saved progress and the
        // log for it, while the address does belong in the progress.
        Assert.Equal("secret77", Credentials.Store.Read(Credentials.EmailPassword));
        Assert.False(Panel.linkAccount.ActiveSelf);
        Assert.DoesNotContain("secret77", Preferences.GetString(GameProgress.PrefsKey), StringComparison.Ordinal);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("secret77", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_account_is_deleted_the_device_keeps_nothing_of_it_and_the_game_starts_again()
    {
        var store = Online();
        Progress.data.mail = "mira@example.org";
        Credentials.Store.Write(Credentials.EmailPassword, "secret77");
        Progress.syncData.games = 40;
        // Written out before the deletion, so that there is a saved record to disappear; the 40
        // games likewise make the later 0 meaningful.
        GameGlobal.Instance.gameProgress.SetData();
        Preferences.SetString("InstallId", "install-1");
        Tap("Tab_Social");
        Tap("Tab_Profile");
        Tap("DeleteAccount");
        Assert.Equal(Text(TranslationKeys.Show_Delete_Account_Msg), PopUps.text!.text);
        Tap("No");
        Assert.DoesNotContain(nameof(IStore.DeleterPlayerAccount), store.Calls);

        store.DeleteAnswer = FakeAnswer.Never;
        Tap("DeleteAccount");
        Tap("Yes");
        Assert.Contains(nameof(IStore.DeleterPlayerAccount), store.Calls);
        // Releases the held reply, after which the device's records are cleared. The scene change
        // needs the frames stepped below.
        store.Held.Single()();
        Assert.False(Preferences.HasKey("PlayfabID"));
        Assert.False(Preferences.HasKey(GameProgress.PrefsKey));
        Assert.False(Preferences.HasKey("InstallId"));
        Assert.Null(Credentials.Store.Read(Credentials.EmailPassword));
        Assert.Equal(0, Progress.syncData.games);
        Host.StepFrames(2);
        Assert.Equal(GameScenes.FirstScene, Host.Loop.Scenes.ActiveScene.Name);
        Assert.NotSame(store, Holder.currentStore);
        Preferences.Reload();
        Assert.False(Preferences.HasKey("PlayfabID"));
    }

    [Fact]
    public void Resetting_the_progress_starts_the_synchronised_record_again_uploads_it_and_reloads_the_menu()
    {
        var store = Online();
        // Each value differs from what the reset should leave, so an untouched one would be
        // noticed.
        Progress.syncData.games = 12;
        Progress.syncData.elo = 1500;
        Progress.data.userName = "Mira";
        Global.friendGames["G1"] = new FriendGameData { ID = "G1" };
        Preferences.SetInt(MainMenuSocial_Mobile.MenuTutorialKey, 4);
        Panel.ResetPlayerData();
        Host.StepFrames(3);
        Assert.Equal(0, Progress.syncData.games);
        // The name lives in data and not in syncData, so it outlasts the reset.
        Assert.Equal("Mira", Progress.data.userName);
        Assert.Empty(GameGlobal.Instance.global.friendGames);
        // The default of -1 tells a key written as 0 from one that was merely removed.
        Assert.Equal(0, Preferences.GetInt(MainMenuSocial_Mobile.MenuTutorialKey, -1));
        Assert.Contains($"{nameof(IStore.SetUserSyncedData)} True", store.Calls);
        // The elo is read after the reset, so the leaderboard must have been sent the new value
        // and not 1500.
        Assert.Contains($"{nameof(IStore.SetLeaderboard)} {Progress.syncData.elo}", store.Calls);
        Assert.Equal(GameScenes.MenuScene, Host.Loop.Scenes.ActiveScene.Name);
    }
}
