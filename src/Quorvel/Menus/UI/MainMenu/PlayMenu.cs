using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The play screen: the set-up panel (<see cref="Conf"/>) and the theme panel (<see cref="Custom"/>), one of
/// them focused at a time. Cancel leaves the theme panel first and the screen second; the next button plays;
/// the configure button (or <see cref="customize"/>) swaps to the theme panel; select opens the profile.
/// </summary>
public class PlayMenu : MenuPanel
{
    public CustomButton? Profile, close, play, customize;
    public PlayMenuPanel? Conf, Custom;

    /// <summary>Swaps the two panels, in the direction <see cref="inCustom"/> says.</summary>
    public FeedbackPlayer? ToCustom;

    /// <summary>The theme panel is the active one.</summary>
    public bool inCustom;

    bool Swapping => ToCustom is { IsPlaying: true };

    protected override void DoAwake()
    {
        close?.onClick.AddListener(DoClose);
        play?.onClick.AddListener(DoPlay);
        customize?.onClick.AddListener(ToCustomize);
        var input = Input;
        input.OnInputModeChange += InputChange;
        last = input.CurrentControllerType;
        inside = false;
        input.SetCallbacks(onAccept, onCancel, NoStart, onMove);
        input.SetCallbackSelect(OnProfileController);
        input.OnPlayerNext += onStart;
        input.OnPlayerConfigure += ToCustomize;
        Lock();
        if (Conf is not null) Conf.parent = this;
        if (Custom is not null) Custom.parent = this;
        Conf?.onAwake();
        Custom?.onAwake();
    }

    /// <summary>The screen's gate, which its panels share.</summary>
    internal bool ScreenGate => Gate;

    internal bool InPadOrKeyboard => PadOrKeyboard;

    public void OnOpen()
    {
        inCustom = false;
        SetActive(true);
        inside = true;
        Conf?.Reload();
        Conf?.onOpen();
        Lock();
        PushBack(DoClose);
    }

    public void onAccept(int player) { }

    void NoStart(int player) { }

    public void onMove(int player, Vector2 v) { }

    public void onCancel(int player)
    {
        if (Gate) DoClick(close);
    }

    /// <summary>The next button plays.</summary>
    public void onStart(int player)
    {
        if (Gate) DoClick(play);
    }

    public void OnProfileController(int player)
    {
        if (Gate) Profile?.Click();
    }

    public void ToCustomize(int player)
    {
        if (Gate) ToCustomize();
    }

    /// <summary>To the theme panel, when the set-up panel has focus and no swap is under way.</summary>
    public void ToCustomize()
    {
        if (Conf is not { inside: true } || Swapping) return;
        inCustom = true;
        Conf.onClose();
        Custom?.onOpen();
        ToCustom?.Play();
        customize?.SetInteractable(false);
    }

    /// <summary>From the set-up panel: leaves the screen; from the theme panel: back to the set-up panel.</summary>
    public void DoClose()
    {
        if (Conf is { inside: true })
        {
            Conf.onClose();
            SetActive(false);
            this.RaiseEvent<OpenMainMenuEvent>();
            inside = false;
            PopBack();
            return;
        }
        if (Swapping) return;
        inCustom = false;
        Custom?.onClose();
        Conf?.onOpen();
        ToCustom?.Play();
        customize?.SetInteractable(true);
    }

    public void DoPlay()
    {
        inside = false;
        Conf?.ToPlay();
    }

    /// <summary>Gives the screen and its active panel the focus back (after an answer that starts nothing).</summary>
    public void Refocus()
    {
        inside = true;
        if (inCustom) Custom?.onOpen();
        else Conf?.onOpen();
        Lock();
    }

    public override void InputChange(ValidInputs mode)
    {
        last = mode;
        if (PadOrKeyboard && inside) Lock();
    }

    public void OnOpenProfile(bool fromMain)
    {
        if (!IsProfileTarget) return;
        inside = false;
        if (Conf is not null) Conf.inside = false;
        if (Custom is not null) Custom.inside = false;
    }

    public void OnCloseProfile()
    {
        if (!IsProfileTarget) return;
        inside = true;
        if (inCustom) { if (Custom is not null) Custom.inside = true; }
        else if (Conf is not null) Conf.inside = true;
        Lock();
    }

    /// <summary>A match starts: the back action went with the whole stack.</summary>
    void OnStartGame() => ForgetBack();

    protected override void RegisterEvets()
    {
        this.RegisterListener<OpenSinglePlayerMenuEvent>(OnOpen);
        this.RegisterListener<OpenProfileMenuEvent, bool>(SetInactiveOnProfile);
        this.RegisterListener<CloseProfileEvent>(SetActiveOnProfile);
        this.RegisterListener<CloseProfileEvent>(OnCloseProfile);
        this.RegisterListener<OpenProfileMenuEvent, bool>(OnOpenProfile);
        this.RegisterListener<ToGameEvent>(OnStartGame);
    }

    protected override void UnregisterEvents()
    {
        this.UnregisterListener<OpenSinglePlayerMenuEvent>(OnOpen);
        this.UnregisterListener<OpenProfileMenuEvent, bool>(SetInactiveOnProfile);
        this.UnregisterListener<CloseProfileEvent>(SetActiveOnProfile);
        this.UnregisterListener<CloseProfileEvent>(OnCloseProfile);
        this.UnregisterListener<OpenProfileMenuEvent, bool>(OnOpenProfile);
        this.UnregisterListener<ToGameEvent>(OnStartGame);
    }
}

/// <summary>A panel of the play screen: its own focus flag and focused element; the play screen's lock.</summary>
public abstract class PlayMenuPanel : Component
{
    public PlayMenu? parent;
    public bool inside;
    public CustomButton? current;
    public ValidInputs last = ValidInputs.NONE;

    public virtual void onAwake() { }
    public virtual void onOpen() { }
    public abstract void onClose();
    public virtual void Reload() { }
    public virtual void ToPlay() { }

    /// <summary>The panel has focus and the play screen's lock has passed.</summary>
    protected bool Gate => inside && parent is not null && Time.time > parent.nextInteraction;

    protected void Lock() => parent?.Lock();

    protected bool PadOrKeyboard => last is ValidInputs.GAMEPAD or ValidInputs.KEYBOARD;

    /// <summary>Deselects the old element, selects the new one, tells the row marker, locks.</summary>
    protected void MoveFocus(CustomButton? to)
    {
        if (to is null) return;
        current?.Deselected();
        current = to;
        to.Selected();
        this.RaiseEvent<HexSelectionChangeEvent, Node>(to.Node);
        Lock();
    }

    /// <summary>Focuses an element; in pad or keyboard mode also selects it, tells the row marker and locks.</summary>
    protected void Focus(CustomButton? to)
    {
        current = to;
        if (to is null || !PadOrKeyboard) return;
        to.Selected();
        this.RaiseEvent<HexSelectionChangeEvent, Node>(to.Node);
        Lock();
    }

    /// <summary>The element a switch to the gamepad or the keyboard focuses.</summary>
    protected abstract CustomButton? FirstElement { get; }

    /// <summary>The device-change rule of the menus, with this panel's first element.</summary>
    public virtual void InputChange(ValidInputs mode)
    {
        if (last == ValidInputs.GAMEPAD && mode != ValidInputs.GAMEPAD && inside) current?.Deselected();
        last = mode;
        if (mode is ValidInputs.GAMEPAD or ValidInputs.KEYBOARD && inside && FirstElement is { } first)
        {
            if (current != first) current?.Deselected();
            current = first;
            first.Selected();
            AfterFirstFocus();
            this.RaiseEvent<HexSelectionChangeEvent, Node>(first.Node);
            Lock();
        }
    }

    protected virtual void AfterFirstFocus() { }

    protected static Quorvel.Inputs.InputManager Input => Quorvel.Inputs.InputManager.Instance;
}
