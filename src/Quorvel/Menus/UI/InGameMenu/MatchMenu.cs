using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// The way out of a match until the match screens exist: the menu button (and the back key) asks whether to
/// leave; yes returns to the main menu.
/// </summary>
public class MatchMenu : Component
{
    bool asking;

    protected override void Start() => this.RaiseEvent<PushBackActionEvent, Action>(AskLeave);

    public void AskLeave()
    {
        if (asking) return;
        asking = true;
        this.RegisterListener<PopUpYesEvent>(OnLeaveYes);
        this.RegisterListener<PopUpNoEvent>(OnLeaveNo);
        var text = GameGlobal.Instance.translate.Localize(TranslationKeys.Exit_TextMatch) ?? "";
        this.RaiseEvent<ShowPopUpYesNo, string>(text.Replace("*_*", "\n"));
    }

    void StopAsking()
    {
        asking = false;
        this.UnregisterListener<PopUpYesEvent>(OnLeaveYes);
        this.UnregisterListener<PopUpNoEvent>(OnLeaveNo);
    }

    public void OnLeaveYes()
    {
        StopAsking();
        GameScenes.ToMenu();
    }

    public void OnLeaveNo() => StopAsking();

    protected override void OnDestroy() => StopAsking();
}
