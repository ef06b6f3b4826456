/*
 * Drives the settings controls from buttons, pad or keyboard and leaves their values to form,
 * which shows, steps, saves or clears them. DoAwake wires the buttons, the form and the input
 * callbacks; the open event then runs OnOpen, which puts the focus on language. Moves go through
 * form until DoSave or DoClose ends in Leave. While the profile is open, inside is false and
 * current keeps the focused control, so the focus can return to it.
 */
using System.Numerics;
using QK_events;
using Quorvel.Engine;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The settings screen of the title menu: language, music and effects volumes, screen format and resolution,
/// kept in the device preferences. Save applies and stores the choices; close (cancel) abandons them. The next
/// button saves from any control; select opens the profile.
/// </summary>
public class OptionsMenu : MenuPanel
{
    public CustomButton? Profile;
    public DiscreteSliderUI? language, screenFormat, screenResolution;
    public SliderUI? volume, sound;
    public CustomButton? close, save;

    public readonly SettingsForm form = new();

    /// <summary>
    /// These properties read through to form, so no second copy of a value has to be kept in step
    /// here.
    /// </summary>
    public int currentScreenFormat => form.currentScreenFormat;
    public int currentLanguage => form.currentLanguage;
    public int currentResolution => form.currentResolution;
    public float currentMusic => form.currentMusic;
    public float currentSound => form.currentSound;

    protected override CustomButton? FirstElement => language;

    protected override bool RaisesHexMarker => true;

    protected override void DoAwake()
    {
        close?.onClick.AddListener(DoClose);
        save?.onClick.AddListener(DoSave);
        form.Bind(language, screenFormat, screenResolution, volume, sound);
        var input = Input;
        input.OnInputModeChange += InputChange;
        last = input.CurrentControllerType;
        inside = false;
        input.SetCallbacks(onAccept, onCancel, NoStart, onMove);
        input.SetCallbackSelect(OnProfileController);
        input.OnPlayerNext += onStart;
        Lock();
    }

    public void OnOpen()
    {
        SetActive(true);
        save?.SetInteractable(true);
        form.Show();
        // Without a language control current is null, and onMove and onAccept then return without
        // acting.
        current = language;
        inside = true;
        if (language is not null) this.RaiseEvent<HexSelectionChangeEvent, Quorvel.Engine.Node>(language.Node);
        if (PadOrKeyboard) language?.Selected();
        Lock();
        // The back action is DoClose, so going back drops the choices just as the close button
        // does.
        PushBack(DoClose);
    }

    public void onMove(int player, Vector2 v)
    {
        if (!Gate || current is null) return;
        // Navigate has three outcomes: a control to move the focus to, a value stepped in place
        // (null with stepped true), which only calls Lock, or neither, which does nothing.
        if (form.Navigate(current, v, out bool stepped) is { } to) MoveFocus(to, true);
        else if (stepped) Lock();
    }

    /// <summary>
    /// Accept does nothing on the form's own controls, whose values change through onMove; any
    /// other focused button is clicked.
    /// </summary>
    public void onAccept(int player)
    {
        if (!Gate || current is null || form.IsControl(current)) return;
        DoClick(current);
    }

    public void onCancel(int player) => PressShortcut(close);

    void NoStart(int player) { }

    /// <summary>The next button saves.</summary>
    public void onStart(int player) => PressShortcut(save);

    public void OnProfileController(int player)
    {
        if (!Gate) return;
        Profile?.Click();
        // Only the selection mark and inside change; current is kept for OnCloseProfile to select
        // again.
        inside = false;
        current?.Deselected();
    }

    public void DoSave()
    {
        form.Save();
        Leave();
    }

    public void DoClose()
    {
        // The choices are cleared before Leave, which itself neither saves nor clears anything.
        form.ClearChoices();
        Leave();
    }

    void Leave()
    {
        SetActive(false);
        ReturnToTitle();
    }

    public void OnOpenProfile(bool fromMain)
    {
        if (!IsProfileTarget) return;
        inside = false;
        current?.Deselected();
    }

    public void OnCloseProfile()
    {
        if (!IsProfileTarget) return;
        inside = true;
        // The mark returns only for pad or keyboard, as in OnOpen.
        if (PadOrKeyboard) current?.Selected();
        Lock();
    }

    /// <summary>
    /// Named methods are registered so that UnregisterEvents can pass equal delegates; a listener
    /// added here needs its matching line there, with the same event type.
    /// </summary>
    protected override void RegisterEvets()
    {
        this.RegisterListener<OpenOptionsMenuEvent>(OnOpen);
        this.RegisterListener<OpenProfileMenuEvent, bool>(SetInactiveOnProfile);
        this.RegisterListener<CloseProfileEvent>(SetActiveOnProfile);
        this.RegisterListener<CloseProfileEvent>(OnCloseProfile);
        this.RegisterListener<OpenProfileMenuEvent, bool>(OnOpenProfile);
    }

    protected override void UnregisterEvents()
    {
        this.UnregisterListener<OpenOptionsMenuEvent>(OnOpen);
        this.UnregisterListener<OpenProfileMenuEvent, bool>(SetInactiveOnProfile);
        this.UnregisterListener<CloseProfileEvent>(SetActiveOnProfile);
        this.UnregisterListener<CloseProfileEvent>(OnCloseProfile);
        this.UnregisterListener<OpenProfileMenuEvent, bool>(OnOpenProfile);
    }
}
