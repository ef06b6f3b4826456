/*
 * Shows the ranked leaderboards and runs the search for a ranked opponent. An opening asks the
 * current store for both boards, and each result comes back through RankingsEnterEvent to
 * PopulateRanking, which rebuilds one board. Pressing play sets the shared game globals and starts
 * a search. When a game is found, OnOnlineGameFinded opens the versus panel and starts
 * WaitPlayers, which raises ToGameEvent once two players are connected. The search field holds
 * that wait, so that closing the versus panel can stop it.
 */
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The ranked panel (the footer's Ranked tab): the global and weekly leaderboards with the first three on a
/// podium, and the search for a ranked game. It belongs to the online layer and removes itself when it is
/// created in this build.
/// </summary>
public class MainMenuCompetitive_Mobile : MainMenuPanel_Mobile
{
    public CustomButton? playGame, playGameAd, playGameStore, info;
    public string infoID = "";
    public Func<Node, Node>? rankingRow, topItem, topHolder;
    public Node? Ranking, WeeklyRanking;
    public Transform? containerGlobal, containerWeekly;
    public Label? gamePrice;
    public Node? coinIcon;
    public Routine? search;

    /// <summary>
    /// True from the first found game until the panel goes. It keeps a second search from
    /// registering OnCloseSearch twice and tells RemoveListeners whether there is anything to
    /// remove.
    /// </summary>
    bool closeSearchListening;

    static GlobalVariables Global => GameGlobal.Instance.global;
    static Translate Text => GameGlobal.Instance.translate;

    protected override void SetListeners()
    {
        this.RegisterListener<OpenMainMenuCompetitiveMobileEvent>(OnOpen);
        this.RegisterListener<CloseMainMenuCompetitiveMobileEvent>(OnClose);
        this.RegisterListener<MenuCompetitiveChangeTab, int>(ChangeRanking);
        this.RegisterListener<RankingsEnterEvent, List<Player>, bool>(PopulateRanking);
    }

    protected override void RemoveListeners()
    {
        this.UnregisterListener<OpenMainMenuCompetitiveMobileEvent>(OnOpen);
        this.UnregisterListener<CloseMainMenuCompetitiveMobileEvent>(OnClose);
        this.UnregisterListener<MenuCompetitiveChangeTab, int>(ChangeRanking);
        this.UnregisterListener<RankingsEnterEvent, List<Player>, bool>(PopulateRanking);
        if (closeSearchListening) this.UnregisterListener<CloseMainMenuVSMobileEvent>(OnCloseSearch);
    }

    /// <summary>The online layer's panels are not part of this build.</summary>
    protected override void OnAwake() => Node.Destroy(Node);

    public void OnOpen()
    {
        // A store that throws is logged and the panel still opens. The weekly board is asked for
        // first, so if that call throws the global one is not requested.
        try
        {
            var store = SocialManager.Instance.currentStore;
            store?.GetWeeklyLeaderboard(false);
            store?.GetLeaderboard(false);
        }
        catch (Exception ex)
        {
            Log.Error("The leaderboards could not be asked for", ex);
        }
        gamePrice?.Node.SetActive(false);
        coinIcon?.SetActive(false);
        playGame?.Node.SetActive(true);
        playGameAd?.Node.SetActive(false);
        playGameStore?.Node.SetActive(false);
        Open(true);
    }

    public void OnClose() => Open(false);

    /// <summary>
    /// Takes 0 for the global board and 1 for the weekly one; another value leaves both boards as
    /// they are.
    /// </summary>
    public void ChangeRanking(int panel)
    {
        if (panel == 0)
        {
            Ranking?.SetActive(true);
            WeeklyRanking?.SetActive(false);
        }
        else if (panel == 1)
        {
            Ranking?.SetActive(false);
            WeeklyRanking?.SetActive(true);
        }
    }

    /// <summary>
    /// Rebuilds one board from the list in the order it arrives; nothing is sorted here, so the
    /// index is the rank. With five players, indexes 0 to 2 go to the podium and 3 and 4 become
    /// rows. Without a container for that board it returns before changing anything.
    /// </summary>
    public void PopulateRanking(List<Player> players, bool isWeekly)
    {
        var container = isWeekly ? containerWeekly : containerGlobal;
        if (container is null) return;
        // ToArray takes a copy, so destroying children cannot disturb the loop over them.
        foreach (var child in container.Node.Children.ToArray()) Node.Destroy(child);
        // The podium hangs under the first child of the board's view. A missing or empty view
        // gives null: the first three are then not placed, while the rows still start at the
        // fourth player.
        var podiumParent = (isWeekly ? WeeklyRanking : Ranking) is { ChildCount: > 0 } view ? view.GetChild(0) : null;
        // A board that arrives again replaces the podium too (not a second podium over the first).
        if (podiumParent is not null)
            foreach (var child in podiumParent.Children.ToArray()) Node.Destroy(child);
        var podium = podiumParent is not null && topHolder is not null ? topHolder(podiumParent).GetComponent<TopRankingPlayerContainer>() : null;
        for (int i = 0; i < players.Count; i++)
        {
            if (i < 3)
            {
                if (topItem is not null) podium?.PositionTopPlayer(players[i], topItem, i);
            }
            else if (rankingRow is not null) rankingRow(container.Node).GetComponent<PlayerItemUI>()?.PopulateItem(players[i]);
        }
    }

    public void OnPlayGame()
    {
        if (!Connected()) return;
        PrepareRanked();
        SocialManager.Instance.SearchGame(OnOnlineGameFinded, OnOnlineGameFailed);
    }

    /// <summary>
    /// HasConnection tests the same flag again; it is called here for the notice it raises and for
    /// its false result.
    /// </summary>
    bool Connected()
    {
        if (Global.HasWifi) return true;
        Log.Error("Enter no have wifi");
        return HasConnection();
    }

    /// <summary>
    /// Overwrites the game set-up shared with the other panels, so that choices left from a solo,
    /// local or friend game do not leak into the ranked one. It must run before the search starts.
    /// </summary>
    static void PrepareRanked()
    {
        var data = GameGlobal.Instance.gameProgress.myProgress.data ??= new DTOGameProgress.SaveData();
        data.victoryCondition = 0;
        data.timeLimit = 2;
        var g = Global;
        g.isRanked = true;
        g.isFriend = false;
        g.gameMode = 0;
        // Stays false while searching; OnOnlineGameFinded sets it to true once there is a game.
        g.isOnline = false;
        g.puzzleType = 0;
        g.puzzleIndex = 0;
        g.newAI = false;
        g.islocal = false;
    }

    public void OnCompetitiveAd()
    {
        if (!Connected()) return;
        SaveAndUpload();
        SocialManager.Instance.SearchGame(OnOnlineGameFinded, OnOnlineGameFailed);
    }

    public void OnCompetitiveInterstitial()
    {
        SaveAndUpload();
        SocialManager.Instance.SearchGame(OnOnlineGameFinded, OnOnlineGameFailed);
    }

    /// <summary>
    /// The reason goes to the log, while the player sees a localised general message.
    /// </summary>
    public void OnAdFail(string reason)
    {
        this.RaiseEvent<ShowPopUpOK, string>(Text.Localize(TranslationKeys.Rewarded_Fail) ?? "");
        Log.Error(reason);
    }


    public void ShowInfo()
    {
        infoID = Text.Localize(TranslationKeys.Ranked_Info) ?? "";
        // The marker *_* in the translated text stands for a line break, so "a*_*b" is shown on
        // two lines.
        this.RaiseEvent<ShowPopUpInfo, string>(infoID.Replace("*_*", "\n"));
        // Puts the hiding of the pop-up on the back stack, so a back action can close it.
        this.RaiseEvent<PushBackActionEvent, Action>(HideInfo);
    }

    public void HideInfo() => this.RaiseEvent<HidePopUpInfo>();

    public void OnOnlineGameFinded()
    {
        this.RaiseEvent<GameSelectedEvent, string>("Ranked");
        // The player's index counts from zero: with one player connected it is 0, with two it is
        // 1.
        Global.myOnlinePlayer = SocialManager.Instance.GetPlayersConnected() - 1;
        Global.isOnline = true;
        if (!closeSearchListening)
        {
            this.RegisterListener<CloseMainMenuVSMobileEvent>(OnCloseSearch);
            closeSearchListening = true;
        }
        this.RaiseEvent<OpenMainMenuVSMobileEvent>();
        // The handle is kept so that OnCloseSearch can stop the wait before the second player
        // arrives.
        search = StartCoroutine(WaitPlayers());
    }

    System.Collections.IEnumerator WaitPlayers()
    {
        // Resumes when the count is exactly two.
        yield return new WaitUntil(() => SocialManager.Instance.GetPlayersConnected() == 2);
        // Counted before SaveAndUpload, so the save already includes this game.
        GameGlobal.Instance.gameProgress.myProgress.syncData.CompetitiveGames++;
        SaveAndUpload();
        // Cleared before the event, so a later close of the versus panel finds no wait to stop.
        search = null;
        // MainMenuDefault_Mobile listens for this event and loads the match.
        this.RaiseEvent<ToGameEvent>();
    }

    /// <summary>
    /// The player gets the no-opponent message whatever the reason was.
    /// </summary>
    public void OnOnlineGameFailed(string reason) =>
        this.RaiseEvent<ShowPopUpOK, string>(Text.Localize(TranslationKeys.Ranked_NoOpponent) ?? "");

    /// <summary>
    /// Without a running wait this does nothing, so a close event after the match has begun is
    /// harmless.
    /// </summary>
    public void OnCloseSearch()
    {
        if (search is null) return;
        StopCoroutine(search);
        search = null;
    }
}
