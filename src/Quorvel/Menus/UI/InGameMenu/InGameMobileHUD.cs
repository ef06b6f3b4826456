using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumbra;
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Inputs;
using Sound;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// The touch match screen, one per match: it keeps the board locked until the intro camera stands, fades in and
/// asks for the begin banner, lights the side panels' turn indicators, offers Undo and Next for a pending move, asks
/// before the player leaves (give up in a friend game, retry in a challenge), keeps the heartbeat of a real-time match
/// and turns a disconnection time-out into the end of the game, decides the winner and has the result booked and
/// saved, asks for the win panel and leads back to the menu.
/// </summary>
public class InGameMobileHUD : MatchScreen
{
    public const float TimeOutDecisionDelay = 3f;
    public const float LeaveDelay = 1f;
    public const float HeartbeatSeconds = 1f;
    public const float DisconnectionDelay = 1f;
    /// <summary>Clocks after a disconnection time-out: the disconnected side's 0 s, the other's 120 s.</summary>
    public const float TimeOutWinnerClock = 120f;

    public CustomButton? Close;
    /// <summary>Carries the emote chooser.</summary>
    public Node? emoteList;

    bool leaving, undoPushed, heartbeat, friendListening, leaveListening;

    /// <summary>The touch screens pay no coins at the end of a game.</summary>
    public InGameMobileHUD() : base(new MatchResultBooker()) { }

    /// <summary>The winner, once decided.</summary>
    public PlayerOrder? Winner => decision?.Winner;

    /// <summary>The player is on the way back to the menu.</summary>
    public bool IsLeaving => leaving;

    // Set-up --------------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        var g = G;
        this.RaiseEvent<ClearBackActionEvent>();
        this.RaiseEvent<PushBackActionEvent, Action>(OnClose);
        input = InputManager.Instance;
        input.ClearCallbacks();
        // The board's bridge may already stand (the screen can be made after it): it keeps its handlers.
        InputBridge.Current?.ReconnectInput();
        // The keyboard and pad Next and Undo press the buttons while they are offered.
        input.OnPlayerNext += OnPadNext;
        input.OnPlayerUndo += OnPadUndo;

        cg ??= GetComponent<CanvasGroup>();
        this.RaiseEvent<PlayBGMEvent, string>(BGM.BGM_1.ToString());
        Undo?.onClick.AddListener(OnUndo);
        Next?.onClick.AddListener(OnNext);
        Close?.onClick.AddListener(OnClose);

        FindBoard();

        this.RegisterListener<GameOverEvent>(OnGameOver);
        this.RegisterListener<PlayerDisconnectedEvent>(OnPlayerDisconnectedEvent);
        this.RegisterListener<CameraOnPositionEvent>(DoMatchBegin);
        this.RegisterListener<PlayerLeaveGameEvent>(ShowLeaveMessage);
        this.RegisterListener<OnTimeOut, bool>(PrepareGameOver);
        this.RegisterListener<OnPlayerReconnect>(ContinueGame);
        this.RegisterListener<SendEmoteEvent, int>(SendEmote);
        leaveListening = true;

        if (cg is not null)
        {
            cg.alpha = 0;
            cg.interactable = false;
        }
        g.isDisconection = false;

        SeatPlayers();

        if (g.isOnline || g.isRanked)
        {
            InvokeRepeating(nameof(SendPing), HeartbeatSeconds, HeartbeatSeconds);
            heartbeat = true;
        }
        if (g.isRanked)
        {
            GameGlobal.Instance.gameProgress.myProgress.syncData.isInRanked = true;
            GameGlobal.Instance.gameProgress.SetData();
            try
            {
                SocialManager.Instance.currentStore?.SetUserSyncedData(true);
            }
            catch (Exception ex)
            {
                Log.Error("The ranked match could not be announced to the store", ex);
            }
        }
        if (g.isFriend)
        {
            this.RegisterListener<OnFriendDeclinedMeEvent, string>(FriendDeleteBackToMain);
            this.RegisterListener<FriendOponentGiveUp>(RemoveFriendGame);
            this.RegisterListener<ConnectionChangedEvent, bool>(BackToMainOnConnectionLost);
            friendListening = true;
        }
        this.RaiseEvent<GameStartedEvent>();
    }

    // Match begin ---------------------------------------------------------------------------------------------

    /// <summary>The tutorial game begins play on its own.</summary>
    protected override bool AwaitsBegin => !G.isTutorial;

    /// <summary>The board has opened: the turn indicators light, and a friend game's newest move plays.</summary>
    protected override void BeginPlay() => MatchScreenSteps.BeginPlay(Node, bc);

    // Undo and Next -------------------------------------------------------------------------------------------

    protected override void OnPendingMove(Move? pending)
    {
        if (bc is null) return;
        bool show = pending is not null && (!bc.Mode.ComputerConfirms || bc.Core.SideToMove.Value == PlayerOrder.Player1);
        ShowMoveButtons(show);
    }

    protected override void ShowMoveButtons(bool show)
    {
        Undo?.Node.SetActive(show);
        Next?.Node.SetActive(show);
        if (show && !undoPushed)
        {
            this.RaiseEvent<PushBackActionEvent, Action>(OnUndo);
            undoPushed = true;
        }
        else if (!show && undoPushed)
        {
            undoPushed = false;
            this.RaiseEvent<PopBackActionEvent>();
        }
    }

    void OnPadNext(int player)
    {
        if (Next is { IsDestroyed: false } b && b.Node.ActiveInHierarchy && CanvasGroup.AllowsInteraction(b.Node)) b.Click();
    }

    void OnPadUndo(int player)
    {
        if (Undo is { IsDestroyed: false } b && b.Node.ActiveInHierarchy && CanvasGroup.AllowsInteraction(b.Node)) b.Click();
    }

    // Heartbeat and disconnection -----------------------------------------------------------------------------

    public void SendPing() => SocialManager.Instance.SendCheckDisconnection();

    public void OnPlayerDisconnectedEvent()
    {
        Log.Diagnostic("Se desconecto");
        CancelInvoke(nameof(ShowPlayerDisconnected));
        Invoke(nameof(ShowPlayerDisconnected), DisconnectionDelay);
    }

    public void ShowPlayerDisconnected()
    {
        G.isDisconection = true;
        this.RaiseEvent<OpenPopUpDisconnected, bool>(false);
    }

    public void ContinueGame()
    {
        G.isDisconection = false;
        if (local is not null) SocialManager.Instance.currentMultiplayer?.SendTimeMessage(local.remainTime);
    }

    /// <summary>
    /// The disconnection pop-up timed out (<paramref name="localDisconnected"/>: the player on this device was the one
    /// lost): the game ends on the clocks, this match under a five-minute control, the lost side's clock at 0 s.
    /// </summary>
    public void PrepareGameOver(bool localDisconnected)
    {
        timeLimit = TimeLimit._5_Minutes;
        if (local is not null) local.remainTime = localDisconnected ? 0 : TimeOutWinnerClock;
        if (remote is not null) remote.remainTime = localDisconnected ? TimeOutWinnerClock : 0;
        this.RaiseEvent<GameOverEvent>();
    }

    // Leaving -------------------------------------------------------------------------------------------------

    /// <summary>The Close button and the back key: the question that fits the match (after its end, straight back).</summary>
    public void OnClose()
    {
        if (leaving) return;
        if (ending)
        {
            // The result is booked (now, if its decision was still due); nothing more is counted.
            if (!resultBooked)
            {
                CancelInvoke(nameof(GameOver));
                GameOver();
            }
            leaving = true;
            SocialManager.Instance.currentMultiplayer?.LeaveGame();
            mainMenu?.Play();
            return;
        }
        RemoveAnswerListeners();
        var g = G;
        int turns = local?.turn ?? 0;
        if (g.isFriend)
        {
            ListenYesNo();
            this.RegisterListener<PopUpGiveUpEvent>(BackToMainGiveUp);
            this.RaiseEvent<ShowPopUpGiveUp, string>(Text(TranslationKeys.Exit_FriendMatch));
        }
        else if (g.puzzleType == (int)PuzzleType.Challenge)
        {
            ListenYesNo();
            this.RegisterListener<PopUpRetryEvent>(OnRetryClicked);
            this.RaiseEvent<ShowPopUpRetry, string>(Text(TranslationKeys.Exit_Retry));
        }
        else
        {
            ListenYesNo();
            string key = !g.isRanked ? TranslationKeys.Exit_TextMatch
                : turns <= MatchResultBooker.EarlyTurns ? TranslationKeys.Exit_TextRanked : TranslationKeys.Exit_TextRankedForfeit;
            this.RaiseEvent<ShowPopUpYesNo, string>(Text(key));
        }
    }

    void ListenYesNo()
    {
        this.RegisterListener<PopUpYesEvent>(BackToMainConfirmed);
        this.RegisterListener<PopUpNoEvent>(BackToMainCanceled);
    }

    void RemoveAnswerListeners()
    {
        this.UnregisterListener<PopUpYesEvent>(BackToMainConfirmed);
        this.UnregisterListener<PopUpNoEvent>(BackToMainCanceled);
        this.UnregisterListener<PopUpGiveUpEvent>(BackToMainGiveUp);
        this.UnregisterListener<PopUpRetryEvent>(OnRetryClicked);
        this.UnregisterListener<PopUpConfirmEvent>(BackToMainOnOpponentLeave);
    }

    static string Text(string key) => (GameGlobal.Instance.translate.Localize(key) ?? key).Replace("*_*", "\n");

    public void BackToMainConfirmed()
    {
        RemoveAnswerListeners();
        this.RaiseEvent<GameLeftEvent>();
        Leave();
    }

    public void BackToMainCanceled() => RemoveAnswerListeners();

    public void BackToMainGiveUp()
    {
        RemoveAnswerListeners();
        this.RaiseEvent<GameLeftEvent>();
        var connection = SocialManager.Instance.currentMultiplayer;
        connection?.SendExitMessage();
        if (G.isFriend && remote?.oponent?.playerRef?.playerID is { Length: > 0 } id)
            connection?.SendChatMessage(PrivateChatMessage.FriendGiveUp, id, true);
        RemoveFriendGame();
    }

    /// <summary>The pop-up host restarts the challenge; the challenge is kept for the restart.</summary>
    public void OnRetryClicked() => RemoveAnswerListeners();

    /// <summary>A friend game ends without a winner (the opponent or the player gave up): it is removed, then the player leaves.</summary>
    public void RemoveFriendGame()
    {
        MatchResultBooker.RemoveFriendGame();
        Leave();
    }

    public void BackToMainOnConnectionLost(bool connected)
    {
        if (!connected && G.isFriend) Leave();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && G.isOnline) Leave();
    }

    /// <summary>
    /// Leaves the match: the leaving is booked at once (so that no transition can end the screen before it), then,
    /// after a second, the room is left and the return to the menu plays.
    /// </summary>
    public void Leave()
    {
        if (leaving) return;
        leaving = true;
        if (!resultBooked)
        {
            CancelInvoke(nameof(GameOver));
            resultBooked = true;
            booker.BookLeave(local?.turn ?? 0);
        }
        StartCoroutine(BackToMain());
    }

    IEnumerator BackToMain()
    {
        yield return new WaitForSeconds(LeaveDelay);
        SocialManager.Instance.currentMultiplayer?.LeaveGame();
        mainMenu?.Play();
    }

    public void ShowLeaveMessage()
    {
        this.UnregisterListener<PopUpConfirmEvent>(BackToMainOnOpponentLeave);
        this.RegisterListener<PopUpConfirmEvent>(BackToMainOnOpponentLeave);
        this.RaiseEvent<ShowPopUpOK, string>(Text(TranslationKeys.Player_Leave));
    }

    public void BackToMainOnOpponentLeave()
    {
        RemoveAnswerListeners();
        this.UnregisterListener<PlayerLeaveGameEvent>(ShowLeaveMessage);
        if (leaving) return;
        leaving = true;
        if (!resultBooked)
        {
            CancelInvoke(nameof(GameOver));
            resultBooked = true;
            booker.BookOpponentLeft();
        }
        SocialManager.Instance.currentMultiplayer?.LeaveGame();
        mainMenu?.Play();
    }

    public void FriendDeleteBackToMain(string id)
    {
        var game = G.friendGameData;
        if (id != game.Player1 && id != game.Player2) return;
        leaving = true;
        mainMenu?.Play();
    }

    // Game over -----------------------------------------------------------------------------------------------

    public void OnGameOver()
    {
        this.UnregisterListener<GameOverEvent>(OnGameOver);
        ending = true;
        if (bc is not null) bc.isGameOver.Value = true;
        this.RaiseEvent<PlayFXEvent, string>(FX.FX_GameOver.ToString());
        if (CurrentEnding().ClockRanOut)
        {
            this.RaiseEvent<ShowDrawPanelEvent>();
            Invoke(nameof(GameOver), TimeOutDecisionDelay);
        }
        else Invoke(nameof(GameOver), DecisionDelay);
    }

    /// <summary>Decides the game and books the result; a decided game asks for the win panel.</summary>
    public override void GameOver()
    {
        if (resultBooked) return;
        Log.Diagnostic("Entro game over");
        base.GameOver();
    }

    // Emotes --------------------------------------------------------------------------------------------------

    InGameEmoteContainer? Chooser => emoteList?.GetComponent<InGameEmoteContainer>();

    /// <summary>Opens the emote chooser (a second press closes it).</summary>
    public void ShowEmotes()
    {
        if (Chooser is not { } chooser) return;
        if (chooser.IsOpen) chooser.CloseEmotePopup();
        else chooser.OpenEmotePopup();
    }

    public void SendEmote(int emote)
    {
        if (emote > 0)
        {
            if (remote?.oponent?.playerRef?.playerID is { Length: > 0 } id)
                SocialManager.Instance.currentMultiplayer?.SendChatMessage(PrivateChatMessage.Emote(emote), id, true);
            local?.ShowPlayerEmote(emote);
        }
        Chooser?.CloseEmotePopup();
    }

    // Entry points no code calls ------------------------------------------------------------------------------

    /// <summary>The touch screens pay no coins at the end of a game.</summary>
    public int UpdateSoft() => 0;

    public void OnAdFail(string message) => Log.Error(message);

    public void onAccept(int player) { }

    public void onCancel(int player) { }

    public void onMove(int player, Vector2 direction) { }

    // Destruction ---------------------------------------------------------------------------------------------

    protected override void OnDestroy()
    {
        var g = G;
        if (heartbeat) CancelInvoke(nameof(SendPing));
        ReleaseMatch();
        if (g.isFriend && remote?.oponent?.playerRef?.playerID is { Length: > 0 } id)
            SocialManager.Instance.currentMultiplayer?.SendChatMessage(PrivateChatMessage.FriendDisconnected, id, true);
        if (input is { IsDestroyed: false })
        {
            input.OnPlayerNext -= OnPadNext;
            input.OnPlayerUndo -= OnPadUndo;
        }
        this.UnregisterListener<GameOverEvent>(OnGameOver);
        this.UnregisterListener<PlayerDisconnectedEvent>(OnPlayerDisconnectedEvent);
        if (leaveListening) this.UnregisterListener<PlayerLeaveGameEvent>(ShowLeaveMessage);
        this.UnregisterListener<OnTimeOut, bool>(PrepareGameOver);
        this.UnregisterListener<OnPlayerReconnect>(ContinueGame);
        this.UnregisterListener<SendEmoteEvent, int>(SendEmote);
        if (friendListening)
        {
            this.UnregisterListener<OnFriendDeclinedMeEvent, string>(FriendDeleteBackToMain);
            this.UnregisterListener<FriendOponentGiveUp>(RemoveFriendGame);
            this.UnregisterListener<ConnectionChangedEvent, bool>(BackToMainOnConnectionLost);
        }
        RemoveAnswerListeners();
        g.isTutorialGame = false;
        if (!g.retryClicked)
        {
            g.puzzleType = 0;
            g.puzzleIndex = 0;
        }
        g.retryClicked = false;
    }
}
