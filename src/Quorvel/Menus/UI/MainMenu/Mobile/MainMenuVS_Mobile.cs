using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.AI;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

using Quorvel.Menus.UI.MainMenu.Mobile;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The full-screen panel that stands while a real-time match is set up: the mode and a countdown; the computer is
/// offered once the configured wait has passed without an opponent (unranked random searches only); the match loader
/// takes over when the opponent has come; the search is given up when the countdown ends or the connection is lost.
/// The back key does not close it.
/// </summary>
public class MainMenuVS_Mobile : MainMenuPanel_Mobile
{
    public const float SearchSeconds = 50f;
    public const float UnrankedSearchSeconds = 60f;

    public Label? timer;
    public Label? Title;
    public Node? oponent;
    public Node? buttonAI;
    public bool isActive;
    public float countdown = SearchSeconds;
    public float real_countdown = SearchSeconds;

    /// <summary>A number from 0 to 1 (the offer's random wait); replaced by tests.</summary>
    public Func<float> random = () => Random.Shared.NextSingle();

    bool listening;
    int shownSeconds = -1;
    static readonly string[] secondsTexts = Enumerable.Range(0, (int)UnrankedSearchSeconds + 1)
        .Select(i => i.ToString(CultureInfo.InvariantCulture) + "s").ToArray();

    static GlobalVariables G => GameGlobal.Instance.global;

    protected override void SetListeners()
    {
        if (listening) return;
        this.RegisterListener<OpenMainMenuVSMobileEvent>(OnOpen);
        this.RegisterListener<CloseMainMenuVSMobileEvent>(OnClose);
        this.RegisterListener<OponentFoundEvent>(OnOponentFound);
        this.RegisterListener<MenuPauseDisconnectionEvent>(CancelSearch);
        listening = true;
    }

    protected override void RemoveListeners()
    {
        if (!listening) return;
        this.UnregisterListener<OpenMainMenuVSMobileEvent>(OnOpen);
        this.UnregisterListener<CloseMainMenuVSMobileEvent>(OnClose);
        this.UnregisterListener<OponentFoundEvent>(OnOponentFound);
        this.UnregisterListener<MenuPauseDisconnectionEvent>(CancelSearch);
        listening = false;
    }

    /// <summary>The panel stands aside, hidden, until a search opens it.</summary>
    protected override void OnAwake() => Open(false);

    /// <summary>Shows or hides the panel (a hidden panel stands aside, blocking nothing); it pushes no back action.</summary>
    public override void Open(bool v)
    {
        Node.SetActive(v);
        Show(v);
    }

    public void OnOpen()
    {
        var g = G;
        Log.Info("To Search");
        g.isAI = false;
        Open(true);
        isActive = true;
        if (!g.isOnline || g.isRanked) countdown = real_countdown = SearchSeconds;
        else
        {
            countdown = UnrankedSearchSeconds;
            float u = Math.Clamp(random(), 0f, 1f);
            if (g.isTutorialGame) real_countdown = 3 + 3 * u;
            else
            {
                var wait = GameGlobal.Instance.gameProgress.myProgress.remote?.PLA_AIMultiWait ?? new DTOGameProgress.RemoteConfig.AIWaitTimer();
                real_countdown = wait.baseWait + u * wait.offsetWait;
                Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "AI Wait {0}, base wait {1}, offset wait {2}", real_countdown, wait.baseWait, wait.offsetWait));
            }
        }
        string key = g.isRanked ? TranslationKeys.Mode_Ranked : g.isFriend ? TranslationKeys.Mode_Friends
            : g.isOnline ? TranslationKeys.Mode_Vs : TranslationKeys.Mode_Single;
        if (Title is not null) Title.text = GameGlobal.Instance.translate.Localize(key) ?? "";
        shownSeconds = -1;
        ShowCountdown();
        this.RaiseEvent<CloseMainMenuGamemodeMobileEvent>();
    }

    protected override void Update()
    {
        if (!isActive) return;
        var g = G;
        if (real_countdown <= 0 && g.isOnline && !g.isRanked && !g.isFriend && buttonAI is { ActiveSelf: false } offer) offer.SetActive(true);
        if (countdown <= 0)
        {
            FinishCountdown();
            return;
        }
        UpdateCountdown();
    }

    void FinishCountdown()
    {
        isActive = false;
        G.isOnline = false;
        Log.Info("Final Search");
        CancelSearch();
    }

    void UpdateCountdown()
    {
        float dt = Time.deltaTime;
        countdown -= dt;
        real_countdown -= dt;
        ShowCountdown();
    }

    void ShowCountdown()
    {
        int s = Math.Clamp((int)countdown, 0, secondsTexts.Length - 1);
        if (s == shownSeconds) return;
        shownSeconds = s;
        if (timer is not null) timer.text = secondsTexts[s];
    }

    /// <summary>Gives the search up: the room is left, the client disconnected, the panel closed.</summary>
    public void CancelSearch()
    {
        var social = SocialManager.Instance;
        social.currentMultiplayer?.LeaveGame();
        social.TestDisconnect();
        this.RaiseEvent<CloseMainMenuVSMobileEvent>();
    }

    public void OnClose()
    {
        Open(false);
        oponent?.SetActive(true);
        buttonAI?.SetActive(false);
        isActive = false;
    }

    public void OnOponentFound()
    {
        oponent?.SetActive(true);
        this.RaiseEvent<ToGameEvent>();
    }

    /// <summary>The computer instead, shown as an online opponent (the room joined for the search is not left).</summary>
    public void PlayAgainstAI()
    {
        isActive = false;
        var g = G;
        g.isOnline = false;
        g.isAI = true;
        g.newAI = true;
        g.isFakeOnline = true;
        this.RaiseEvent<ToGameEvent>();
    }

}

/// <summary>A button that overwrites the player's record against the computer with one of three presets.</summary>
public class SetMultiAIDifficulty : Component
{
    public AIDifficulty difficulty;

    protected override void Awake() => GetComponent<CustomButton>()?.onClick.AddListener(SetDifficulty);

    public void SetDifficulty()
    {
        var s = GameGlobal.Instance.gameProgress.myProgress.syncData;
        int[]? v = difficulty switch
        {
            AIDifficulty.Easy => new[] { 2, 1, 1, 1, 1, 0, 0, 0, 0 },
            AIDifficulty.Medium => new[] { 2, 1, 1, 2, 1, 1, 1, 1, 0 },
            AIDifficulty.Hard => new[] { 3, 1, 2, 6, 4, 2, 5, 3, 2 },
            _ => null,
        };
        if (v is null) return;
        (s.easyPlayed, s.easyWin, s.easyLost) = (v[0], v[1], v[2]);
        (s.mediumPlayed, s.mediumWin, s.mediumLost) = (v[3], v[4], v[5]);
        (s.hardPlayed, s.hardWin, s.hardLost) = (v[6], v[7], v[8]);
    }
}
