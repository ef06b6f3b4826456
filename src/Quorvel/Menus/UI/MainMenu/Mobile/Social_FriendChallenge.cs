using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The pop-up of the pop-up host that tells the player a friend has challenged them to a friend game, with
/// 60 s to accept or decline. Accepting joins the game of the friend's invitation (its group, looked up by the
/// name the invitation carried) and enters the match with the local player's seat from the game's record.
/// The host shows it for its friend-game request and for a challenge that came as a room event.
/// </summary>
public class Social_FriendChallenge : Component
{
    public const float Seconds = 60f;
    public const string JoinFailedLog = "Error on join async room";

    public CustomButton? acceptChallenge, declineChallenge;
    public Label? challenger, timer;

    public float countdown = Seconds;
    public string opponentID = "";

    int shownTimer = -1;

    static GlobalVariables Global => SocialUI.Global;

    public bool IsShown => Node.ActiveInHierarchy;

    public void OnFriendChallenge(string id, int gm)
    {
        Global.gameMode = gm;
        OnFriendChallenge(id);
    }

    /// <summary>Shows the challenge of <paramref name="id"/>; a challenge while one is shown takes its place without a new countdown.</summary>
    public void OnFriendChallenge(string id)
    {
        Log.Info(id);
        opponentID = id ?? "";
        ShowChallenger(SocialUI.Find(SocialUI.Store?.StoreData.friends, opponentID));
        try
        {
            SocialUI.Store?.GetFriendData(opponentID, p =>
            {
                if (IsDestroyed || p?.playerID != opponentID) return;
                ShowChallenger(p);
                Log.Info("Friend Data Recovered Successfully!!!!");
            }, () => Log.Info("Friend Data Recover Failed!!!"));
        }
        catch (Exception ex)
        {
            Log.Error("The challenger's profile could not be asked for", ex);
        }
        if (!Node.ActiveSelf) Node.SetActive(true);
    }

    void ShowChallenger(Player? p)
    {
        SocialUI.ShowName(challenger, p is null || string.IsNullOrEmpty(p.playerName)
            ? SocialUI.Localize(TranslationKeys.Social_ChallengeIncoming)
            : SocialUI.Localize(TranslationKeys.Social_ChallengeFrom).Replace("%PLAYER%", p.playerName));
    }

    protected override void OnEnable()
    {
        countdown = Seconds;
        ShowTimer();
        acceptChallenge?.onClick.AddListener(AcceptChallenge);
        declineChallenge?.onClick.AddListener(DeclineChallenge);
    }

    protected override void OnDisable()
    {
        acceptChallenge?.onClick.RemoveListener(AcceptChallenge);
        declineChallenge?.onClick.RemoveListener(DeclineChallenge);
    }

    protected override void Update()
    {
        if (countdown > 0)
        {
            countdown -= Time.deltaTime;
            ShowTimer();
        }
        else DeclineChallenge();
    }

    void ShowTimer()
    {
        int whole = Math.Max(0, (int)countdown);
        if (whole == shownTimer || timer is null) return;
        shownTimer = whole;
        timer.text = whole.ToString(CultureInfo.InvariantCulture);
    }

    public void ClosePopUp() => Node.SetActive(false);

    public void AcceptChallenge()
    {
        ClosePopUp();
        JoinRoom();
        this.RaiseEvent<OnFriendGameAccepted>();
        ClosePopUp();
    }

    public void DeclineChallenge()
    {
        ClosePopUp();
        Global.gameMode = 0;
        this.RaiseEvent<OnFriendGameCanceled>();
    }

    /// <summary>
    /// Joins the game the challenger invited the player to: the one the chat has already joined and read, else
    /// its group is looked up by the invitation's name, its invitation accepted and its record read.
    /// </summary>
    public void JoinRoom()
    {
        var g = Global;
        g.isRanked = false;
        g.isOnline = false;
        g.puzzleType = 0;
        g.puzzleIndex = 0;
        var data = SocialUI.Data;
        data.timeLimit = 0;
        data.victoryCondition = 0;
        var challengerId = opponentID;
        var invitation = SocialManager.Instance.FriendGameInvitations.GetValueOrDefault(challengerId);
        if (Invited(challengerId, invitation) is { } known)
        {
            FriendPlayAgainst.EnterFriendGame(known, this);
            return;
        }
        var connection = SocialUI.Connection;
        if (connection is null || string.IsNullOrEmpty(invitation))
        {
            Log.Error($"{JoinFailedLog}: no invitation from {challengerId} is known");
            return;
        }
        try
        {
            connection.CheckRoomCreated(invitation, groupId =>
                connection.OnInviteToAsyncGame(groupId, () =>
                    connection.GetAsyncGameData(groupId, table =>
                    {
                        FriendGameData record;
                        try
                        {
                            record = FriendGameData.FromDict(table);
                        }
                        catch (InvalidDataException ex)
                        {
                            Log.Error(JoinFailedLog, ex);
                            return;
                        }
                        record.ID ??= groupId;
                        FriendPlayAgainst.EnterFriendGame(record, this);
                    }, () => Log.Error(JoinFailedLog)),
                    () => Log.Error(JoinFailedLog)),
                () => Log.Error(JoinFailedLog));
        }
        catch (Exception ex)
        {
            Log.Error(JoinFailedLog, ex);
        }
    }

    /// <summary>The listed game of the invitation's name, or the newest open game the challenger made against the player.</summary>
    static FriendGameData? Invited(string challengerId, string? invitation)
    {
        var games = Global.friendGames.Values;
        if (!string.IsNullOrEmpty(invitation))
            return games.FirstOrDefault(g => g.name == invitation && !g.completed);
        var me = SocialUI.OwnId;
        return games.LastOrDefault(g => g.Player1 == challengerId && g.Player2 == me && !g.completed);
    }
}
