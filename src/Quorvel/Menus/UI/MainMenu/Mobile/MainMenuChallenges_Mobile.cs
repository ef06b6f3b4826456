/*
 * Builds the list of challenges from a layout file and carries the player from a row to a game on
 * that layout. Start loads the file, Populate makes the rows, and a tapped row calls OnOpenPanel,
 * which stores its index in pos; the texts, the preview and OnPlay read that index. Locked, open
 * or solved is worked out from the saved progress whenever it is needed, so rows must be refreshed
 * after that progress changes. Menu events open and close the whole panel, and closing it closes
 * the detail first.
 */
using System.Collections;
using System.Globalization;
using Lumbra;
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Json;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The challenge path, the footer's Challenge tab: one row per layout of the challenge file. A row opens the
/// challenge's detail (its picture and the play button); play starts a game against the computer at the
/// Challenge level on that layout. A challenge is played once the one before it is solved.
/// </summary>
public class MainMenuChallenges_Mobile : MainMenuPanel_Mobile
{
    public Transform? container;
    /// <summary>The row template: builds one row (with its <see cref="ChallengeRow"/>) under the given parent.</summary>
    public Func<Node, Node>? challengeItem;
    public PuzzleContainer? p_container;
    public CustomButton? info;
    public string infoID = "";
    public Node? challengePanel;
    public Image? challengePreview;
    public CustomButton? playGame, playGameAd, playGameStore, closePanel;
    public Label? gamePrice, availableGames;
    public Node? coinIcon;
    public FeedbackPlayer? onOpenChallenge, onCloseChallenge;
    /// <summary>
    /// Zero-based index of the challenge in the detail, and the puzzle index handed to the game.
    /// OnOpenPanel must set it before the texts and preview are built.
    /// </summary>
    public int pos;
    public CustomButton? resetChallenges, setMaxChallenges;

    /// <summary>The detail's title and state line, and the note shown in place of play on a locked challenge.</summary>
    public Label? detailTitle, detailState;
    public Node? lockedNote;

    // Editor drawing aid and screen fitting.
    public float size = 25, dist = 0.1f, xOffset, yOffset, zOffset;
    public System.Numerics.Vector3 center;
    public float widthScale = 1, screenWidthHeight, canvasWidthHeight;

    readonly List<ChallengeRow> rows = new();
    /// <summary>
    /// detailOpen turns false as soon as a close begins, while detailClosing lasts until the close
    /// feedback completes. detailBack records that the detail has an entry on the back stack, so it
    /// is pushed and popped once per opening.
    /// </summary>
    bool detailOpen, detailClosing, detailBack;
    IObserver? languageObserver;

    static DTOGameProgress Progress => GameGlobal.Instance.gameProgress.myProgress;
    static Translate Text => GameGlobal.Instance.translate;

    public IReadOnlyList<ChallengeRow> Rows => rows;

    protected override void SetListeners()
    {
        this.RegisterListener<OpenMainMenuChallengesMobileEvent>(OnOpen);
        this.RegisterListener<CloseMainMenuChallengesMobileEvent>(OnClose);
    }

    protected override void RemoveListeners()
    {
        this.UnregisterListener<OpenMainMenuChallengesMobileEvent>(OnOpen);
        this.UnregisterListener<CloseMainMenuChallengesMobileEvent>(OnClose);
    }

    protected override void OnAwake()
    {
        infoID = Text.Localize(TranslationKeys.Challenge_Info) ?? "";
        info?.onClick.AddListener(ShowInfo);
        playGame?.onClick.AddListener(OnPlay);
        playGameAd?.onClick.AddListener(OnPlay);
        playGameStore?.onClick.AddListener(OnPlay);
        closePanel?.onClick.AddListener(OnClosePanel);
        challengePanel?.SetActive(false);
    }

    protected override void Start() => StartCoroutine(Loading());

    IEnumerator Loading()
    {
        yield return null;
        GameGlobal.Instance.global.LoadAsset<TextAsset>(PuzzleLoader.ChallengesKey, asset =>
        {
            // The asset can arrive after the menu is gone, in which case nothing may be built.
            if (asset is null || IsDestroyed) return;
            p_container = JsonUtil.TryDeserialize<PuzzleContainer>(asset.text, what: "Challenge layouts");
            if (p_container is not null) Populate();
        });
    }

    public void Populate()
    {
        if (container is null || p_container is null) return;
        // Iterates over a copy, because destroying a child may change the collection being walked.
        foreach (var child in container.Node.Children.ToArray()) Node.Destroy(child);
        rows.Clear();
        var list = p_container.puzzles ?? new List<Puzzle>();
        for (int i = 0; i < list.Count && challengeItem is not null; i++)
        {
            var row = challengeItem(container.Node).GetComponent<ChallengeRow>();
            // A template without a ChallengeRow is skipped, yet i still advances, so each row
            // keeps its layout's index. A position in rows can therefore differ from the challenge
            // index.
            if (row is null) continue;
            row.Init(i, list[i]?.name ?? "", OnOpenPanel);
            // The first row has no predecessor and the last no successor, so their connecting
            // lines are cut; a single row loses both.
            if (i == 0) row.RemovePrevLine();
            if (i == list.Count - 1) row.RemoveNextLine();
            rows.Add(row);
        }
        container.Node.GetComponent<LayoutFix>()?.ForceRebuild();
        int count = list.Count;
        // Cleared before adding, so running Populate again leaves one handler per button, holding
        // the new layout count.
        setMaxChallenges?.onClick.RemoveAllListeners();
        setMaxChallenges?.onClick.AddListener(() => SetPassed(count));
        resetChallenges?.onClick.RemoveAllListeners();
        resetChallenges?.onClick.AddListener(() => SetPassed(0));
    }

    /// <summary>The developer tools: every challenge passed, or none (not saved by the button).</summary>
    void SetPassed(int passed)
    {
        Progress.syncData.completedChallenges = passed;
        RefreshRows();
    }

    /// <summary>Every row shows its state as saved now.</summary>
    public void RefreshRows()
    {
        foreach (var row in rows)
            if (!row.IsDestroyed) row.Refresh();
    }

    public void OnOpen()
    {
        // Progress may have changed since the rows were built, for instance through a game just
        // played, so their states are read again before showing.
        RefreshRows();
        Open(true);
        var data = Progress.data ??= new DTOGameProgress.SaveData();
        // The explanation opens by itself on the first visit only; the flag is cleared in the save
        // data in memory, and nothing here writes it out.
        if (data.firstTimeChallenge)
        {
            ShowInfo();
            data.firstTimeChallenge = false;
        }
        info?.Node.SetActive(false);
    }

    public void OnClose()
    {
        // The detail goes first so that its back entry is popped and its language observer
        // released along with the panel.
        OnClosePanel();
        Open(false);
    }

    public void ShowInfo()
    {
        infoID = Text.Localize(TranslationKeys.Challenge_Info) ?? "";
        // The translated text marks its line breaks with *_*, which become real ones here.
        this.RaiseEvent<ShowPopUpInfo, string>(infoID.Replace("*_*", "\n"));
        this.RaiseEvent<PushBackActionEvent, Action>(HideInfo);
    }

    public void HideInfo() => this.RaiseEvent<HidePopUpInfo>();

    // The detail ---------------------------------------------------------------------------------------------

    public void OnOpenPanel(int p)
    {
        // A locked challenge still opens its detail, with the note in place of the play button.
        var state = ChallengeProgress.StateOf(Progress.syncData, p);
        bool playable = state != ChallengeProgress.State.Locked;
        playGame?.Node.SetActive(playable);
        lockedNote?.SetActive(!playable);
        playGameAd?.Node.SetActive(false);
        playGameStore?.Node.SetActive(false);
        availableGames?.Node.Parent?.SetActive(false);
        gamePrice?.Node.SetActive(false);
        coinIcon?.SetActive(false);
        pos = p;
        ShowDetailTexts(state);
        ShowPreview();
        if (detailClosing)
        {
            // A close still running is overtaken by this opening (its entry was popped when it began).
            onCloseChallenge?.Stop();
            detailClosing = false;
        }
        // Choosing another challenge while the detail is open reuses the existing back entry; a
        // second push would leave one behind after closing.
        if (!detailBack)
        {
            detailBack = true;
            this.RaiseEvent<PushBackActionEvent, Action>(OnClosePanel);
        }
        detailOpen = true;
        challengePanel?.SetActive(true);
        onOpenChallenge?.Initialize();
        onOpenChallenge?.Play();
    }

    void ShowDetailTexts(ChallengeProgress.State state)
    {
        var list = p_container?.puzzles;
        // An index outside the list, or a nameless layout, gives an empty key instead of an
        // exception; a name without a translation is shown as it is. The title counts from one, so
        // pos 4 reads as challenge 5.
        string key = list is not null && pos >= 0 && pos < list.Count ? list[pos]?.name ?? "" : "";
        if (detailTitle is not null)
            detailTitle.text = (Text.Localize(TranslationKeys.Challenge_Number) ?? "").Replace("%NUM%", (pos + 1).ToString(CultureInfo.InvariantCulture))
                + "\n" + (Text.Localize(key) ?? key);
        if (detailState is not null)
            detailState.text = Text.Localize(state switch
            {
                ChallengeProgress.State.Solved => TranslationKeys.Challenge_Solved,
                ChallengeProgress.State.Locked => TranslationKeys.Challenge_Locked,
                _ => TranslationKeys.Challenge_Open,
            }) ?? "";
        // Each call replaces the previous observer, so only one is held however many details are
        // opened. The callback works the state out afresh, so a language change also shows current
        // progress.
        languageObserver?.Dispose();
        languageObserver = Text.language.Observe(() => ShowDetailTexts(ChallengeProgress.StateOf(Progress.syncData, pos)));
    }

    public void ShowPreview()
    {
        var key = string.Format(CultureInfo.InvariantCulture, LayoutPreviews.KeyFormat, pos);
        Log.Error(key);
        // Remembers which challenge the picture was requested for. If the player opens challenge 7
        // while the picture of 3 is loading, the late answer for 3 no longer matches pos and is
        // dropped.
        int asked = pos;
        GameGlobal.Instance.global.LoadAsset<Sprite>(key, sprite =>
        {
            if (challengePreview is null || challengePreview.IsDestroyed || asked != pos) return;
            challengePreview.sprite = sprite;
        });
    }

    /// <summary>Closes the detail; its back entry is popped once, by the first close of an opening.</summary>
    public void OnClosePanel()
    {
        bool wasOpen = detailOpen;
        detailOpen = false;
        if (wasOpen)
        {
            if (onCloseChallenge is null) challengePanel?.SetActive(false);
            else
            {
                // The feedback player is reused for every close, so handlers of earlier closes are
                // removed before this one is added.
                onCloseChallenge.onComplete.RemoveAllListeners();
                onCloseChallenge.Initialize();
                onCloseChallenge.onComplete.AddListener(() =>
                {
                    detailClosing = false;
                    challengePanel?.SetActive(false);
                });
                // Set before Play, so that a feedback completing at once leaves the flag false, as
                // its handler set it.
                detailClosing = true;
                onCloseChallenge.Play();
            }
        }
        if (detailBack)
        {
            // Cleared before the event is raised, so a further call to OnClosePanel finds no entry
            // left to pop.
            detailBack = false;
            this.RaiseEvent<PopBackActionEvent>();
        }
        languageObserver?.Dispose();
        languageObserver = null;
    }

    /// <summary>The detail is shown (and not closing).</summary>
    public bool IsDetailOpen => detailOpen;

    public void OnPlay()
    {
        // Checked again at the moment of play, independently of whether the button was visible.
        if (ChallengeProgress.StateOf(Progress.syncData, pos) == ChallengeProgress.State.Locked) return;
        var data = Progress.data ??= new DTOGameProgress.SaveData();
        data.victoryCondition = 0;
        data.timeLimit = 0;
        data.difficulty = 2;
        // These globals persist between games, so every mode flag is set explicitly; one left over
        // from a friend, ranked or online game would otherwise apply to this one.
        var g = GameGlobal.Instance.global;
        g.myOnlinePlayer = 0;
        g.isFriend = false;
        g.isRanked = false;
        g.isOnline = false;
        g.puzzleType = (int)PuzzleType.Challenge;
        g.puzzleIndex = pos;
        g.puzzleHasRewards = false;
        g.newAI = true;
        g.aiDifficulty = 3;
        // The template placers leave the set-up alone, so a game on one device must not carry over.
        g.islocal = false;
        g.isAI = true;
        this.RaiseEvent<ToGameEvent>();
    }

    // Advert-gated starts (nothing calls them in this build) --------------------------------------------------

    public void OnChallenge()
    {
        this.RaiseEvent<GameSelectedEvent, string>("Challenge");
        var sync = Progress.syncData;
        // Only attempts at challenges not yet passed are counted. With 4 completed, playing pos 4
        // raises the counter, while replaying pos 3 does not.
        if (pos >= sync.completedChallenges) sync.ChallengeGames++;
        SaveAndUpload();
        this.RaiseEvent<ToGameEvent>();
    }

    public void OnChallengeInterstitial()
    {
        // Cleared before OnChallenge, whose save then includes the change.
        Progress.syncData.firstChallengeOfTheDay = false;
        OnChallenge();
    }

    public void OnChallengeAd()
    {
        this.RaiseEvent<RewardedVideoEvent, int>(3);
        OnChallenge();
    }

    public void OnAdFail(string reason)
    {
        // The player sees a general translated message; the reason itself goes only to the log.
        this.RaiseEvent<ShowPopUpOK, string>(Text.Localize(TranslationKeys.Rewarded_Fail) ?? "");
        Log.Error(reason);
    }

    public void CalculateScales()
    {
        // Height over width, with the width held to at least 1 to avoid dividing by zero. On 1080
        // x 1920 the ratio is 1.78 and widthScale 0.5.
        screenWidthHeight = Screen.height / (float)Math.Max(1, Screen.width);
        canvasWidthHeight = 0.5625f;
        widthScale = screenWidthHeight * 0.5625f * 0.5f;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Screen res {0}, canvas Res {1}, BG res {2}, width Scale {3}, compare scale {4}",
            screenWidthHeight, canvasWidthHeight, 1 / canvasWidthHeight, widthScale, 1.7777778f / widthScale));
        // Screens up to a ratio of about 2.2 fall back to a scale of 1. At 1080 x 1920, 0.5 /
        // 0.5625 is 0.89, so the scale is reset; at 1080 x 2400 it is 0.625 / 0.5625 = 1.11, and
        // 0.625 stays. The log above shows the value before this reset.
        if (widthScale / 0.5625f < 1.1f && 1.7777778f / widthScale > screenWidthHeight) widthScale = 1;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The translation outlives this menu, so an observer left registered would keep calling
        // into a destroyed component.
        languageObserver?.Dispose();
        languageObserver = null;
    }
}
