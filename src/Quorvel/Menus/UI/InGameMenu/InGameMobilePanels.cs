using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Menus.UI.MainMenu.Mobile;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// A full-screen panel of the match screen shown and hidden through its canvas group; opening pushes its close as
/// the back action, closing pops it.
/// </summary>
public abstract class InGamePanel : Component
{
    public CanvasGroup? group;
    bool open;
    bool listening;

    public bool IsOpen => open;

    protected override void Awake()
    {
        group ??= GetComponent<CanvasGroup>();
        SetListeners();
        listening = true;
        Show(false);
        OnAwake();
    }

    protected virtual void SetListeners() { }
    protected virtual void RemoveListeners() { }
    protected virtual void OnAwake() { }

    /// <summary>Opens (true) or closes the panel.</summary>
    public void Open(bool v)
    {
        if (v == open) return;
        open = v;
        Show(v);
        if (v) this.RaiseEvent<PushBackActionEvent, Action>(BackKey);
        else this.RaiseEvent<PopBackActionEvent>();
    }

    void BackKey() => OnBack();

    /// <summary>What the back key does while the panel is open (closes it).</summary>
    protected virtual void OnBack() => Open(false);

    void Show(bool v)
    {
        Node.SetActive(v);
        if (group is null) return;
        group.alpha = v ? 1 : 0;
        group.interactable = v;
        group.blocksRaycasts = v;
    }

    protected override void OnDestroy()
    {
        if (listening) RemoveListeners();
        listening = false;
    }
}

/// <summary>The opponent's profile during an online, friend or ranked match, with their statistics; the back key closes it.</summary>
public class InGameMobileProfile : MainMenuPanel_Mobile
{
    public CustomButton? close;
    public InGameMobilePlayerProfile? profile;

    protected override void SetListeners()
    {
        close?.onClick.AddListener(ClosePopUpProfile);
        this.RegisterListener<OpenPopUpProfile>(OpenPopUpProfile);
    }

    protected override void RemoveListeners()
    {
        close?.onClick.RemoveListener(ClosePopUpProfile);
        this.UnregisterListener<OpenPopUpProfile>(OpenPopUpProfile);
    }

    protected override void OnAwake()
    {
        Open(false);
        var g = GameGlobal.Instance.global;
        var shown = g.isOnline ? SocialManager.Instance.currentMultiplayer?.MultiplayerData.opponent : g.oponent;
        profile?.PopulateItem(shown);
    }

    /// <summary>Opens (its back action closes it again) or closes the pop-up.</summary>
    public override void Open(bool v)
    {
        if (v) PushBack(ClosePopUpProfile);
        else PopBack();
        Node.SetActive(v);
        Show(v);
    }

    public bool IsOpen => backPushed;

    public void OpenPopUpProfile() => Open(true);

    public void ClosePopUpProfile() => Open(false);
}

/// <summary>The profile pop-up's player row: the row's labels and five statistics.</summary>
public class InGameMobilePlayerProfile : PlayerItemUI
{
    public Label? games;
    public Label? challenges;
    public Label? highest;
    public Label? friends;
    public Label? victories;

    public override void PopulateButtons()
    {
        if (playerRef is not { } p) return;
        var d = p.data;
        Write(games, d.numOfGames);
        Write(challenges, d.challenges);
        Write(friends, d.numOfFriends);
        Write(highest, d.highestScore);
        Write(victories, d.numOfVictories);
    }

    static void Write(Label? label, int value)
    {
        if (label is not null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public override void SetEditable(bool v) { }
}

/// <summary>The touch pause panel: the match is paused while it stands; Resume goes on.</summary>
public class InGameMobileOptions : InGamePanel
{
    public CustomButton? Resume;

    protected override void OnAwake() => Resume?.onClick.AddListener(OnResume);

    protected override void SetListeners() => this.RegisterListener<OpenOptionsInGameEvent>(OnOpen);

    protected override void RemoveListeners() => this.UnregisterListener<OpenOptionsInGameEvent>(OnOpen);

    public void OnOpen() { }

    /// <summary>The pause button of the match screen: pauses the match and shows the panel.</summary>
    public void Pause()
    {
        if (IsOpen) return;
        this.RaiseEvent<GamePauseEvent>();
        Open(true);
    }

    public void OnResume()
    {
        if (!IsOpen) return;
        this.RaiseEvent<GameUnpauseEvent>();
        Open(false);
        this.RaiseEvent<CloseOptionsInGameEvent>();
    }

    protected override void OnBack() => OnResume();

    public void BackToMainConfirmed()
    {
        BackToMainCanceled();
        Open(false);
    }

    public void BackToMainCanceled()
    {
        this.UnregisterListener<PopUpYesEvent>(BackToMainConfirmed);
        this.UnregisterListener<PopUpNoEvent>(BackToMainCanceled);
    }

    public void RestartGameCanceled() => this.UnregisterListener<PopUpNoEvent>(RestartGameCanceled);
}

/// <summary>
/// The notice shown when the player picks a marble that cannot move: it shows, shakes at each further such pick while
/// it stands, and hides 2 s after the last one.
/// </summary>
public class InGameNoMoves : Component
{
    public const float HoldSeconds = 2f;

    public FeedbackPlayer? Show;
    public FeedbackPlayer? Shake;
    public FeedbackPlayer? Hide;
    public bool showed;
    public bool CanShake;

    protected override void Awake() => this.RegisterListener<NoMovesEvent>(OnNoMoves);

    public void OnNoMoves()
    {
        if (!showed)
        {
            Show?.Play();
            showed = true;
            CanShake = false;
            Invoke(nameof(SetCanShake), Show?.TotalDuration ?? 0);
            return;
        }
        if (!CanShake) return;
        CancelInvoke(nameof(DoHide));
        Shake?.Stop();
        Shake?.Play();
        Invoke(nameof(DoHide), HoldSeconds);
    }

    public void SetCanShake()
    {
        CanShake = true;
        Invoke(nameof(DoHide), HoldSeconds);
    }

    public void DoHide()
    {
        Hide?.Play();
        CanShake = false;
        Invoke(nameof(EndHide), Hide?.TotalDuration ?? 0);
    }

    public void EndHide()
    {
        showed = false;
        CanShake = false;
    }

    protected override void OnDestroy() => this.UnregisterListener<NoMovesEvent>(OnNoMoves);
}

/// <summary>A scene component without behaviour.</summary>
public class LightEffect : Component
{
}
