using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The settings panel that slides over the menu from the header's options button: five switches saved on the
/// device at once (music, sound effects, vibration, notifications, 3D board view) and the buttons to the
/// language, rules, credits and privacy pop-ups and the profile. One toggle event opens and closes it.
/// </summary>
public class MainMenuSettings_Mobile : MainMenuPanel_Mobile
{
    public ToggleElement? musicToggle, soundToggle, vibrationToggle, notificationToggle, _3DToggle;
    public Node? music, sound, vibration, notification, _3D;
    public CustomButton? languageButton, privacyButton, RulesButton, CreditsButton;
    public FeedbackPlayer? showFeel, hideFeel;
    public bool opened;

    static GameProgress Progress => GameGlobal.Instance.gameProgress;
    static DTOGameProgress.SaveData Data => Progress.myProgress.data ??= new DTOGameProgress.SaveData();

    protected override void SetListeners()
    {
        this.RegisterListener<OpenCloseOptionsMobileEvent>(OnOpenClose);
        musicToggle?.onValueChanged.AddListener(OnMusicChange);
        soundToggle?.onValueChanged.AddListener(OnSoundChange);
        vibrationToggle?.onValueChanged.AddListener(OnVibrationChange);
        notificationToggle?.onValueChanged.AddListener(OnNotificationChange);
        _3DToggle?.onValueChanged.AddListener(On3DChange);
        languageButton?.onClick.AddListener(OnOpenLanguages);
        privacyButton?.onClick.AddListener(OnPrivacy);
        RulesButton?.onClick.AddListener(OpenRules);
        CreditsButton?.onClick.AddListener(OpenCredits);
    }

    protected override void RemoveListeners()
    {
        this.UnregisterListener<OpenCloseOptionsMobileEvent>(OnOpenClose);
        musicToggle?.onValueChanged.RemoveListener(OnMusicChange);
        soundToggle?.onValueChanged.RemoveListener(OnSoundChange);
        vibrationToggle?.onValueChanged.RemoveListener(OnVibrationChange);
        notificationToggle?.onValueChanged.RemoveListener(OnNotificationChange);
        _3DToggle?.onValueChanged.RemoveListener(On3DChange);
    }

    protected override void OnAwake()
    {
        hideFeel?.onComplete.AddListener(() => Open(false));
        if (_3DToggle is not null && _3DToggle.IsOn != Data.is3D) _3DToggle.SetValue(Data.is3D);
        _3D?.SetActive(!Data.is3D);
        privacyButton?.Node.SetActive(false);
        privacyButton?.Node.Parent?.SetActive(false);
        if (showFeel is { steps.Count: > 9 }) showFeel.steps[9].delay = 0.6f;
        if (hideFeel is { steps.Count: > 7 }) hideFeel.steps.RemoveAt(7);
        if (showFeel is { steps.Count: > 8 }) showFeel.steps.RemoveAt(8);
    }

    /// <summary>Only the canvas-group part: the panel pushes and pops its back action itself.</summary>
    public override void Open(bool v) => Show(v);

    public void OnOpenClose()
    {
        if (showFeel is { IsPlaying: true }) return;
        if (opened)
        {
            PopBack();
            hideFeel?.Play();
            if (hideFeel is null) Open(false);
        }
        else
        {
            // Reopened while it slides out: the slide-out must not hide the panel once it is open again.
            if (hideFeel is { IsPlaying: true }) hideFeel.Stop();
            var d = Data;
            Sync(musicToggle, music, d.music);
            Sync(soundToggle, sound, d.sound);
            Sync(vibrationToggle, vibration, d.vibration);
            Sync(notificationToggle, notification, d.notification);
            Sync(_3DToggle, _3D, d.is3D);
            PushBack(CallOpenCloseBack);
            Open(true);
            showFeel?.Play();
        }
        opened = !opened;
    }

    static void Sync(ToggleElement? toggle, Node? offMark, bool saved)
    {
        if (toggle is not null && toggle.IsOn != saved) toggle.SetValue(saved);
        offMark?.SetActive(!saved);
    }

    public void CallOpenCloseBack() => this.RaiseEvent<OpenCloseOptionsMobileEvent>();

    public void ExternalOpenClose() => this.RaiseEvent<OpenCloseOptionsMobileEvent>();

    public void OnMusicChange(bool v)
    {
        Data.music = v;
        music?.SetActive(!v);
        this.RaiseEvent<MuteMusic, bool>(v);
        Progress.SetData();
    }

    public void OnSoundChange(bool v)
    {
        Data.sound = v;
        sound?.SetActive(!v);
        this.RaiseEvent<MuteSound, bool>(v);
        Progress.SetData();
    }

    public void OnVibrationChange(bool v)
    {
        Data.vibration = v;
        vibration?.SetActive(!v);
        Progress.SetData();
    }

    /// <summary>Also handed to the notification service: off cancels the game's notifications, on schedules them again.</summary>
    public void OnNotificationChange(bool v)
    {
        Data.notification = v;
        notification?.SetActive(!v);
        Progress.SetData();
        QK_Social.SocialManager.Instance.SetNotificationsWanted(v);
    }

    /// <summary>Saved before the event, so that its listeners read the new setting.</summary>
    public void On3DChange(bool v)
    {
        Data.is3D = v;
        _3D?.SetActive(!v);
        Progress.SetData();
        this.RaiseEvent<On3DModeChange>();
    }

    public void OnOpenLanguages() => this.RaiseEvent<OpenLanguageSelection>();

    public void OpenRules()
    {
        this.RaiseEvent<OpenRulesEvent>();
        this.RaiseEvent<GamePauseEvent>();
        GameGlobal.Instance.gameProgress.myProgress.syncData.shownRules = true;
    }

    public void OpenCredits()
    {
        this.RaiseEvent<OpenCreditsEvent>();
        this.RaiseEvent<GamePauseEvent>();
        GameGlobal.Instance.gameProgress.myProgress.syncData.shownCredits = true;
    }

    public void OnPrivacy() => this.RaiseEvent<OpenIDFA>();

    public void GoToProfile() => this.RaiseEvent<OpenMainMenuSocialMobileEvent, int>(2);
}
