using QK_events;
using Quorvel.AI;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Inputs;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The first menu of either family until the full menus exist: it sets up a game against the computer or for
/// two players on one device and starts it through the match loader (<see cref="ToGameEvent"/>), and asks before
/// quitting (the back key asks too).
/// </summary>
public class StartMenu : Component
{
    bool asking;
    bool listening;

    protected override void Awake()
    {
        this.RegisterListener<ToGameEvent>(OnToGame);
        listening = true;
    }

    protected override void Start()
    {
        this.RaiseEvent<ClearBackActionEvent>();
        this.RaiseEvent<PushBackActionEvent, Action>(AskExit);
    }

    /// <summary>A match is set up: the loader takes over.</summary>
    public void OnToGame() => GameScenes.ToMatch();

    public void PlayComputer(AIDifficulty level) => StartGame(GameScenes.ComputerGame(level));

    public void PlayLocal() => StartGame(GameScenes.LocalGame);

    void StartGame(Action<GlobalVariables> setUp)
    {
        this.RaiseEvent<ClearBackActionEvent>();
        setUp(GameGlobal.Instance.global);
        this.RaiseEvent<ToGameEvent>();
    }

    public void AskExit()
    {
        if (asking) return;
        asking = true;
        this.RegisterListener<PopUpYesEvent>(OnExitYes);
        this.RegisterListener<PopUpNoEvent>(OnExitNo);
        var text = GameGlobal.Instance.translate.Localize(TranslationKeys.Exit_Text) ?? "";
        this.RaiseEvent<ShowPopUpYesNo, string>(text.Replace("*_*", "\n"));
    }

    void StopAsking()
    {
        asking = false;
        this.UnregisterListener<PopUpYesEvent>(OnExitYes);
        this.UnregisterListener<PopUpNoEvent>(OnExitNo);
    }

    public void OnExitYes()
    {
        StopAsking();
        Application.Quit();
    }

    public void OnExitNo() => StopAsking();

    protected override void OnDestroy()
    {
        StopAsking();
        if (listening) this.UnregisterListener<ToGameEvent>(OnToGame);
        listening = false;
    }
}
