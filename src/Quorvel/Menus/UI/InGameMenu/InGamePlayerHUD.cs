using System.Globalization;
using Lumbra;
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Menus.UI.MainMenu.Mobile;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// One side's panel of the match screen: its score as marble tokens in life slots, the end of the game when its side
/// has pushed off its quota, its clock under the match's time control (the end of the game, or of the turn under the
/// per-turn control, when it runs out; a warning when time runs low), the turn indicator, the player's or the
/// opponent's card, the friend's presence marks and the anchor of the emote bubbles.
/// </summary>
public class InGamePlayerHUD : Component
{
    public const int EmoteCount = 5;
    public const int LowTimeSeconds = 60;
    public const int PerTurnLowTimeSeconds = 15;

    /// <summary>The seat the panel shows (the match screen sets it when it is created).</summary>
    public PlayerOrder player;

    public Node? timeGO;
    public Label? time;
    public List<Node> Lifes = new();
    public Transform? container;
    public List<PointFeedback> Kills = new();
    public Image? fillImage;
    public int secsToStartFeedback = LowTimeSeconds;
    public FeedbackPlayer? feedbacks;
    public FeedbackPlayer? feedbacksBox;
    public FeedbackPlayer? playerTurn;
    public FeedbackPlayer? playerTurnEnd;
    public PlayerView? view;
    public PlayerItemUI? oponent;
    public Node? opponentConnected;
    public Node? opponentDisconnected;
    public Node? emoteAnchor;

    /// <summary>The clock text's colour when no warning is on (the warning's feedbacks change it).</summary>
    public Color timeColor = Color.white;

    /// <summary>This match's time control, set by the match screen; the saved setting when it sets none.</summary>
    public TimeLimit? timeLimit;

    // Runtime state.
    public int turn;
    public float remainTime;
    public float initialTime;
    public int maxLife;
    public bool canUpdate;
    public bool isGameOver = true;
    public bool lowTime;
    public int lastSec;
    public bool pause;
    public BoardController? bc;

    /// <summary>This side pushed off its quota of the other side's marbles: the capture that ended the game.</summary>
    public bool reachedQuota;

    /// <summary>The time control in use, once the panel is set up.</summary>
    public TimeLimit Limit { get; private set; }

    bool perTurn;
    bool setUp;
    bool registered, onlineTime, emoteListening, presenceListening;
    short opposingSeen;
    int shownSeconds = -1;
    IObserver? turnObserver, overObserver, countObserver;

    static GlobalVariables G => GameGlobal.Instance.global;

    /// <summary>The clock and the full clock of a time control, its low-time threshold and whether it runs per turn.</summary>
    public static (float seconds, int lowTime, bool perTurn) ClockFor(TimeLimit limit) => limit switch
    {
        TimeLimit._5_Minutes => (300f, LowTimeSeconds, false),
        TimeLimit._15_Minutes => (900f, LowTimeSeconds, false),
        TimeLimit._1_Minute => (60f, PerTurnLowTimeSeconds, true),
        _ => (0f, LowTimeSeconds, false),
    };

    protected override void Start() => SetUp();

    /// <summary>The panel's set-up (its first frame): time control, tokens, board values, cards, listeners.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        var g = G;
        if (fillImage is not null) fillImage.fillAmount = 1;

        var saved = (TimeLimit)(GameGlobal.Instance.gameProgress.myProgress.data?.timeLimit ?? 0);
        Limit = g.isFriend ? TimeLimit.No_Limit : timeLimit ?? saved;
        maxLife = g.isFriend ? MatchMode.DefaultMarblesToPushOff
            : MatchMode.PushOffFor(GameGlobal.Instance.gameProgress.myProgress.data?.victoryCondition ?? 0);
        if (Enum.IsDefined(Limit))
        {
            var (seconds, low, turnwise) = ClockFor(Limit);
            remainTime = seconds;
            secsToStartFeedback = low;
            perTurn = turnwise;
            if (!g.isFriend) g.isTimePerTurn = turnwise;
        }
        if (!g.isFriend && oponent is not null && opponentConnected is not null && opponentDisconnected is not null)
        {
            opponentConnected.SetActive(false);
            opponentDisconnected.SetActive(false);
        }
        initialTime = remainTime;
        timeGO?.SetActive(remainTime != 0);
        if (time is not null) time.color = timeColor;
        WriteClock();

        foreach (var life in Lifes) life.SetActive(false);
        foreach (var k in Kills)
            if (k is not null && !k.IsDestroyed) Node.Destroy(k.Node);
        Kills.Clear();

        bc ??= Node.FindObjectOfType<BoardController>();
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        ThemeLoader.Instance.GetPrefab(ThemeLoader.ThemeItem.Marble, sync.marbleTheme, false, OnTokenTemplate);
        if (bc is not null)
        {
            turnObserver = bc.Core.SideToMove.Observe(OnTurn);
            overObserver = bc.Core.Closed.Observe(v => isGameOver = v);
            isGameOver = bc.Core.Closed.Value;
            canUpdate = bc.Core.SideToMove.Value == player;
            var opposing = Opposing(bc);
            opposingSeen = opposing.Value;
            countObserver = opposing.Observe(OnOpposingCount);
            ShowScore(opposingSeen);
        }

        bool mine = (int)player == g.myOnlinePlayer;
        if (g.isOnline && !mine)
        {
            this.RegisterListener<SynchronizePlayerTime, float>(SetTime);
            onlineTime = true;
        }
        this.RegisterListener<GamePauseEvent>(DoPause);
        this.RegisterListener<GamePauseDisconnectionEvent>(DoDisconnectionPause);
        this.RegisterListener<GameUnpauseEvent>(DoUnpause);
        registered = true;

        var social = SocialManager.Instance;
        if (view is not null) view.Configure(mine ? social.currentStore?.GetUserData() : g.oponent);
        if (oponent is null) return;
        Player? shown = mine ? social.currentStore?.GetUserData()
            : g.isOnline ? social.currentMultiplayer?.MultiplayerData.opponent
            : g.oponent;
        oponent.PopulateItem(shown);
        if (g.isFriend)
        {
            if (OpponentId is { Length: > 0 } id) social.currentMultiplayer?.SendChatMessage(PrivateChatMessage.FriendConnected, id, true);
            opponentDisconnected?.SetActive(true);
            opponentConnected?.SetActive(false);
            this.RegisterListener<ActivateOpponentConnected>(ActivateConnected);
            this.RegisterListener<ActivateOpponentConnectedResponse>(ActivateConnectedResponse);
            this.RegisterListener<DeactivateOpponentConnected>(ActivateDisconnected);
            presenceListening = true;
        }
        this.RegisterListener<OpponentEmotedEvent, int, bool>(ShowEmote);
        emoteListening = true;
    }

    /// <summary>The other side's marble count, which this panel's score follows.</summary>
    IReadOnlyObservable<short> Opposing(BoardController b) =>
        player == PlayerOrder.Player1 ? b.Core.Player2Marbles : b.Core.Player1Marbles;

    string? OpponentId => oponent?.playerRef?.playerID;

    // Tokens and score ----------------------------------------------------------------------------------------

    void OnTokenTemplate(Template? template)
    {
        if (template is null || IsDestroyed || IsDestroying || container is null) return;
        foreach (var _ in Lifes)
        {
            var token = template.Instantiate(container.Node);
            if (token?.GetComponent<PointFeedback>() is { } k) Kills.Add(k);
            else if (token is not null) Node.Destroy(token);
        }
        foreach (var k in Kills) k.Node.SetActive(false);
        for (int i = 0; i < maxLife && i < Lifes.Count; i++)
        {
            Lifes[i].SetActive(true);
            if (i < Kills.Count) Kills[i].Prepare(player == PlayerOrder.Player1);
        }
        ShowScore(opposingSeen);
    }

    void OnOpposingCount(short now)
    {
        short before = opposingSeen;
        opposingSeen = now;
        ShowScore(now);
        if (bc is null || reachedQuota) return;
        // The match core's rule: the capture that brings the other side's loss to the quota or beyond ends the game.
        if (bc.Core.WinnerOnCapture(Utils.NextPlayer(player), before, now) == player)
        {
            reachedQuota = true;
            this.RaiseEvent<GameOverEvent>();
        }
    }

    /// <summary>One token per marble the other side has lost, never more than there are slots.</summary>
    void ShowScore(short opposing)
    {
        if (opposing <= 0) return;
        int lost = MatchMode.MarblesPerSide - opposing;
        for (int i = 0; i < Kills.Count; i++)
        {
            bool on = i < lost && i < Lifes.Count;
            if (Kills[i].Node.ActiveSelf != on) Kills[i].Node.SetActive(on);
        }
    }

    /// <summary>Tokens shown now.</summary>
    public int TokensShown
    {
        get
        {
            int n = 0;
            foreach (var k in Kills) if (k.Node.ActiveSelf) n++;
            return n;
        }
    }

    // Turns ---------------------------------------------------------------------------------------------------

    void OnTurn(PlayerOrder v)
    {
        canUpdate = v == player;
        ActivatePlayerIndicator(canUpdate);
        var g = G;
        if (g.isOnline && !canUpdate && (int)v != g.myOnlinePlayer)
            SocialManager.Instance.currentMultiplayer?.SendTimeMessage(remainTime);
    }

    /// <summary>The side's turn starts (true) or ends (false); nothing once the board is over.</summary>
    public void ActivatePlayerIndicator(bool update)
    {
        if (bc is null || bc.IsDestroyed || bc.Core.Closed.Value) return;
        if (!update)
        {
            playerTurnEnd?.Play();
            return;
        }
        turn++;
        var g = G;
        if (!g.isOnline && !g.isRanked && !g.isFriend && g.isTutorial) this.RaiseEvent<TurnEvent>();
        if (perTurn) Refill();
        playerTurn?.Play();
    }

    void Refill()
    {
        lowTime = false;
        if (time is not null) time.color = timeColor;
        remainTime = initialTime;
        WriteClock();
    }

    // Clock ---------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (pause || timeGO is null || !timeGO.ActiveSelf || !canUpdate || isGameOver) return;
        remainTime -= Time.deltaTime;
        if (remainTime < 0)
        {
            remainTime = 0;
            if (perTurn)
            {
                this.RaiseEvent<NextPressedEvent>();
                // Next confirms a pending move; with none the turn passes without a move.
                if (bc is { IsDestroyed: false } b && b.Core.SideToMove.Value == player && b.Core.Pending.Value is null && b.Core.Playing is null)
                    b.PassTurn();
                Refill();
            }
            else this.RaiseEvent<GameOverEvent>();
        }
        WriteClock();
    }

    /// <summary>Shows the clock (the text only when its seconds change) and the dial; runs the low-time warning.</summary>
    void WriteClock()
    {
        if (fillImage is not null) fillImage.fillAmount = initialTime > 0 ? remainTime / initialTime : 1;
        int s = (int)MathF.Ceiling(remainTime);
        if (s == shownSeconds) return;
        shownSeconds = s;
        if (time is not null) time.text = ClockText(s);
        int seconds = s % 60;
        if (s == secsToStartFeedback && !lowTime)
        {
            feedbacksBox?.Play();
            lastSec = seconds;
            lowTime = true;
        }
        else if (lowTime && seconds != lastSec)
        {
            feedbacks?.Play();
            lastSec = seconds;
        }
    }

    /// <summary>The clock text now.</summary>
    public string GetTime() => ClockText((int)MathF.Ceiling(remainTime));

    static readonly string[] clockTexts = new string[15 * 60 + 1];

    /// <summary>"MM : SS" for whole seconds (kept once made, so the running clock builds no text).</summary>
    public static string ClockText(int s)
    {
        if (s < 0) s = 0;
        if (s < clockTexts.Length && clockTexts[s] is { } cached) return cached;
        int minutes = s / 60, seconds = s % 60;
        var text = string.Create(CultureInfo.InvariantCulture, $"{(minutes < 10 ? "0" : "")}{minutes} : {(seconds < 10 ? "0" : "")}{seconds}");
        if (s < clockTexts.Length) clockTexts[s] = text;
        return text;
    }

    /// <summary>Ends the low-time warning and its colour.</summary>
    public void revertFeedbacks()
    {
        lowTime = false;
        if (time is not null) time.color = timeColor;
    }

    /// <summary>The opponent's clock as their device sends it; a negative, endless or more-than-full clock is refused.</summary>
    public void SetTime(float t)
    {
        if (!float.IsFinite(t) || t < 0 || initialTime <= 0 || t > initialTime)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "A clock of {0} s from the opponent is refused (the full clock is {1} s)", t, initialTime));
            return;
        }
        remainTime = t;
        WriteClock();
    }

    // Pause ---------------------------------------------------------------------------------------------------

    /// <summary>Pauses, except in a real-time match outside a disconnection (the opponent's clock does not stop).</summary>
    public void DoPause()
    {
        var g = G;
        if (!g.isOnline || g.isDisconection) pause = true;
    }

    public void DoDisconnectionPause() => pause = true;

    public void DoUnpause() => pause = false;

    public void DoPauseUnpause()
    {
        if (pause) DoUnpause();
        else DoPause();
    }

    public void OnAlertConfirm()
    {
        this.UnregisterListener<TurnEvent>(OnAlertConfirm);
        this.RaiseEvent<GameUnpauseEvent>();
    }

    // Friend presence, emotes, profile ------------------------------------------------------------------------

    public void ActivateConnected()
    {
        if (!G.isFriend) return;
        if (OpponentId is { Length: > 0 } id) SocialManager.Instance.currentMultiplayer?.SendChatMessage(PrivateChatMessage.FriendConToo, id, true);
        opponentConnected?.SetActive(true);
        opponentDisconnected?.SetActive(false);
    }

    public void ActivateConnectedResponse()
    {
        if (!G.isFriend) return;
        opponentConnected?.SetActive(true);
        opponentDisconnected?.SetActive(false);
    }

    public void ActivateDisconnected()
    {
        if (!G.isFriend) return;
        opponentConnected?.SetActive(false);
        opponentDisconnected?.SetActive(true);
    }

    /// <summary>The emote bubble key of an emote number.</summary>
    public static string EmotePrefabKey(int emote) => string.Format(CultureInfo.InvariantCulture, "EmotePrefab{0:000}", emote);

    /// <summary>Shows an emote bubble over the panel (with its background for the opponent's); numbers outside 1 to 5 are ignored.</summary>
    public void ShowEmote(int emoteID, bool isOpponent)
    {
        if (emoteID is < 1 or > EmoteCount)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Emote {0} is not one of the game's emotes; ignored", emoteID));
            return;
        }
        G.LoadAsset<Template>(EmotePrefabKey(emoteID), template =>
        {
            if (template is null || IsDestroyed || IsDestroying || emoteAnchor is null || emoteAnchor.IsDestroyed) return;
            Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "EmoteID: {0}", emoteID));
            var bubble = template.Instantiate(emoteAnchor);
            if (bubble?.GetComponent<InGameEmote>() is not { } emote) return;
            emote.BG?.SetActive(isOpponent);
            emote.ShowEmoteAnim();
        });
    }

    public void ShowPlayerEmote(int emoteID) => ShowEmote(emoteID, false);

    public void OpenProfilePopUp()
    {
        var g = G;
        if (g.isOnline || g.isFriend || g.isRanked) this.RaiseEvent<OpenPopUpProfile>();
    }

    protected override void OnDestroy()
    {
        turnObserver?.Dispose();
        overObserver?.Dispose();
        countObserver?.Dispose();
        turnObserver = overObserver = countObserver = null;
        if (registered)
        {
            this.UnregisterListener<GamePauseEvent>(DoPause);
            this.UnregisterListener<GamePauseDisconnectionEvent>(DoDisconnectionPause);
            this.UnregisterListener<GameUnpauseEvent>(DoUnpause);
            this.UnregisterListener<TurnEvent>(OnAlertConfirm);
        }
        if (onlineTime) this.UnregisterListener<SynchronizePlayerTime, float>(SetTime);
        if (emoteListening) this.UnregisterListener<OpponentEmotedEvent, int, bool>(ShowEmote);
        if (presenceListening)
        {
            this.UnregisterListener<ActivateOpponentConnected>(ActivateConnected);
            this.UnregisterListener<ActivateOpponentConnectedResponse>(ActivateConnectedResponse);
            this.UnregisterListener<DeactivateOpponentConnected>(ActivateDisconnected);
        }
        registered = onlineTime = emoteListening = presenceListening = false;
    }
}

/// <summary>One marble token of a side panel: two looks (the side's colours) and its disappearance.</summary>
public class PointFeedback : Component
{
    public Node? P1;
    public Node? P2;
    public FeedbackPlayer? feedback;

    /// <summary>A token on Player1's panel looks like a Player2 marble (the marble it pushed off), and the reverse.</summary>
    public void Prepare(bool isPlayer1)
    {
        P2?.SetActive(isPlayer1);
        P1?.SetActive(!isPlayer1);
    }

    public void Disapear() => feedback?.Play();
}
