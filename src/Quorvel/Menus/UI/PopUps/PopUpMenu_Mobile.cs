/*
 * Adds a give-up and a retry question to the modal pop-up host, each with its own buttons under
 * the shared message text. A request event runs ShowQuestion, which drops the previous question,
 * registers the new answer handlers and shows the host. A button then goes through Answer, whose
 * event reaches the handler that leaves the match or stays. The win and draw buttons call their
 * handlers directly, without an event.
 */
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Menus.UI.MainMenu.Mobile;

namespace Quorvel.Menus.UI;

/// <summary>
/// The touch pop-up host: adds the give-up and retry questions, leaves the match from the win and draw panels,
/// and sets up the menu's small pop-ups (language, privacy, rules and credits).
/// </summary>
public class PopUpMenu_Mobile : PopUpMenu_parent
{
    public CustomButton? Yes, No, YesPlayAgain, NoPlayAgain, Confirm, ContinueWin, ContinueDraw;
    public CustomButton? GiveUp, GiveUpPopUpYes, GiveUpPopUpNo, RetryYes, RetryNo, Retry, RetryWin;

    public PopUpLanguage? languagesObj;
    /// <summary>The in-match disconnection pop-up (the game scene's host has one).</summary>
    public PopUpDisconnected? disconnectedPopUp;
    public MenusIDFA? idfa;
    public MenusRules? rulesPanel, creditsPanel;
    public FortuneWheel? wheel;
    public DailyRewards? rewards;
    public RewardPreview? rewardPreview;
    public Node? leaveFriendMatch, retryChallenge;

    bool questionsRegistered;

    protected override void SetUp()
    {
        base.SetUp();
        this.RegisterListener<ShowPopUpGiveUp, string>(ShowGiveUp);
        this.RegisterListener<ShowPopUpRetry, string>(ShowRetry);
        questionsRegistered = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // SetUp raises the flag last, so a host destroyed before that does not unregister
        // listeners it never added.
        if (!questionsRegistered) return;
        this.UnregisterListener<ShowPopUpGiveUp, string>(ShowGiveUp);
        this.UnregisterListener<ShowPopUpRetry, string>(ShowRetry);
    }

    protected override void PrepareButtons()
    {
        Bind(Yes, OnYes);
        Bind(GiveUpPopUpYes, OnYes);
        Bind(RetryYes, OnYes);
        Bind(No, OnNo);
        Bind(GiveUpPopUpNo, OnNo);
        Bind(RetryNo, OnNo);
        Bind(Confirm, OnConfirm);
        Bind(YesPlayAgain, PlayAgainConfirmed);
        Bind(NoPlayAgain, PlayAgainCanceled);
        Bind(ContinueDraw, BackToMainConfirmed);
        Bind(ContinueWin, BackToMainConfirmed);
        // RetryWin restarts at once, while Retry raises PopUpRetryEvent and reaches RetryMatch
        // only through the listener that ShowRetry added.
        Bind(RetryWin, RetryMatch);
        Bind(GiveUp, OnGiveUp);
        Bind(Retry, OnRetry);

        disconnectedPopUp?.OnAwake();
        disconnectedPopUp?.Node.Parent?.SetActive(false);
        languagesObj?.OnAwake();
        idfa?.OnAwake();
        wheel?.OnAwake();
        rewards?.OnAwake();
        rewardPreview?.OnAwake();
        rulesPanel?.OnAwake();
        creditsPanel?.OnAwake();
        foreach (var c in new Component?[] { idfa, languagesObj, wheel, rewards, rewardPreview, rulesPanel, creditsPanel })
        {
            // Each small pop-up lives under a parent of its own that it shows and hides with itself.
            c?.Node.SetActive(false);
            c?.Node.Parent?.SetActive(false);
        }
        leaveFriendMatch?.SetActive(false);
        retryChallenge?.SetActive(false);
    }

    static void Bind(CustomButton? b, Action a) => b?.onClick.AddListener(a);

    /// <summary>The give-up question of a friend match: give up, leave for now (Yes) or stay (No).</summary>
    public void ShowGiveUp(string message) => ShowQuestion(message, leaveFriendMatch,
        () =>
        {
            this.RegisterListener<PopUpGiveUpEvent>(GiveUpMatchAndReturn);
            this.RegisterListener<PopUpNoEvent>(BackToMainCanceled);
            this.RegisterListener<PopUpYesEvent>(BackToMainConfirmed);
        });

    /// <summary>The retry question of a challenge: retry, leave (Yes) or stay (No).</summary>
    public void ShowRetry(string message) => ShowQuestion(message, retryChallenge,
        () =>
        {
            this.RegisterListener<PopUpRetryEvent>(RetryMatch);
            this.RegisterListener<PopUpNoEvent>(BackToMainCanceled);
            this.RegisterListener<PopUpYesEvent>(BackToMainConfirmed);
        });

    void ShowQuestion(string message, Node? panel, Action listen)
    {
        // Runs before listen() because both questions share BackToMainConfirmed and
        // BackToMainCanceled: done afterwards, replacing one question with the other could
        // unregister the handlers just added.
        TakeOverQuestion();
        listen();
        // If the push takes the back stack from 1 to 2, pushedDepth becomes 2; a replacing
        // question pops it only while the depth is still 2, so an action pushed on top stays.
        PushOwnBackAction();
        ShowHost();
        // The question's text is the message panel's; its buttons replace the panel's own.
        popUp?.SetActive(true);
        YesObj?.SetActive(false);
        NoObj?.SetActive(false);
        ConfirmObj?.SetActive(false);
        leaveFriendMatch?.SetActive(panel == leaveFriendMatch);
        retryChallenge?.SetActive(panel == retryChallenge);
        if (text is not null) text.text = message ?? "";
        Wait();
        // Comes after listen(), so the handlers just added are recorded as this question's and a
        // later question can drop them.
        OnShownQuestion();
    }

    /// <summary>
    /// Pops the host's back action if one is recorded, then raises the event that runs
    /// GiveUpMatchAndReturn; the host closes unless a handler showed a new pop-up.
    /// </summary>
    public void OnGiveUp() => Answer<PopUpGiveUpEvent>(popBack: true);

    public void OnRetry() => Answer<PopUpRetryEvent>(popBack: true);

    /// <summary>
    /// Answer forgets the recorded listeners without unregistering them, so every outcome calls
    /// this; otherwise the next Yes or No would run the match handlers again. It covers both
    /// questions, whichever was shown.
    /// </summary>
    void RemoveMatchListeners()
    {
        this.UnregisterListener<PopUpNoEvent>(BackToMainCanceled);
        this.UnregisterListener<PopUpYesEvent>(BackToMainConfirmed);
        this.UnregisterListener<PopUpGiveUpEvent>(GiveUpMatchAndReturn);
        this.UnregisterListener<PopUpRetryEvent>(RetryMatch);
    }

    static void LeaveGame() => SocialManager.Instance.currentMultiplayer?.LeaveGame();

    public void BackToMainConfirmed()
    {
        RemoveMatchListeners();
        LeaveGame();
        mainMenu?.Play();
    }

    public void GiveUpMatchAndReturn()
    {
        RemoveMatchListeners();
        LeaveGame();
        mainMenu?.Play();
    }

    public void RetryMatch()
    {
        GameGlobal.Instance.global.retryClicked = true;
        RemoveMatchListeners();
        LeaveGame();
        restartGame?.Play();
    }

    public void BackToMainCanceled() => RemoveMatchListeners();

    /// <summary>
    /// The base hides only its own panels; without this, a later ShowYesNo could bring the host
    /// back with these buttons still on.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        leaveFriendMatch?.SetActive(false);
        retryChallenge?.SetActive(false);
    }
}
