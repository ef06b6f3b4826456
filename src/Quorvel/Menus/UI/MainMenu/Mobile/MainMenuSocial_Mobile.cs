/*
 * Drives the social panel's rows from two sources: the store's friend lists, read after login and
 * again on resume, and events that report single changes. Each row holder doubles as the register
 * of what is shown, so a player's row is looked up by id before one is added, and filling a list
 * twice adds no duplicates. Changes to a friendship edit the store's lists first, then the rows,
 * then rebuild the layouts and refresh the hints. Backend answers arrive through callbacks that
 * may come after the panel is gone, so those that touch rows first check that it still exists.
 * Edit mode, the friend awaiting removal and the pop-up listeners are state shared between these
 * paths.
 */
using System.Collections;
using System.Globalization;
using QK_events;
using QK_Social;
using QK_Social.QK_Store;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The social and profile panel (the footer's Social tab): window 0 the friends and the received requests,
/// window 1 the friend games and the recent opponents, window 2 the player's statistics and account. It keeps
/// its rows in step with the store's friend lists and carries out the removal of a friend. Its friend-game and
/// profile parts are in the files beside this one.
/// </summary>
/// <remarks>
/// The first fill of the lists waits for the store's login (<see cref="WaitLogin"/>, started with the panel)
/// and asks the store for a fresh friend list then. Actions that need the backend show the no-connection
/// information while it cannot be reached (<see cref="SocialUI.Online"/>).
/// </remarks>
public partial class MainMenuSocial_Mobile : MainMenuPanel_Mobile
{
    public const string RemovedLog = "Your friend was deleted successfully!!!";
    public const string RemoveFailedLog = "There was a problem removing your friend";
    public const string RefreshFailedLog = "Error al recuperar la lista de amigos al volver";

    // Windows and blocks.
    public Node? friendList, recentPlayed, playerInfo, header, requestsPanel;
    /// <summary>The hints shown while window 0 or window 1 has nothing to list.</summary>
    public Node? emptyFriends, emptyGames;
    /// <summary>The tab buttons, one per window: the chosen one is not interactable.</summary>
    public CustomButton?[] tabs = Array.Empty<CustomButton?>();

    public Label? playerName, eloDisplay;
    public CustomButton? edit, editFriends, addFriend;

    // Row templates: each makes a row under the holder it is given.
    public Func<Node, Node>? friendItem, requestItem, opponentItem, friendMatchItem;
    /// <summary>
    /// The holders decide whether a player is already listed: the lookups and counts run over the
    /// rows under them, while friendsItems and opponentsItems only serve the panel's own
    /// bookkeeping.
    /// </summary>
    public Transform? friendListContent, friendRequestContent, oponentListContent, friendMatchContent, finishedFriendMatchContent;
    public LayoutFix? mainLayout, opponentLayout;

    public Node? inviteFriendPopup, loadingVeil;

    /// <summary>
    /// Kept in step by hand with the rows under friendListContent: code that destroys a friend row
    /// takes it out of here first, otherwise EditFriends and the friend count of window 2 would
    /// still meet it.
    /// </summary>
    public readonly List<PlayerItemUI> friendsItems = new();
    public readonly List<PlayerItemUI> opponentsItems = new();
    /// <summary>
    /// Read while rows are built as well as when the mode changes, so a row added during editing
    /// comes out editable like its neighbours.
    /// </summary>
    public bool editFriendList;
    /// <summary>
    /// Set when the confirmation pop-up is asked for and cleared on cancel, success or failure;
    /// null means that no removal is under way.
    /// </summary>
    public Player? friendToRemove;

    /// <summary>
    /// True exactly while the yes and no handlers of the removal pop-up are registered, which makes
    /// stopping them harmless when they are not.
    /// </summary>
    bool removalListening;
    Routine? waitLogin;

    static GlobalVariables Global => SocialUI.Global;

    protected override void SetListeners()
    {
        edit?.onClick.AddListener(EditUser);
        editFriends?.onClick.AddListener(EditButton);
        addFriend?.onClick.AddListener(OpenInviteFriendPopUp);
        SetAccountListeners();
        this.RegisterListener<MenuSocialChangeTab, int>(ChangeWindow);
        this.RegisterListener<MenuSocialLinkAccount, int, string, string>(LinkAccount);
        this.RegisterListener<OpenMainMenuSocialMobileEvent, int>(OpenDefault);
        this.RegisterListener<CloseMainMenuSocialMobileEvent>(OnClose);
        this.RegisterListener<OnNameChange>(ChangeName);
        this.RegisterListener<OnFriendsDownloaded, List<Player>, List<Player>>(PopulateFriendList);
        this.RegisterListener<OnFriendGameRequestEvent, string>(OnGameRequest);
        this.RegisterListener<OnFriendRequestEnterEvent, Player>(OnFriendRequest);
        // Four friendship events share two handlers, because the lists and rows change in the same
        // way whichever side accepted or declined.
        this.RegisterListener<OnFriendDeclinedMeEvent, string>(OnFriendRemoved);
        this.RegisterListener<OnFriendAcceptedMeEvent, string>(OnFriendAccepted);
        this.RegisterListener<OnFriendDeclinedEvent, string>(OnFriendRemoved);
        this.RegisterListener<OnFriendAcceptedEvent, string>(OnFriendAccepted);
        this.RegisterListener<OnLoadingDataEvent, bool>(OpenLoadingVeil);
    }

    protected override void RemoveListeners()
    {
        RemoveAccountListeners();
        this.UnregisterListener<MenuSocialChangeTab, int>(ChangeWindow);
        this.UnregisterListener<MenuSocialLinkAccount, int, string, string>(LinkAccount);
        this.UnregisterListener<OpenMainMenuSocialMobileEvent, int>(OpenDefault);
        this.UnregisterListener<CloseMainMenuSocialMobileEvent>(OnClose);
        this.UnregisterListener<OnNameChange>(ChangeName);
        this.UnregisterListener<OnFriendsDownloaded, List<Player>, List<Player>>(PopulateFriendList);
        this.UnregisterListener<OnFriendGameRequestEvent, string>(OnGameRequest);
        this.UnregisterListener<OnFriendRequestEnterEvent, Player>(OnFriendRequest);
        this.UnregisterListener<OnFriendDeclinedMeEvent, string>(OnFriendRemoved);
        this.UnregisterListener<OnFriendAcceptedMeEvent, string>(OnFriendAccepted);
        this.UnregisterListener<OnFriendDeclinedEvent, string>(OnFriendRemoved);
        this.UnregisterListener<OnFriendAcceptedEvent, string>(OnFriendAccepted);
        this.UnregisterListener<OnLoadingDataEvent, bool>(OpenLoadingVeil);
        // These listeners are registered on demand rather than in SetListeners, so each group has
        // its own flag, and its stop method does nothing when the group is not registered.
        StopRemovalListeners();
        StopGameListeners();
        StopDeleteListeners();
    }

    protected override void OnAwake()
    {
        ChangeName();
        // Name and rating come from the saved progress, so they can be shown before the store has
        // logged in; PopulateStats writes them again when window 2 opens.
        if (eloDisplay is not null) eloDisplay.text = SocialUI.Sync.elo.ToString(CultureInfo.InvariantCulture);
        requestsPanel?.SetActive(false);
        EmailMenu?.SetActive(false);
        header?.SetActive(false);
        editFriends?.Node.SetActive(false);
        loadingVeil?.SetActive(false);
        SetEditLabel(false);
        ShowEmptyHints();
    }

    protected override void Start() => waitLogin = StartCoroutine(WaitLogin());

    // Opening and windows ----------------------------------------------------------------------------------

    public void OpenDefault(int num)
    {
        Open(true);
        ShowEditFriends();
        ChangeWindow(num);
    }

    /// <summary>
    /// Windows 1 and 2 are refilled each time they are chosen and end edit mode, which belongs to
    /// the friend rows. Window 0 is just shown, since events and reloads keep its rows current.
    /// </summary>
    public void ChangeWindow(int num)
    {
        switch (num)
        {
            case 2:
                EditFriends(false);
                PopulateStats();
                friendList?.SetActive(false);
                recentPlayed?.SetActive(false);
                playerInfo?.SetActive(true);
                break;
            case 1:
                EditFriends(false);
                PopulateFriendMatchs();
                playerInfo?.SetActive(false);
                friendList?.SetActive(false);
                recentPlayed?.SetActive(true);
                break;
            case 0:
                recentPlayed?.SetActive(false);
                playerInfo?.SetActive(false);
                friendList?.SetActive(true);
                break;
            default:
                // An unknown number, such as 5, leaves the visible window and the tabs as they
                // were.
                return;
        }
        // The position in the array is the window number: with three tabs and num 1, tabs 0 and 2
        // can be pressed and tab 1 cannot.
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i] is { } tab) tab.interactable = i != num;
    }

    public void OnOpen() => Open(true);

    public void OnClose()
    {
        Open(false);
        EditFriends(false);
    }

    // Edit mode --------------------------------------------------------------------------------------------

    /// <summary>The edit-friends button: the mode is the panel's own state, whatever its label reads.</summary>
    public void EditButton() => EditFriends(!editFriendList);

    /// <summary>
    /// The flag is set before the rows are touched, and rows already being destroyed are skipped
    /// because they may still be in the list at that moment.
    /// </summary>
    public void EditFriends(bool v)
    {
        editFriendList = v;
        SetEditLabel(v);
        foreach (var row in friendsItems)
            if (!row.IsDestroying) row.SetEditable(v);
    }

    /// <summary>"Save" in edit mode, "Edit" outside it; the label's localiser follows language changes.</summary>
    void SetEditLabel(bool editing)
    {
        // The button's text label (an icon beside it is a label too).
        var label = editFriends?.GetComponentsInChildren<Label>(includeInactive: true)
            .FirstOrDefault(l => l.GetComponent<ForceID>() is not null || l.GetComponent<localizeTMPText>() is not null);
        if (label is null) return;
        var key = editing ? TranslationKeys.Option_Save : TranslationKeys.Profile_Edit;
        // Changing the key instead of the text keeps the label translatable. A label that has both
        // components is driven through its localiser.
        if (label.GetComponent<localizeTMPText>() is { } localizer) localizer.SetId(key);
        else if (label.GetComponent<ForceID>() is { } forced) forced.id = key;
        else label.text = SocialUI.Localize(key);
    }

    void ShowEditFriends()
    {
        // There is nothing to edit without a friend row, so the button follows the row count;
        // received requests do not count.
        editFriends?.Node.SetActive(SocialUI.Rows(friendListContent) > 0);
        ShowEmptyHints();
    }

    /// <summary>
    /// Each hint needs all the lists of its window to be empty: one received request and no friends
    /// still hides the hint of window 0.
    /// </summary>
    void ShowEmptyHints()
    {
        emptyFriends?.SetActive(SocialUI.Rows(friendListContent) == 0 && SocialUI.Rows(friendRequestContent) == 0);
        emptyGames?.SetActive(SocialUI.Rows(friendMatchContent) == 0 && SocialUI.Rows(finishedFriendMatchContent) == 0
            && SocialUI.Rows(oponentListContent) == 0);
    }

    /// <summary>
    /// Layouts are rebuilt in the order given, so callers pass a list's own layout before the one
    /// around it. Null entries are skipped, and the hints are refreshed here because a rebuild
    /// usually follows a change in the number of rows.
    /// </summary>
    void Rebuild(params LayoutFix?[] layouts)
    {
        foreach (var l in layouts) l?.ForceRebuild();
        ShowEmptyHints();
    }

    LayoutFix? Fix(Transform? holder) => holder?.Node.GetComponent<LayoutFix>();

    // Friend rows ------------------------------------------------------------------------------------------

    public void PopulateFriendList(List<Player>? friends, List<Player>? requests)
    {
        // Adds missing rows and removes none; rows of lost friends go in OnFriendRemoved,
        // OnRemoveSuccess and OnFriendsReloaded. With a null friend list the requests are not
        // looked at either, and just the edit button and the hints are refreshed.
        if (friends is not null)
        {
            foreach (var friend in friends)
                if (friend is not null && SocialUI.Row(friendListContent, friend.playerID) is null) AddFriendRow(friend);
            // The block is hidden when the store reports no requests, and shown before its rows
            // are added otherwise.
            if (requests is null || requests.Count == 0) requestsPanel?.SetActive(false);
            else
            {
                requestsPanel?.SetActive(true);
                foreach (var request in requests)
                    if (request is not null && SocialUI.Row(friendRequestContent, request.playerID) is null) AddRequestRow(request);
            }
            Rebuild(Fix(friendListContent), mainLayout);
        }
        ShowEditFriends();
    }

    /// <summary>A new friend row, with the open-game button in place of the play control while a friend game with the friend exists.</summary>
    PlayerItemUI? AddFriendRow(Player friend)
    {
        if (friendItem is null || friendListContent is null) return null;
        var node = friendItem(friendListContent.Node);
        var row = node.GetComponent<PlayerItemUI>();
        if (row is null)
        {
            // A template without a PlayerItemUI could not be found again by id, so the node is
            // destroyed instead of staying as a row that nothing can update or remove.
            Log.Error("The friend row template has no player row");
            Node.Destroy(node);
            return null;
        }
        row.PopulateItem(friend);
        friendsItems.Add(row);
        // A friend game is recognised by its name containing the friend's id, the same test
        // FriendGameCleanUp uses; changing how games are named affects both.
        if (Global.friendGames.Values.Any(g => g.name?.Contains(friend.playerID, StringComparison.Ordinal) == true)) ShowOpenGame(row);
        // Child 2 of the row is its remove control. Handlers already on it are dropped first, so
        // one click asks for one removal. The row's children are addressed by position, so
        // reordering the template breaks this and ShowOpenGame.
        if (node.ChildCount > 2 && node.GetChild(2).GetComponent<CustomButton>() is { } remove)
        {
            remove.onClick.RemoveAllListeners();
            remove.onClick.AddListener(() => RemoveFriend(friend));
        }
        if (editFriendList) row.SetEditable(true);
        return row;
    }

    /// <summary>Child 1 (the play control) gives way to child 3, which opens the friend games.</summary>
    void ShowOpenGame(PlayerItemUI row)
    {
        var node = row.Node;
        // In edit mode the visibility of children 1 and 3 is left alone; the click handler and
        // matchActive are still set, so the row knows about the game when editing ends.
        if (node.ChildCount > 1 && !editFriendList) node.GetChild(1).SetActive(false);
        if (node.ChildCount > 3)
        {
            var open = node.GetChild(3);
            if (!editFriendList) open.SetActive(true);
            if (open.GetComponent<CustomButton>() is { } button)
            {
                // This method can run several times for one row, for example when it is built and
                // again when an invitation arrives; clearing first keeps one event per click.
                button.onClick.RemoveAllListeners();
                // The 1 is a window number: the event comes back to OpenDefault, which opens the
                // friend games.
                button.onClick.AddListener(() => this.RaiseEvent<OpenMainMenuSocialMobileEvent, int>(1));
            }
        }
        row.matchActive = true;
    }

    void AddRequestRow(Player player)
    {
        if (requestItem is null || friendRequestContent is null) return;
        var node = requestItem(friendRequestContent.Node);
        node.GetComponent<PlayerItemUI>()?.PopulateItem(player);
    }

    /// <summary>A request arrived: its row, and the player among the store's received requests.</summary>
    public void OnFriendRequest(Player player)
    {
        if (player is null) return;
        requestsPanel?.SetActive(true);
        if (SocialUI.Row(friendRequestContent, player.playerID) is null) AddRequestRow(player);
        var requests = SocialUI.Store?.StoreData.friendsRequests;
        // The player is stored as well as shown, because OnFriendAccepted looks in this list to
        // turn an id into a player.
        if (requests is not null && SocialUI.Find(requests, player.playerID) is null) requests.Add(player);
        Rebuild(Fix(friendRequestContent), mainLayout);
    }

    /// <summary>
    /// The local player accepted a request, or the other side accepted the local player's. A player in neither
    /// request list is not taken as a friend blindly: the profile is read first (a known friend is only logged).
    /// </summary>
    public void OnFriendAccepted(string id)
    {
        // The store is used without a null check below, which relies on this test having passed.
        if (!SocialUI.CheckOnline(this)) return;
        var data = SocialUI.Store!.StoreData;
        // Pending requests are searched before received ones; a hit in either gives the full
        // player, so the backend need not be asked.
        var player = SocialUI.Find(data.friendsPending, id) ?? SocialUI.Find(data.friendsRequests, id);
        if (player is null)
        {
            if (SocialUI.Find(data.friends, id) is not null)
            {
                Log.Warning($"The friendship with {id} was accepted again; it is known already");
                return;
            }
            Log.Warning($"The friendship with {id} was accepted, but no request with that player is known; reading the profile");
            ReadAcceptedProfile(id);
            return;
        }
        TakeAsFriend(player);
    }

    void ReadAcceptedProfile(string id)
    {
        try
        {
            SocialUI.Store?.GetFriendData(id, p =>
            {
                // The answer comes later, when the menu may have been left; touching rows then
                // would act on a destroyed panel.
                if (IsDestroying || IsDestroyed) return;
                if (p is null || string.IsNullOrEmpty(p.playerID))
                {
                    Log.Error($"The profile of the new friend {id} is empty; the friend is not listed");
                    return;
                }
                // Checked again because the friend may have been added, for instance by a reload,
                // while the profile was being read.
                if (SocialUI.Find(SocialUI.Store?.StoreData.friends, p.playerID) is not null) return;
                TakeAsFriend(p);
            }, () => Log.Error($"The profile of the new friend {id} could not be read; the friend is not listed"));
        }
        catch (Exception ex)
        {
            Log.Error($"The profile of the new friend {id} could not be asked for", ex);
        }
    }

    void TakeAsFriend(Player player)
    {
        // StoreData is a value type, so this is a copy: edits reach the store through the lists it
        // refers to, while assigning a new list here would change the copy alone.
        var data = SocialUI.Store!.StoreData;
        var id = player.playerID;
        // The player leaves the pending, received and recent-opponent lists before joining the
        // friends, so that one id does not stand in two roles.
        data.friendsPending?.RemoveAll(p => p.playerID == id);
        data.friendsRequests?.RemoveAll(p => p.playerID == id);
        SocialUI.Data.RecentOpponentsID.Remove(id);
        if (data.friends is null) Log.Error("The store has no friend list; the new friend is shown only");
        else if (SocialUI.Find(data.friends, id) is null) data.friends.Add(player);

        if (SocialUI.Row(friendRequestContent, id) is { } request)
        {
            // Counted before the row is destroyed, so 1 means this is the last request and the
            // block can go; with 2 rows it stays.
            if (SocialUI.Rows(friendRequestContent) == 1) requestsPanel?.SetActive(false);
            SocialUI.Destroy(request);
        }
        if (SocialUI.Row(oponentListContent, id) is { } opponent)
        {
            opponentsItems.Remove(opponent);
            SocialUI.Destroy(opponent);
        }
        if (SocialUI.Row(friendListContent, id) is null) AddFriendRow(player);
        Rebuild(Fix(friendListContent), mainLayout);
        ShowEditFriends();
    }

    /// <summary>The local player declined a request, or the other side declined or removed the local player.</summary>
    public void OnFriendRemoved(string id)
    {
        if (!SocialUI.CheckOnline(this)) return;
        var data = SocialUI.Store!.StoreData;
        data.friendsPending?.RemoveAll(p => p.playerID == id);
        data.friendsRequests?.RemoveAll(p => p.playerID == id);
        data.friends?.RemoveAll(p => p.playerID == id);

        if (SocialUI.Row(friendRequestContent, id) is { } request)
        {
            if (SocialUI.Rows(friendRequestContent) == 1) requestsPanel?.SetActive(false);
            SocialUI.Destroy(request);
            Rebuild(mainLayout);
            // A request row means the friendship was never made, so there are no friend rows or
            // games to clear and the method ends here.
            return;
        }
        if (SocialUI.Row(friendListContent, id) is { } row)
        {
            friendsItems.Remove(row);
            SocialUI.Destroy(row);
        }
        SocialUI.Destroy(SocialUI.Row(friendMatchContent, id));
        FriendGameCleanUp(id);
        SocialUI.Destroy(SocialUI.Row(finishedFriendMatchContent, id));
        Rebuild(Fix(friendListContent), mainLayout, opponentLayout);
        ShowEditFriends();
    }

    /// <summary>
    /// Forgets the first friend game whose name holds the id: the open record goes, and the backend group and
    /// shared group are deleted when the local player created the game.
    /// </summary>
    void FriendGameCleanUp(string id)
    {
        // Without a match this yields a default pair whose Value is null, and the next line
        // leaves.
        var entry = Global.friendGames.FirstOrDefault(e => e.Value.name?.Contains(id, StringComparison.Ordinal) == true);
        if (entry.Value is not { } game) return;
        // The currently open record is replaced by an empty one when it belongs to the same
        // friend, so that later code does not go on with a game that no longer exists.
        if (Global.friendGameData.name?.Contains(id, StringComparison.Ordinal) == true) Global.friendGameData = new FriendGameData();
        // Player1 is the creator and alone deletes the backend groups; when the local player is
        // Player2, just the local entry goes.
        if (game.Player1 == SocialUI.OwnId && SocialUI.Connection is { } connection)
        {
            try
            {
                connection.DeleteGroup(entry.Key);
                connection.DeleteSharedGroup(entry.Key);
            }
            catch (Exception ex)
            {
                Log.Error($"The records of friend game {entry.Key} could not be deleted", ex);
            }
        }
        // Outside the try, so the game is forgotten on the device even when deleting its groups
        // threw an exception.
        Global.friendGames.Remove(entry.Key);
    }

    // Removing a friend --------------------------------------------------------------------------------------

    public void RemoveFriend(Player player)
    {
        if (!SocialUI.CheckOnline(this)) return;
        friendToRemove = player;
        // Clears an earlier question that was never answered, so a second press does not register
        // the handlers twice and run the removal twice.
        StopRemovalListeners();
        this.RegisterListener<PopUpYesEvent>(OnRemoveFriendConfirm);
        this.RegisterListener<PopUpNoEvent>(OnRemoveFriendCancel);
        removalListening = true;
        // The translated text marks its line breaks with *_*, which become real ones here.
        this.RaiseEvent<ShowPopUpYesNo, string>(SocialUI.Localize(TranslationKeys.Confirm_DeleteFriend).Replace("*_*", "\n"));
    }

    void StopRemovalListeners()
    {
        if (!removalListening) return;
        removalListening = false;
        this.UnregisterListener<PopUpYesEvent>(OnRemoveFriendConfirm);
        this.UnregisterListener<PopUpNoEvent>(OnRemoveFriendCancel);
    }

    public void OnRemoveFriendCancel()
    {
        StopRemovalListeners();
        friendToRemove = null;
    }

    public void OnRemoveFriendConfirm()
    {
        // The yes and no events are shared with other questions, such as deleting the account, so
        // these handlers must be gone before another pop-up is answered.
        StopRemovalListeners();
        // The callbacks capture this local, not the field, because another friend may have been
        // chosen by the time the store answers.
        var player = friendToRemove;
        if (player is null) return;
        try
        {
            // The rows stay until the store confirms; a failure therefore has nothing to restore.
            SocialUI.Store?.UpdateFriendState(player.playerID, IStore.FriendshipState.Canceled, () => OnRemoveSuccess(player), () => OnRemoveFail(player));
            editFriends?.Node.SetActive(SocialUI.Store?.StoreData.friends is { Count: > 0 });
        }
        catch (Exception ex)
        {
            Log.Error("The friend could not be removed", ex);
        }
    }

    /// <summary>The store removed the friendship: the friend's rows and friend game go.</summary>
    public void OnRemoveSuccess(Player player)
    {
        if (IsDestroying || IsDestroyed) return;
        var id = player.playerID;
        if (SocialUI.Row(friendListContent, id) is { } row)
        {
            friendsItems.Remove(row);
            SocialUI.Destroy(row);
        }
        SocialUI.Store?.StoreData.friends?.RemoveAll(p => p.playerID == id);
        SocialUI.Destroy(SocialUI.Row(friendMatchContent, id));
        FriendGameCleanUp(id);
        SocialUI.Destroy(SocialUI.Row(finishedFriendMatchContent, id));
        // Cleared only if it still names this player: if the removal of B was started while A's
        // was running, A's answer leaves B in place.
        if (friendToRemove == player) friendToRemove = null;
        Rebuild(Fix(friendListContent), mainLayout, opponentLayout);
        Log.Info(RemovedLog);
        ShowEditFriends();
    }

    public void OnRemoveFail(Player player)
    {
        if (friendToRemove == player) friendToRemove = null;
        Log.Error(RemoveFailedLog);
    }

    // Recent opponents -------------------------------------------------------------------------------------

    public void PopulateOpponentList()
    {
        try
        {
            // Loops over a copy, because the failure callback removes the id from the same list,
            // and a callback run at once would break the enumeration.
            foreach (var id in SocialUI.Data.RecentOpponentsID.ToList())
            {
                var opponent = id;
                SocialUI.Store?.GetFriendData(opponent, onSuccessGetPlayerData, () => OnFailGetRecentOpponentData(opponent));
            }
        }
        catch (Exception ex)
        {
            Log.Error("The recent opponents could not be asked for", ex);
        }
        Rebuild(mainLayout);
    }

    public void onSuccessGetPlayerData(Player player)
    {
        if (IsDestroying || IsDestroyed || player is null || opponentItem is null || oponentListContent is null) return;
        // The list can be asked for again while earlier answers are still coming, so a player who
        // already has a row is ignored.
        if (SocialUI.Row(oponentListContent, player.playerID) is not null) return;
        var node = opponentItem(oponentListContent.Node);
        var row = node.GetComponent<PlayerItemUI>();
        if (row is null) return;
        row.PopulateItem(player);
        SocialUI.FirstActiveButton(node)?.onClick.AddListener(() => AddOpponentAsFriend(player, row));
        opponentsItems.Add(row);
        Rebuild(Fix(oponentListContent), mainLayout, opponentLayout);
    }

    /// <summary>
    /// An opponent whose profile cannot be read is dropped and the progress saved, so the id is not
    /// asked for again next time.
    /// </summary>
    public void OnFailGetRecentOpponentData(string id)
    {
        SocialUI.Data.RecentOpponentsID.Remove(id);
        GameGlobal.Instance.gameProgress.SetData();
    }

    public void AddOpponentAsFriend(Player player, PlayerItemUI row)
    {
        if (!SocialUI.CheckOnline(this)) return;
        opponentsItems.Remove(row);
        SocialUI.Data.RecentOpponentsID.Remove(player.playerID);
        SocialUI.Destroy(row);
        Rebuild(Fix(oponentListContent), opponentLayout);
        GameGlobal.Instance.gameProgress.SetData();
    }

    // The first fill, the add-friend pop-up, the veil ---------------------------------------------------------

    /// <summary>
    /// Waits for the store's login, then fills the recent opponents, the friend games and the friend list, and
    /// asks the store for a fresh friend list (the login leaves the lists empty).
    /// </summary>
    public IEnumerator WaitLogin()
    {
        // There is no timeout: without a login the lists stay unfilled and the coroutine keeps
        // waiting.
        yield return new WaitUntil(() => SocialManager.Instance.currentStore is { } store && store.StoreData.isConnected);
        var social = SocialManager.Instance;
        social.FriendGameInvQueue = new List<string>();
        PopulateOpponentList();
        PopulateFriendMatchs();
        var data = social.currentStore!.StoreData;
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Friends count: {0}", data.friends?.Count ?? 0));
        // Friend rows built here pick up their games from Global.friendGames in AddFriendRow, so
        // filling the games first does not leave them without the open-game control.
        PopulateFriendList(data.friends, data.friendsRequests);
        SetEditLabel(editFriendList);
        ShowEditFriends();
        waitLogin = null;
        // Comes last so that what the store already holds is on screen while the fresh list is
        // being read.
        ReloadFriends("The friend list could not be read after the login");
    }

    public void OpenInviteFriendPopUp()
    {
        if (!SocialUI.CheckOnline(this)) return;
        inviteFriendPopup?.SetActive(true);
    }

    public void OpenLoadingVeil(bool v) => loadingVeil?.SetActive(v);

    // Back in the foreground --------------------------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        try
        {
            // A missing connection is thrown into the same catch as a failed send, so in both
            // cases the resume ends there and the friend list is not asked for.
            var connection = SocialUI.Connection ?? throw new InvalidOperationException("no connection service is installed");
            connection.SendChatMessage("", "", true);
        }
        catch (Exception ex)
        {
            Log.Diagnostic($"The chat could not be woken on resume: {ex.Message}");
            return;
        }
        ReloadFriends(RefreshFailedLog);
    }

    void ReloadFriends(string failure)
    {
        try
        {
            var store = SocialUI.Store ?? throw new InvalidOperationException("no store is installed");
            // Taken before the request, because the comparison in OnFriendsReloaded needs the
            // friends as they were. Right after the login this may be empty, and then no row is
            // removed.
            var kept = store.StoreData.friends;
            store.GetFriends(() => OnFriendsReloaded(kept), () => Log.Error(failure));
        }
        catch (Exception ex)
        {
            Log.Error(failure, ex);
        }
    }

    /// <summary>The store's lists were read again: friends who are gone lose their rows, the rest is filled anew.</summary>
    void OnFriendsReloaded(List<Player>? kept)
    {
        if (IsDestroying || IsDestroyed) return;
        var data = SocialUI.Store?.StoreData;
        if (data is null) return;
        if (kept is not null)
            foreach (var old in kept)
            {
                // With A and B kept and just A in the new list, A is skipped here and B loses its
                // rows.
                if (old is null || SocialUI.Find(data.Value.friends, old.playerID) is not null) continue;
                if (SocialUI.Row(friendListContent, old.playerID) is { } row)
                {
                    friendsItems.Remove(row);
                    SocialUI.Destroy(row);
                }
                // Only the finished game's row is removed here; PopulateFriendMatchs below clears
                // the row of a game in progress when its other player is no longer a friend.
                SocialUI.Destroy(SocialUI.Row(finishedFriendMatchContent, old.playerID));
            }
        PopulateFriendList(data.Value.friends, data.Value.friendsRequests);
        PopulateFriendMatchs();
    }
}
