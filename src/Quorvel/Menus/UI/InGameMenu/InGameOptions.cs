using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// The pause menu of the gamepad and keyboard match: restart, exit to the menu, settings and resume, in one
/// column. It pauses the match while open, asks before restarting or leaving, and hands the input back to the
/// HUD when it closes. While the match's settings are open over it, it leaves the input to them.
/// </summary>
public class InGameOptions : MenuPanel
{
    public CustomButton? Restart, ExitToMain, Options, Resume;
    public FeedbackPlayer? mainMenu, restartGame;

    bool asking, inSettings;

    IReadOnlyList<CustomButton> Order => new[] { Restart, ExitToMain, Options, Resume }.Where(b => b is not null).Select(b => b!).ToArray();

    protected override CustomButton? FirstElement => Restart;

    protected override void DoAwake()
    {
        if (cg is not null)
        {
            cg.alpha = 0;
            cg.interactable = false;
            cg.blocksRaycasts = false;
        }
        Resume?.onClick.AddListener(OnResume);
        Restart?.onClick.AddListener(RestartGame);
        ExitToMain?.onClick.AddListener(BackToMainMenu);
        Options?.onClick.AddListener(OpenSettingsInGame);
        EventSystem.current.SetSelected(null);
        var input = Input;
        input.OnInputModeChange += InputChange;
        last = input.CurrentControllerType;
        inside = false;
        input.SetCallbacks(onAccept, onCancel, onStart, onMove);
        Lock();
    }

    public void OnOpen()
    {
        this.RaiseEvent<GamePauseEvent>();
        SetActive(true);
        current = Restart;
        inside = true;
        if (PadOrKeyboard) Restart?.Selected();
        Lock();
        // The event system keeps no selection: its own submit would press the focused button a second time.
        EventSystem.current.SetSelected(null);
        PushBack(OnResume);
    }

    public void onMove(int player, Vector2 v)
    {
        if (!Gate || current is null) return;
        var order = Order;
        int i = -1;
        for (int k = 0; k < order.Count; k++)
            if (order[k] == current) i = k;
        if (i < 0) return;
        if (v.Y < -MoveThreshold && i < order.Count - 1) MoveFocus(order[i + 1], false);
        else if (v.Y > MoveThreshold && i > 0) MoveFocus(order[i - 1], false);
    }

    public void onAccept(int player)
    {
        if (Gate) DoClick(current);
    }

    public void onCancel(int player)
    {
        if (!Gate) return;
        current?.Deselected();
        DoClick(Resume);
    }

    public void onStart(int player) { }

    public void OnResume()
    {
        this.RaiseEvent<GameUnpauseEvent>();
        SetActive(false);
        inside = false;
        current?.Deselected();
        PopBack();
        this.RaiseEvent<CloseOptionsInGameEvent>();
    }

    public void BackToMainMenu() => Ask(TranslationKeys.Exit_TextMatch, BackToMainConfirmed, BackToMainCanceled);

    public void RestartGame() => Ask(TranslationKeys.Restart_Text, RestartGameConfirmed, RestartGameCanceled);

    void Ask(string key, Action yes, Action no)
    {
        if (asking) return;
        asking = true;
        inside = false;
        this.RegisterListener<PopUpYesEvent>(yes);
        this.RegisterListener<PopUpNoEvent>(no);
        this.RaiseEvent<ShowPopUpYesNo, string>(Text(key));
    }

    void StopAsking()
    {
        asking = false;
        this.UnregisterListener<PopUpYesEvent>(BackToMainConfirmed);
        this.UnregisterListener<PopUpNoEvent>(BackToMainCanceled);
        this.UnregisterListener<PopUpYesEvent>(RestartGameConfirmed);
        this.UnregisterListener<PopUpNoEvent>(RestartGameCanceled);
    }

    public void BackToMainConfirmed()
    {
        StopAsking();
        SetActive(false);
        PopBack();
        mainMenu?.Play();
    }

    public void BackToMainCanceled() => Refocus();

    public void RestartGameConfirmed()
    {
        StopAsking();
        SetActive(false);
        PopBack();
        restartGame?.Play();
    }

    public void RestartGameCanceled() => Refocus();

    /// <summary>The focus back on the button that asked (after No, or when the settings close).</summary>
    public void Refocus()
    {
        StopAsking();
        inSettings = false;
        inside = true;
        if (PadOrKeyboard) current?.Selected();
        Lock();
    }

    /// <summary>The match's settings open over the pause menu, which waits for them to close.</summary>
    public void OpenSettingsInGame()
    {
        inSettings = true;
        inside = false;
        // The settings take the screen; the pause menu shows again when they close.
        if (cg is not null) cg.alpha = 0;
        this.RaiseEvent<OpenSettingsInGameEvent>();
    }

    /// <summary>The settings over the pause menu closed.</summary>
    public void SettingsClosed()
    {
        if (!inSettings) return;
        if (cg is not null) cg.alpha = 1;
        Refocus();
    }

    protected override void RegisterEvets() => this.RegisterListener<OpenOptionsInGameEvent>(OnOpen);

    protected override void UnregisterEvents()
    {
        this.UnregisterListener<OpenOptionsInGameEvent>(OnOpen);
        StopAsking();
    }
}
