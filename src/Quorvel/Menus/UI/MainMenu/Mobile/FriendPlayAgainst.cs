using System.Collections;
using System.Globalization;
using QK_events;
using QK_Social;
using QK_Social.QK_Multiplayer;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// A turn-based game against the friend of its row: whose turn it is, and the start, join or continuation of
/// the game. A start asks the backend for the player's groups, creates the game under the next free group
/// name, or, when the friend created it at the same moment, waits for the friend's invitation and reads the
/// game; an answer that never comes ends the start after <see cref="AnswerTimeout"/> with the no-connection
/// information.
/// </summary>
public class FriendPlayAgainst : Component
{
    /// <summary>Seconds a start waits for the backend (or the friend's invitation) before it gives up.</summary>
    public const float AnswerTimeout = 20f;

    public PlayerItemUI? UIItem;
    public Label? status;
    public FriendGameData? _ref;
    /// <summary>A start request is running; a second one is refused.</summary>
    public bool pressed;

    int attempt;
    bool veiled;

    static GlobalVariables Global => SocialUI.Global;

    protected override void Awake() => UIItem ??= GetComponent<PlayerItemUI>();

    protected override void Start() => CheckStatus();

    /// <summary>"Your turn" or "Opponent's turn": an even number of moves means the game's creator is to move.</summary>
    public void CheckStatus()
    {
        if (_ref is null || status is null || UIItem?.playerRef is not { } friend) return;
        bool friendFirst = _ref.Player1 == friend.playerID;
        bool odd = _ref.moves.Count % 2 == 1;
        var key = friendFirst != odd ? TranslationKeys.ID_OponentTurn : TranslationKeys.ID_YourTurn;
        if (status.GetComponent<localizeTMPText>() is { } localizer) localizer.SetId(key);
        else if (status.GetComponent<ForceID>() is { } forced) forced.id = key;
        else status.text = SocialUI.Localize(key);
    }

    public void Populate(FriendGameData friendMatch) => _ref = friendMatch;

    public void OnOnlineGameFailed() => Log.Error("Couldn't create a room!");

    /// <summary>
    /// The group name of the next game between two players: the pair of ids in order, "#" and one more than the
    /// highest counter among the pair's ended games.
    /// </summary>
    public static string GetGroupName(string me, string other)
    {
        var pair = FriendGameName.Make(me, other, 0);
        pair = pair[..pair.IndexOf('#')];
        var keys = Global.nonValids.Keys.Where(k => k.Contains(pair, StringComparison.Ordinal)).ToList();
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "NonValids With this ID Count: {0}", keys.Count));
        int highest = 0;
        foreach (var key in keys)
        {
            Log.Diagnostic("Match Key: " + key);
            var parts = key.Split('#');
            if (parts.Length < 2) continue;
            if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var counter))
            {
                Log.Warning($"The ended friend game {key} has no counter; it is not counted");
                continue;
            }
            highest = Math.Max(highest, counter);
        }
        return FriendGameName.Make(me, other, highest + 1);
    }

    // Starting -----------------------------------------------------------------------------------------------

    public void PlayTogether()
    {
        if (!SocialUI.CheckOnline(this) || pressed) return;
        if (UIItem?.playerRef is not { } friend) return;
        if (SocialUI.Connection is not { } connection)
        {
            this.RaiseEvent<ShowPopUpInfo, string>(SocialUI.Localize(Global.WifiAlertID));
            return;
        }
        pressed = true;
        int mine = ++attempt;
        StartCoroutine(TimeOut(mine));
        if (connection is IFriendGameGroups groups)
        {
            try
            {
                groups.GetFriendGames(names =>
                {
                    if (mine != attempt) return;
                    var kept = new HashSet<string>(names ?? new List<string>(), StringComparer.Ordinal);
                    foreach (var key in Global.nonValids.Keys.ToList())
                        if (!kept.Contains(key)) Global.nonValids.Remove(key);
                    ToFriendsGame(mine, connection, friend);
                }, () => Fail(mine, "Group not created!!!!"));
            }
            catch (Exception ex)
            {
                Log.Error("The friend games could not be listed", ex);
                Fail(mine, "Group not created!!!!");
            }
        }
        else ToFriendsGame(mine, connection, friend);
    }

    void ToFriendsGame(int mine, IConnection connection, Player friend)
    {
        var me = SocialUI.OwnId;
        var name = GetGroupName(me, friend.playerID);
        this.RaiseEvent<GameSelectedEvent, string>("Friend");
        Log.Diagnostic("Group Name: " + name);
        try
        {
            connection.SendChatMessage(PrivateChatMessage.FriendConnected, friend.playerID, true);
            connection.CreateAsyncGame(me, friend.playerID, name, () =>
            {
                if (mine != attempt) return;
                _ref = Global.friendGameData;
                OnOnlineGameFinded();
            }, () => LookUp(mine, connection, friend, name));
        }
        catch (Exception ex)
        {
            Log.Error("The friend game could not be created", ex);
            Fail(mine, null);
        }
    }

    /// <summary>The group exists already: the friend made it at the same time; wait for the friend's invitation, then read the game.</summary>
    void LookUp(int mine, IConnection connection, Player friend, string name)
    {
        if (mine != attempt) return;
        connection.CheckRoomCreated(name, id =>
        {
            if (mine != attempt) return;
            Veil(true);
            StartCoroutine(WaitInvitation(mine, connection, friend, id));
        }, () => Fail(mine, "Group not created!!!!"));
    }

    IEnumerator WaitInvitation(int mine, IConnection connection, Player friend, string id)
    {
        var social = SocialManager.Instance;
        yield return new WaitUntil(() => mine != attempt || social.FriendGameInvQueue.Contains(friend.playerID));
        if (mine != attempt) yield break;
        connection.GetAsyncGameData(id, data =>
        {
            if (mine != attempt) return;
            FriendGameData record;
            try
            {
                record = FriendGameData.FromDict(data);
            }
            catch (InvalidDataException ex)
            {
                Log.Error("The friend's game could not be read", ex);
                Fail(mine, "Error To Retrieve Opponent Created Room!!!");
                return;
            }
            _ref = record;
            Veil(false);
            OnOnlineGameFinded();
        }, () => Fail(mine, "Error To Retrieve Opponent Created Room!!!"));
    }

    /// <summary>A start with no outcome after the time-out ends as if the backend could not be reached.</summary>
    IEnumerator TimeOut(int mine)
    {
        yield return new WaitForSecondsRealtime(AnswerTimeout);
        if (mine != attempt || !pressed) yield break;
        Log.Warning($"The friend game with {UIItem?.playerRef?.playerID} got no answer in {AnswerTimeout} s; the start is given up");
        Fail(mine, null);
        this.RaiseEvent<ShowPopUpInfo, string>(SocialUI.Localize(Global.WifiAlertID));
    }

    void Fail(int mine, string? log)
    {
        if (mine != attempt) return;
        attempt++;
        pressed = false;
        Veil(false);
        if (log is not null) Log.Error(log);
    }

    void Veil(bool on)
    {
        if (veiled == on) return;
        veiled = on;
        this.RaiseEvent<OnLoadingDataEvent, bool>(on);
    }

    protected override void OnDestroy()
    {
        attempt++;
        if (veiled) Veil(false);
    }

    // Opening ------------------------------------------------------------------------------------------------

    public void ContinueFriendGame()
    {
        if (!SocialUI.CheckOnline(this)) return;
        OnOnlineGameFinded();
    }

    public void ToStore()
    {
        this.RaiseEvent<OpenMainMenuFooterMobileEvent, int>((int)FooterTab.Store);
        this.RaiseEvent<MenuStoreChangeTab, int>(100);
    }

    /// <summary>
    /// Sets the friend game up and enters it through the menu's hand-off. A friend game is played to six marbles
    /// without a clock, whichever way it was started.
    /// </summary>
    public void OnOnlineGameFinded()
    {
        if (_ref is null)
        {
            pressed = false;
            Log.Error("Couldn't get the game!");
            return;
        }
        attempt++;
        EnterFriendGame(_ref, this);
    }

    /// <summary>
    /// The one set-up of a friend game, shared with the challenge pop-up: the local player's seat comes from the
    /// record (the versus screen then settles the friend as the opponent).
    /// </summary>
    public static void EnterFriendGame(FriendGameData record, object? sender)
    {
        var data = SocialUI.Data;
        data.victoryCondition = 0;
        data.timeLimit = 0;
        var g = Global;
        g.isRanked = false;
        g.isOnline = false;
        g.isFriend = true;
        g.islocal = false;
        g.isAI = false;
        g.puzzleType = 0;
        g.puzzleIndex = 0;
        g.gameMode = 1;
        g.newAI = false;
        var me = SocialUI.OwnId;
        g.myOnlinePlayer = record.Player1 == me ? 0 : 1;
        g.friendGameData = record;
        if (record.ID is { } id && !g.friendGames.ContainsKey(id)) g.friendGames[id] = record;
        GameEventUtils.RaiseEvent<ToGameEvent>(sender);
    }
}
