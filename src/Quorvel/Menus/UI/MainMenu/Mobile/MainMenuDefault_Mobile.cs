using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Inputs;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The home panel, the footer's Main tab and the bottom of the back stack (the exit question). Its play
/// button leads through the game-mode panel and the computer's level to a game; the second main button leads
/// to the challenge path; a third starts a game for two players on one device. It answers every
/// <see cref="ToGameEvent"/> by starting the match.
/// </summary>
public class MainMenuDefault_Mobile : MainMenuPanel_Mobile
{
    public CustomButton? playSolo;
    public CustomButton? multiplayer;
    /// <summary>Two players on one device.</summary>
    public CustomButton? playLocal;
    public CustomButton? wheel, rewards;
    /// <summary>The footer whose icon the challenges button takes (found in the scene when not set).</summary>
    public FooterController? footer;

    const int RagePenalty = 20;
    const int MaxElo = (1 << 30) - 1;

    bool modeListening, exitListening, starting;

    static GlobalVariables Global => GameGlobal.Instance.global;
    static DTOGameProgress Progress => GameGlobal.Instance.gameProgress.myProgress;
    static DTOGameProgress.SaveData Data => Progress.data ??= new DTOGameProgress.SaveData();

    protected override void SetListeners()
    {
        this.RegisterListener<ObtainedDailyRoulette>(OnRouletteObtained);
        this.RegisterListener<OpenMainMenuDefaultMobileEvent>(OnOpen);
        this.RegisterListener<CloseMainMenuDefaultMobileEvent>(OnClose);
        this.RegisterListener<ToGameEvent>(OnStartGame);
    }

    protected override void RemoveListeners()
    {
        this.UnregisterListener<ObtainedDailyRoulette>(OnRouletteObtained);
        this.UnregisterListener<OpenMainMenuDefaultMobileEvent>(OnOpen);
        this.UnregisterListener<CloseMainMenuDefaultMobileEvent>(OnClose);
        this.UnregisterListener<ToGameEvent>(OnStartGame);
        StopModeListeners();
        StopExitListeners();
    }

    protected override void OnAwake()
    {
        RankedLeavePenalty();
        Global.aiDifficulty = 3;
        playSolo?.onClick.AddListener(OnPlaySolo);
        playLocal?.onClick.AddListener(OnPlayLocal);
        this.RaiseEvent<ClearBackActionEvent>();
        this.RaiseEvent<PushBackActionEvent, Action>(ExitGame);
        RelabelChallenges();
        // The wheel and the chest show only while they have something to give.
        wheel?.Node.SetActive(RewardValues.WheelShown);
        rewards?.Node.SetActive(RewardValues.ChestShown);
    }

    /// <summary>A ranked game left without its end being booked costs rating (saved with the next save).</summary>
    void RankedLeavePenalty()
    {
        var sync = Progress.syncData;
        if (sync.isInRanked)
        {
            Log.Error("Rage Quit In Ranked");
            sync.elo = Math.Clamp(sync.elo - RagePenalty, 0, MaxElo);
            sync.isInRanked = false;
        }
        try
        {
            var store = SocialManager.Instance.currentStore ?? throw new InvalidOperationException("no store");
            store.SetLeaderboard(sync.elo);
            var user = store.GetUserData() ?? throw new InvalidOperationException("no user record");
            user.elo = sync.elo;
        }
        catch (Exception)
        {
            Log.Error("Problem updating the leaderboard");
        }
    }

    /// <summary>The second main button leads to the challenge path, with the footer's challenge icon.</summary>
    void RelabelChallenges()
    {
        if (multiplayer is null) return;
        // Its first text label (the icon is a label of the icon font, named "Image").
        if (multiplayer.GetComponentsInChildren<Label>(includeInactive: true).FirstOrDefault(l => l.Node.Name != "Image") is { } label)
        {
            // A label not localised yet takes the new key when it is; one localised already changes it now.
            var forced = label.GetComponent<ForceID>();
            if (forced is not null) forced.id = TranslationKeys.Menu_Challenges;
            if (label.GetComponent<localizeTMPText>() is { } localizer) localizer.SetId(TranslationKeys.Menu_Challenges);
            else if (forced is null) label.text = GameGlobal.Instance.translate.Localize(TranslationKeys.Menu_Challenges) ?? "";
        }
        footer ??= Node.FindObjectOfType<FooterController>(includeInactive: true);
        if (footer?.GetIcon(2) is { } glyph && multiplayer.Node.Find("Image")?.GetComponent<Label>() is { } image) image.text = glyph;
        multiplayer.onClick.RemoveAllListeners();
        multiplayer.onClick.AddListener(ToChallenges);
    }

    public override void Open(bool v) => Show(v);

    public void OnOpen() => Open(true);

    public void OnClose() => Open(false);

    public void ToChallenges() => this.RaiseEvent<OpenMainMenuFooterMobileEvent, int>((int)FooterTab.Challenge);

    public void OnRouletteObtained() => wheel?.onClick.RemoveAllListeners();

    public void OpenWheel() => this.RaiseEvent<OpenRoulette>();

    public void OpenDailyRewards() => this.RaiseEvent<OnDailyRewardOpen>();

    // Against the computer -----------------------------------------------------------------------------------

    public void OnPlaySolo()
    {
        var d = Data;
        d.victoryCondition = 0;
        d.timeLimit = 1;
        d.difficulty = 2;
        var g = Global;
        g.myOnlinePlayer = 0;
        g.isFriend = false;
        g.isRanked = false;
        g.isOnline = false;
        g.puzzleType = 0;
        g.puzzleIndex = 0;
        g.newAI = true;
        // The template placers leave the set-up alone, so a game on one device must not carry over.
        g.islocal = false;
        g.isAI = true;
        ListenForMode(ToSoloGame);
        this.RaiseEvent<OpenMainMenuGamemodeMobileEvent>();
    }

    /// <summary>Two players on one device: the same game-mode panel, without the computer's level.</summary>
    public void OnPlayLocal()
    {
        var d = Data;
        d.victoryCondition = 0;
        d.timeLimit = 1;
        var g = Global;
        g.myOnlinePlayer = 0;
        g.initialPlayer = 0;
        g.isFriend = false;
        g.isRanked = false;
        g.isOnline = false;
        g.puzzleType = 0;
        g.puzzleIndex = 0;
        g.newAI = false;
        g.islocal = true;
        g.isAI = false;
        g.aiDifficulty = 3;
        ListenForMode(ToLocalGame);
        this.RaiseEvent<OpenMainMenuGamemodeMobileEvent>();
    }

    /// <summary>Listens for the chosen mode; each listener is registered once, however often the panel opens.</summary>
    void ListenForMode(Action onSelected)
    {
        StopModeListeners();
        this.RegisterListener<GameModeSelected>(onSelected);
        this.RegisterListener<CloseMainMenuGamemodeMobileEvent>(OnModeClose);
        modeListening = true;
    }

    void StopModeListeners()
    {
        if (!modeListening) return;
        modeListening = false;
        this.UnregisterListener<GameModeSelected>(ToSoloGame);
        this.UnregisterListener<GameModeSelected>(ToMPGame);
        this.UnregisterListener<GameModeSelected>(ToLocalGame);
        this.UnregisterListener<CloseMainMenuGamemodeMobileEvent>(OnModeClose);
    }

    public void OnModeClose() => StopModeListeners();

    public void ToSoloGame()
    {
        StopModeListeners();
        this.RaiseEvent<GameSelectedEvent, string>("Single");
        ToGame();
    }

    public void ToLocalGame()
    {
        StopModeListeners();
        this.RaiseEvent<GameSelectedEvent, string>("Local");
        SaveAndUpload();
        this.RaiseEvent<ToGameEvent>();
    }

    void ToGame()
    {
        Progress.syncData.SinglePlayerGames++;
        SaveAndUpload();
        Log.Error(string.Format(CultureInfo.InvariantCulture, "is single? {0}, Ai difficulty {1}", !Global.isOnline, Global.aiDifficulty));
        this.RaiseEvent<ToGameEvent>();
    }


    /// <summary>Any road into a match ends here: the match starts once, whoever raised the event.</summary>
    public void OnStartGame()
    {
        if (starting) return;
        starting = true;
        Global.shownGMVideo = false;
        // The match loader takes over: the versus screen, then the game scene.
        GameScenes.ToMatch();
    }

    // Online (no control starts it in this build) -------------------------------------------------------------

    public void OnMultiplayerSolo()
    {
        if (!HasConnection()) return;
        var g = Global;
        var d = Data;
        d.victoryCondition = 0;
        d.timeLimit = 1;
        g.isFriend = false;
        g.isRanked = false;
        g.isOnline = true;
        g.puzzleType = 0;
        g.puzzleIndex = 0;
        g.newAI = false;
        g.islocal = false;
        g.isTutorialGame = !Progress.syncData.tutorialDone;
        ListenForMode(ToMPGame);
        this.RaiseEvent<OpenMainMenuGamemodeMobileEvent>();
    }

    public void ToMPGame()
    {
        StopModeListeners();
        if (Global.isTutorialGame)
        {
            Log.Error("Reach is tutorial game");
            OnOnlineGameFinded();
            return;
        }
        this.RaiseEvent<GameSelectedEvent, string>("Multi");
        var social = SocialManager.Instance;
        if (social.IsMultiplayerConnected()) social.SearchGame(OnOnlineGameFinded, OnOnlineGameFailed);
        else this.RaiseEvent<ShowPopUpInfo, string>(GameGlobal.Instance.translate.Localize(Global.WifiAlertID) ?? "");
    }

    public void OnOnlineGameFinded()
    {
        var g = Global;
        g.myOnlinePlayer = g.isTutorialGame ? 0 : SocialManager.Instance.GetPlayersConnected() - 1;
        g.isOnline = true;
        this.RaiseEvent<OpenMainMenuVSMobileEvent>();
        StartCoroutine(WaitPlayers());
    }

    System.Collections.IEnumerator WaitPlayers()
    {
        yield return new WaitUntil(() => SocialManager.Instance.GetPlayersConnected() == 2);
        Progress.syncData.MultiPlayerGames++;
        SaveAndUpload();
        this.RaiseEvent<OponentFoundEvent>();
    }

    public void OnOnlineGameFailed(string reason) =>
        this.RaiseEvent<ShowPopUpOK, string>(GameGlobal.Instance.translate.Localize(TranslationKeys.Ranked_NoOpponent) ?? "");

    // The exit question ------------------------------------------------------------------------------------

    /// <summary>The back action at the bottom of the stack.</summary>
    public void ExitGame()
    {
        StopExitListeners();
        this.RegisterListener<PopUpNoEvent>(OnCancelClose);
        this.RegisterListener<PopUpYesEvent>(OnAcceptClose);
        exitListening = true;
        var text = GameGlobal.Instance.translate.Localize(TranslationKeys.Exit_Text) ?? "";
        this.RaiseEvent<ShowPopUpYesNo, string>(text.Replace("*_*", "\n"));
    }

    void StopExitListeners()
    {
        if (!exitListening) return;
        exitListening = false;
        this.UnregisterListener<PopUpNoEvent>(OnCancelClose);
        this.UnregisterListener<PopUpYesEvent>(OnAcceptClose);
    }

    public void OnCancelClose() => StopExitListeners();

    public void OnAcceptClose()
    {
        StopExitListeners();
        Application.Quit();
    }
}
