using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Inputs;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI;

/// <summary>
/// The single modal pop-up host of a scene. Requesters raise a request event with a text they have already
/// localised, listen for the answer events themselves, and the host shows the message, the question, the
/// information, the banners and the end-of-game panels. It keeps no queue: a new request replaces what is shown.
/// </summary>
/// <remarks>
/// A question replaced by a newer one loses its answer listeners and its back action, so a later answer never
/// runs the old requester's action; a pop-up requested from an answer handler stays shown; closing the
/// information removes only a back action pushed since it was shown. The host's labels show texts as plain
/// text, so names from other players cannot style themselves.
/// </remarks>
public abstract class PopUpMenu_parent : Component
{
    public const string GameSceneName = GameScenes.GameScene;
    public const float InteractionDelay = 0.25f;

    public string WinString = "[PL] Wins!!";

    public Label? text;
    public Label? winText, drawText, turnText;
    /// <summary>The label of the information panel.</summary>
    public Label? infoText;

    public Node? popUpInfo, popUp, win, draw, begin, turn, playAgain;
    public Node? YesObj, NoObj, ConfirmObj, ContinueWinObj, ContinueDrawObj;

    public FeedbackPlayer? mainMenu, restartGame, winFeedback, beginFeedback, turnFeedback, drawFeedback, Open, Close;

    /// <summary>The friend-challenge pop-up's entry: takes the friend's id.</summary>
    public Action<string>? PopUpFriendGame;

    public bool inside;
    public float nextInteraction;

    bool registered, friendRegistered;

    /// <summary>Counts the shows: an answer whose handlers showed a new pop-up does not close it.</summary>
    int shown;

    /// <summary>The answer listeners that belong to the question on screen (dropped if a new request replaces it).</summary>
    readonly List<(Type answer, Action listener)> owned = new();

    /// <summary>The back stack's depth after the host pushed its own back action for the question on screen; -1 when none.</summary>
    int pushedDepth = -1;

    /// <summary>The back stack's depth when the information was shown; -1 while it is not.</summary>
    int infoDepth = -1;

    protected override void Awake() => SetUp();

    /// <summary>Binds the buttons, hears the requests, hides itself.</summary>
    protected virtual void SetUp()
    {
        PrepareButtons();
        this.RegisterListener<PopUpHideEvent>(Hide);
        this.RegisterListener<ShowPopUpNoAction, string>(Show);
        this.RegisterListener<ShowPopUpOK, string>(ShowOk);
        this.RegisterListener<ShowPopUpInfo, string>(ShowInfo);
        this.RegisterListener<HidePopUpInfo>(HideInfo);
        this.RegisterListener<ShowPopUpYesNo, string>(ShowYesNo);
        this.RegisterListener<ShowWinPanelEvent, string, string, bool>(ShowWinPanel);
        this.RegisterListener<ShowDrawPanelEvent>(ShowDrawPanel);
        this.RegisterListener<ShowBeginEvent>(ShowBegin);
        this.RegisterListener<StartTurnEvent, string>(ShowTurn);
        registered = true;
        if (EngineLoop.Current.Scenes.ActiveScene.Name != GameSceneName)
        {
            this.RegisterListener<OnFriendGame, string, int>(OnFriendChallenge);
            this.RegisterListener<AsyncGameReceived, string>(OnAsyncGameReceived);
            this.RegisterListener<OnFriendGameAccepted>(OnFriendChallengeClose);
            this.RegisterListener<OnFriendGameCanceled>(OnFriendChallengeClose);
            friendRegistered = true;
        }
        foreach (var l in new[] { text, winText, drawText, turnText, infoText })
            if (l is not null) l.richText = false;
        Node.SetActive(false);
        Hide();
        if (Open is not null) Open.Initialize();
        if (Close is not null) Close.Initialize();
    }

    protected abstract void PrepareButtons();

    protected override void OnDestroy()
    {
        if (registered)
        {
            this.UnregisterListener<PopUpHideEvent>(Hide);
            this.UnregisterListener<ShowPopUpNoAction, string>(Show);
            this.UnregisterListener<ShowPopUpOK, string>(ShowOk);
            this.UnregisterListener<ShowPopUpInfo, string>(ShowInfo);
            this.UnregisterListener<HidePopUpInfo>(HideInfo);
            this.UnregisterListener<ShowPopUpYesNo, string>(ShowYesNo);
            this.UnregisterListener<ShowWinPanelEvent, string, string, bool>(ShowWinPanel);
            this.UnregisterListener<ShowDrawPanelEvent>(ShowDrawPanel);
            this.UnregisterListener<ShowBeginEvent>(ShowBegin);
            this.UnregisterListener<StartTurnEvent, string>(ShowTurn);
        }
        if (friendRegistered)
        {
            this.UnregisterListener<OnFriendGame, string, int>(OnFriendChallenge);
            this.UnregisterListener<AsyncGameReceived, string>(OnAsyncGameReceived);
            this.UnregisterListener<OnFriendGameAccepted>(OnFriendChallengeClose);
            this.UnregisterListener<OnFriendGameCanceled>(OnFriendChallengeClose);
        }
    }

    // Showing ------------------------------------------------------------------------------------------------

    static void Set(Node? n, bool on) => n?.SetActive(on);

    /// <summary>Switches the host on; the open feedback plays when it was hidden (or always).</summary>
    protected void ShowHost(bool openAlways = false)
    {
        bool wasHidden = !Node.ActiveSelf;
        Node.SetActive(true);
        shown++;
        if ((wasHidden || openAlways) && Open is not null) Open.Play();
    }

    protected void Wait()
    {
        inside = true;
        nextInteraction = Time.time + InteractionDelay;
        OnWaiting();
    }

    /// <summary>A pop-up that waits for an answer is now on screen.</summary>
    protected virtual void OnWaiting() { }

    public void Show(string message)
    {
        ShowHost();
        Set(popUp, true);
        Set(draw, false);
        Set(win, false);
        Set(begin, false);
        Set(turn, false);
        Set(ConfirmObj, false);
        Set(YesObj, false);
        Set(NoObj, false);
        if (text is not null) text.text = message ?? "";
    }

    public void ShowOk(string message)
    {
        TakeOverQuestion();
        Node.SetActive(true);
        shown++;
        Set(popUp, true);
        Set(draw, false);
        Set(win, false);
        Set(begin, false);
        Set(turn, false);
        Set(ConfirmObj, true);
        Set(YesObj, false);
        Set(NoObj, false);
        if (text is not null) text.text = message ?? "";
        Wait();
        OnShownQuestion();
        Open?.Play();
    }

    public void ShowYesNo(string message)
    {
        TakeOverQuestion();
        PushOwnBackAction();
        ShowHost();
        Set(popUp, true);
        Set(ConfirmObj, false);
        Set(YesObj, true);
        Set(NoObj, true);
        if (text is not null) text.text = message ?? "";
        Wait();
        OnShownQuestion();
    }

    public void ShowInfo(string message)
    {
        Log.Diagnostic("Enter show info with text " + message);
        infoDepth = BackDepth();
        ShowHost();
        Set(popUpInfo, true);
        if (infoText is not null) infoText.text = message ?? "";
        if (popUpInfo?.GetComponentInChildren<CustomButton>(includeInactive: true) is { } button)
            button.Node.SetActive(message != "Account_Being_Deleted");
    }

    public void ShowWinPanel(string opponent, string player, bool won)
    {
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Opponent {0}, player {1}, winner is player? {2}", opponent, player, won));
        ShowHost();
        Node.SetActive(true);
        Set(popUp, false);
        Set(draw, false);
        Set(win, true);
        Set(begin, false);
        Set(turn, false);
        Set(ContinueWinObj, false);
        var t = GameGlobal.Instance.translate;
        // The opponent's name when the id is the match opponent's (the id itself otherwise).
        var rival = GameGlobal.Instance.global.oponent;
        var opponentName = rival is not null && rival.playerID == opponent && !string.IsNullOrEmpty(rival.playerName) ? rival.playerName : opponent ?? "";
        var name = won ? t.Localize("SP_Player") ?? "" : opponentName;
        if (winText is not null) winText.text = (t.Localize("Game_Win") ?? "").Replace("%PLAYER%", name);
        var local = SocialManager.Instance.currentStore?.GetUserData();
        win?.GetComponentInChildren<PopUpWinner>(includeInactive: true)?.ShowWinnerStandalone(GameGlobal.Instance.global.oponent, local, won);
    }

    public void ShowDrawPanel()
    {
        ShowHost();
        Set(popUp, false);
        Set(draw, true);
        Set(win, false);
        Set(begin, false);
        Set(turn, false);
        Set(ContinueDrawObj, false);
    }

    public void ShowBegin()
    {
        ShowHost();
        Set(popUp, false);
        Set(draw, false);
        Set(win, false);
        Set(begin, true);
        Set(turn, false);
        if (beginFeedback is null) Invoke(nameof(HideBegin), 2f);
        else beginFeedback.Play();
    }

    public void ShowTurn(string name)
    {
        ShowHost();
        Set(popUp, false);
        Set(draw, false);
        Set(win, false);
        Set(begin, false);
        Set(turn, true);
        var t = GameGlobal.Instance.translate;
        string s = name switch
        {
            "Your" => t.Localize("ID_YourTurn") ?? "",
            "Opponent" => t.Localize("ID_OponentTurn") ?? "",
            _ => (t.Localize("Game_Turn") ?? "").Replace("%PLAYER%", name ?? ""),
        };
        if (turnText is not null) turnText.text = s;
        if (turnFeedback is not null) turnFeedback.Play();
    }

    public void ShowPlayAgain()
    {
        bool wasHidden = !Node.ActiveSelf;
        Set(popUp, false);
        Set(playAgain, true);
        if (draw is { ActiveSelf: true }) Set(ContinueDrawObj, false);
        else Set(ContinueWinObj, false);
        Wait();
        OnShownQuestion();
        if (wasHidden) Open?.Play();
    }

    public void ShowContinue()
    {
        Set(ContinueWinObj, true);
        Set(ContinueDrawObj, true);
        inside = true;
        OnWaiting();
    }

    public void HideBegin()
    {
        HideBanners();
        this.RaiseEvent<GameBeginEvent>();
    }

    public void HideTurn()
    {
        HideBanners();
        this.RaiseEvent<TurnEvent>();
    }

    public void HideTurnEnd() => this.RaiseEvent<TurnEvent>();

    void HideBanners()
    {
        Set(popUp, false);
        Set(draw, false);
        Set(win, false);
        Set(begin, false);
        Set(turn, false);
        Hide();
    }

    public void OnFriendChallenge(string id, int gameMode)
    {
        if (!Node.ActiveSelf) Open?.Play();
        Log.Info("FriendMatch");
        Node.SetActive(true);
        PopUpFriendGame?.Invoke(id);
    }

    /// <summary>A friend's challenge that came as a room event: the challenge pop-up shows it, inside the host.</summary>
    public void OnAsyncGameReceived(string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        if (!Node.ActiveSelf) Open?.Play();
        Node.SetActive(true);
        PopUpFriendGame?.Invoke(id);
    }

    public void OnFriendChallengeClose() => Node.SetActive(false);

    public void OnAdFail(string message) => Log.Error(message);

    // Answers ------------------------------------------------------------------------------------------------

    public void OnNo() => Answer<PopUpNoEvent>(popBack: true, reinitialiseClose: true);

    public void OnYes() => Answer<PopUpYesEvent>(popBack: true);

    public void OnConfirm() => Answer<PopUpConfirmEvent>(popBack: false);

    protected void Answer<E>(bool popBack, bool reinitialiseClose = false) where E : GameEvent
    {
        if (popBack && pushedDepth >= 0)
        {
            pushedDepth = -1;
            this.RaiseEvent<PopBackActionEvent>();
        }
        owned.Clear();
        int before = shown;
        this.RaiseEvent<E>();
        // An answer handler that asked for a new pop-up keeps it on screen.
        if (shown != before) return;
        if (reinitialiseClose) Close?.Initialize();
        CloseHost();
    }

    /// <summary>Plays the close feedback, then hides (at once without one).</summary>
    protected void CloseHost()
    {
        if (Close is null)
        {
            Hide();
            inside = false;
            return;
        }
        Close.onComplete.RemoveAllListeners();
        int at = shown;
        Close.onComplete.AddListener(() =>
        {
            if (shown != at) return;
            Hide();
            inside = false;
        });
        Close.Play();
    }

    public void HideInfo()
    {
        if (Close is not null)
        {
            Close.onComplete.RemoveAllListeners();
            Close.onComplete.AddListener(() =>
            {
                Set(popUpInfo, false);
                Hide();
            });
            Close.Play();
        }
        else
        {
            Set(popUpInfo, false);
            Hide();
        }
        // Only a back action pushed after the information was shown belongs to it.
        if (infoDepth >= 0 && BackDepth() > infoDepth) this.RaiseEvent<PopBackActionEvent>();
        infoDepth = -1;
    }

    public void PlayAgainConfirmed()
    {
        restartGame?.Play();
        inside = false;
    }

    public void PlayAgainCanceled()
    {
        inside = false;
        mainMenu?.Play();
    }

    public virtual void Hide()
    {
        Node.SetActive(false);
        Set(popUp, false);
        Set(draw, false);
        Set(win, false);
        Set(begin, false);
        inside = false;
    }

    // Replaced questions --------------------------------------------------------------------------------------

    /// <summary>
    /// Before a question is shown: the question on screen, if any, loses its answer listeners and the back
    /// action the host pushed for it (when that is still the top one).
    /// </summary>
    protected void TakeOverQuestion()
    {
        if (owned.Count > 0)
        {
            var current = AnswerListeners();
            foreach (var (answer, listener) in owned)
                if (current.Contains((answer, listener))) Unregister(answer, listener);
        }
        owned.Clear();
        if (pushedDepth >= 0 && BackDepth() == pushedDepth) this.RaiseEvent<PopBackActionEvent>();
        pushedDepth = -1;
    }

    /// <summary>After a question is shown: every answer listener present now is this question's.</summary>
    protected void OnShownQuestion()
    {
        owned.Clear();
        owned.AddRange(AnswerListeners());
    }

    static List<(Type, Action)> AnswerListeners()
    {
        var list = new List<(Type, Action)>();
        foreach (var l in GameEventUtils.ListenersOf<PopUpYesEvent>()) list.Add((typeof(PopUpYesEvent), l));
        foreach (var l in GameEventUtils.ListenersOf<PopUpNoEvent>()) list.Add((typeof(PopUpNoEvent), l));
        foreach (var l in GameEventUtils.ListenersOf<PopUpConfirmEvent>()) list.Add((typeof(PopUpConfirmEvent), l));
        foreach (var l in GameEventUtils.ListenersOf<PopUpGiveUpEvent>()) list.Add((typeof(PopUpGiveUpEvent), l));
        foreach (var l in GameEventUtils.ListenersOf<PopUpRetryEvent>()) list.Add((typeof(PopUpRetryEvent), l));
        return list;
    }

    void Unregister(Type answer, Action listener)
    {
        if (answer == typeof(PopUpYesEvent)) this.UnregisterListener<PopUpYesEvent>(listener);
        else if (answer == typeof(PopUpNoEvent)) this.UnregisterListener<PopUpNoEvent>(listener);
        else if (answer == typeof(PopUpConfirmEvent)) this.UnregisterListener<PopUpConfirmEvent>(listener);
        else if (answer == typeof(PopUpGiveUpEvent)) this.UnregisterListener<PopUpGiveUpEvent>(listener);
        else if (answer == typeof(PopUpRetryEvent)) this.UnregisterListener<PopUpRetryEvent>(listener);
    }

    static int BackDepth() => InputManager.Instance.BackActionCount;

    /// <summary>Whether the host is on screen.</summary>
    public bool IsShown => !IsDestroyed && Node.ActiveSelf;

    /// <summary>Pushes the host's No as the back action of the question about to be shown.</summary>
    protected void PushOwnBackAction()
    {
        this.RaiseEvent<PushBackActionEvent, Action>(OnNo);
        pushedDepth = BackDepth();
    }
}
