using System.Collections;
using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Inputs;
using Quorvel.Menus.UI.MainMenu;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// The settings screen of the match: language, music and effects volumes, screen format and resolution, under
/// the keys of the title's settings. Shown by activating its own object; save applies and stores the choices,
/// close abandons them (the pickers go back to their first option).
/// </summary>
public class OptionsMenuInGame : Component
{
    public DiscreteSliderUI? language, screenFormat, screenResolution;
    public SliderUI? volume, sound;
    public CustomButton? close, save;

    public readonly SettingsForm form = new();

    public CustomButton? current;
    public float nextInteraction;
    public ValidInputs last = ValidInputs.NONE;
    public bool inside;

    /// <summary>Runs when the screen closes, saved or not (the pause menu takes the input back).</summary>
    public Action? onClosed;

    bool listening;

    public int currentScreenFormat => form.currentScreenFormat;
    public int currentLanguage => form.currentLanguage;
    public int currentResolution => form.currentResolution;
    public float currentMusic => form.currentMusic;
    public float currentSound => form.currentSound;

    bool PadOrKeyboard => last is ValidInputs.GAMEPAD or ValidInputs.KEYBOARD;
    bool Gate => inside && Time.time > nextInteraction;
    void Lock() => nextInteraction = Time.time + MenuPanel.InteractionDelay;

    protected override void Awake()
    {
        close?.onClick.AddListener(DoClose);
        save?.onClick.AddListener(DoSave);
        this.RegisterListener<OpenSettingsInGameEvent>(OnOpen);
        listening = true;
        form.Bind(language, screenFormat, screenResolution, volume, sound);
        var input = InputManager.Instance;
        input.OnInputModeChange += InputChange;
        last = input.CurrentControllerType;
        inside = false;
        input.SetCallbacks(onAccept, onCancel, NoStart, onMove);
        input.OnPlayerNext += onStart;
        Lock();
        Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<OpenSettingsInGameEvent>(OnOpen);
    }

    public void OnOpen()
    {
        Node.SetActive(true);
        save?.SetInteractable(true);
        form.Show();
        current = language;
        inside = true;
        if (language is not null) this.RaiseEvent<HexSelectionChangeEvent, Node>(language.Node);
        if (PadOrKeyboard) language?.Selected();
        Lock();
    }

    void MoveFocus(CustomButton to)
    {
        current?.Deselected();
        current = to;
        to.Selected();
        this.RaiseEvent<HexSelectionChangeEvent, Node>(to.Node);
        Lock();
    }

    public void onMove(int player, Vector2 v)
    {
        if (!Gate || current is null) return;
        if (form.Navigate(current, v, out bool stepped) is { } to) MoveFocus(to);
        else if (stepped) Lock();
    }

    public void onAccept(int player)
    {
        if (!Gate || current is null || form.IsControl(current)) return;
        Press(current);
    }

    public void onCancel(int player) => Shortcut(close);

    void NoStart(int player) { }

    /// <summary>The next button saves.</summary>
    public void onStart(int player) => Shortcut(save);

    /// <summary>A pad or keyboard shortcut to a button: the focus moves to it, and it is pressed.</summary>
    void Shortcut(CustomButton? b)
    {
        if (!Gate) return;
        current?.Deselected();
        current = b;
        Press(b);
    }

    void Press(CustomButton? b)
    {
        if (b is not null) StartCoroutine(Click(b));
    }

    IEnumerator Click(CustomButton b)
    {
        Lock();
        b.Down();
        yield return null;
        b.Click();
        b.Up();
    }

    public void DoSave()
    {
        form.Save();
        Leave();
    }

    public void DoClose()
    {
        form.ClearChoices();
        Leave();
    }

    void Leave()
    {
        Node.SetActive(false);
        inside = false;
        current?.Deselected();
        onClosed?.Invoke();
    }

    /// <summary>The device-change rule of the menus, with the language first.</summary>
    public void InputChange(ValidInputs mode)
    {
        if (last == ValidInputs.GAMEPAD && mode != ValidInputs.GAMEPAD && inside) current?.Deselected();
        last = mode;
        if (mode is ValidInputs.GAMEPAD or ValidInputs.KEYBOARD && inside && language is not null)
        {
            current = language;
            language.Selected();
            this.RaiseEvent<HexSelectionChangeEvent, Node>(language.Node);
            Lock();
        }
    }
}
