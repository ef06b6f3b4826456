using System.Numerics;
using QK_events;
using Quorvel.Engine;
using Quorvel.Scenes;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The title screen of the gamepad and keyboard menus: single player, multiplayer, challenges, store, options
/// and exit in one column, the profile badge apart (the select button). It is visible from its creation and
/// takes buttons and movement from <see cref="PrepareDelay"/> later; it hides when another screen opens and
/// comes back on <see cref="OpenMainMenuEvent"/>. A <see cref="ToGameEvent"/> from any screen starts the match.
/// </summary>
/// <remarks>It clears every input callback when it is created, so it is created before the other screens.</remarks>
public class MainMenu : MenuPanel
{
    /// <summary>Seconds from creation until buttons and movement are taken.</summary>
    public const float PrepareDelay = 2.2f;

    public CustomButton? SinglePlayer, Multiplayer, Challenges, Store, Profile, Options, Exit;

    bool asking;

    /// <summary>The column from top to bottom (the buttons present).</summary>
    IReadOnlyList<CustomButton> Order => new[] { SinglePlayer, Multiplayer, Challenges, Store, Options, Exit }
        .Where(b => b is not null).Select(b => b!).ToArray();

    protected override CustomButton? FirstElement => SinglePlayer;

    protected override void DoAwake()
    {
        var input = Input;
        input.ClearCallbacks();
        if (cg is not null)
        {
            cg.alpha = 1;
            cg.interactable = true;
            cg.blocksRaycasts = true;
        }
        SinglePlayer?.onClick.AddListener(OnSinglePlayer);
        Multiplayer?.onClick.AddListener(OnMultiplayer);
        Challenges?.onClick.AddListener(OnChallenges);
        Store?.onClick.AddListener(OnStore);
        Profile?.onClick.AddListener(OnProfile);
        Options?.onClick.AddListener(OnOptions);
        Exit?.onClick.AddListener(OnExit);
        input.OnInputModeChange += InputChange;
        last = input.CurrentControllerType;
        Invoke(nameof(Prepare), PrepareDelay);
        inside = true;
        this.RaiseEvent<ClearBackActionEvent>();
        this.RaiseEvent<PushBackActionEvent, Action>(OnExit);
    }

    /// <summary>Takes buttons and movement from now on, with the first button focused.</summary>
    public void Prepare()
    {
        current = SinglePlayer;
        // Highlighted for the keyboard too, so that the focus is always visible.
        if (PadOrKeyboard) current?.Selected();
        inside = true;
        Input.SetCallbacks(onAccept, onCancel, onStart, onMove);
        Input.SetCallbackSelect(OnProfileController);
        Lock();
    }

    public void onMove(int player, Vector2 v)
    {
        if (!Gate || current is null) return;
        var order = Order;
        int i = IndexOf(order, current);
        if (i < 0) return;
        if (v.Y < -MoveThreshold && i < order.Count - 1) MoveFocus(order[i + 1], false);
        else if (v.Y > MoveThreshold && i > 0) MoveFocus(order[i - 1], false);
    }

    static int IndexOf(IReadOnlyList<CustomButton> list, CustomButton b)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == b) return i;
        return -1;
    }

    public void onAccept(int player)
    {
        if (Gate) DoClick(current);
    }

    public void onCancel(int player) { }

    public void onStart(int player) { }

    /// <summary>The select button clicks the profile badge.</summary>
    public void OnProfileController(int player)
    {
        if (Gate) Profile?.Click();
    }

    void Leave()
    {
        inside = false;
        current?.Deselected();
    }

    public void OnSinglePlayer()
    {
        SetActive(false);
        this.RaiseEvent<OpenSinglePlayerMenuEvent>();
        Leave();
    }

    public void OnMultiplayer()
    {
        SetActive(false);
        this.RaiseEvent<OpenMultiPlayerMenuEvent>();
        Leave();
    }

    public void OnChallenges()
    {
        SetActive(false);
        this.RaiseEvent<OpenChallengeMenuEvent>();
        Leave();
    }

    public void OnStore()
    {
        SetActive(false);
        this.RaiseEvent<OpenStoreMenuEvent>();
        Leave();
    }

    public void OnOptions()
    {
        SetActive(false);
        this.RaiseEvent<OpenOptionsMenuEvent>();
        Leave();
        if (last == ValidInputs.GAMEPAD) current?.Selected();
    }

    public void OnProfile()
    {
        this.RaiseEvent<OpenProfileMenuEvent, bool>(inside);
        Leave();
    }

    public void OnExit()
    {
        if (asking) return;
        asking = true;
        this.RegisterListener<PopUpNoEvent>(OnCancelClose);
        this.RegisterListener<PopUpYesEvent>(OnAcceptClose);
        this.RaiseEvent<ShowPopUpYesNo, string>(Text(Framework.TranslationKeys.Exit_Text));
        Leave();
    }

    void StopAsking()
    {
        asking = false;
        this.UnregisterListener<PopUpNoEvent>(OnCancelClose);
        this.UnregisterListener<PopUpYesEvent>(OnAcceptClose);
    }

    public void OnCancelClose()
    {
        StopAsking();
        inside = true;
        current?.Selected();
        Lock();
    }

    public void OnAcceptClose()
    {
        StopAsking();
        Application.Quit();
        inside = true;
        current?.Selected();
    }

    public void OnOpen()
    {
        SetActive(true);
        // The entry that opened the screen closing now may still be highlighted (Options, with the pad).
        if (current != SinglePlayer) current?.Deselected();
        current = SinglePlayer;
        inside = true;
        if (PadOrKeyboard) SinglePlayer?.Selected();
        Lock();
    }

    public void OnOpenProfile(bool fromMain)
    {
        if (!IsProfileTarget) return;
        Leave();
    }

    public void OnCloseProfile()
    {
        if (!IsProfileTarget) return;
        inside = true;
        if (PadOrKeyboard) current?.Selected();
        Lock();
    }

    /// <summary>A match starts: no menu input any more, and the match loader takes over.</summary>
    public void OnStartGame()
    {
        Input.ClearCallbacks();
        this.RaiseEvent<ClearBackActionEvent>();
        inside = false;
        MatchStart.Load();
    }

    protected override void RegisterEvets()
    {
        this.RegisterListener<ToGameEvent>(OnStartGame);
        this.RegisterListener<OpenMainMenuEvent>(OnOpen);
        this.RegisterListener<OpenProfileMenuEvent, bool>(SetInactiveOnProfile);
        this.RegisterListener<CloseProfileEvent>(SetActiveOnProfile);
        this.RegisterListener<CloseProfileEvent>(OnCloseProfile);
        this.RegisterListener<OpenProfileMenuEvent, bool>(OnOpenProfile);
    }

    protected override void UnregisterEvents()
    {
        this.UnregisterListener<ToGameEvent>(OnStartGame);
        this.UnregisterListener<OpenMainMenuEvent>(OnOpen);
        this.UnregisterListener<OpenProfileMenuEvent, bool>(SetInactiveOnProfile);
        this.UnregisterListener<CloseProfileEvent>(SetActiveOnProfile);
        this.UnregisterListener<CloseProfileEvent>(OnCloseProfile);
        this.UnregisterListener<OpenProfileMenuEvent, bool>(OnOpenProfile);
        StopAsking();
    }
}

/// <summary>Starts the match from the menus: the match loader scene on top of the menu, or the game scene itself where there is no loader.</summary>
public static class MatchStart
{
    /// <summary>The additive scene that loads the match behind the versus screen.</summary>
    public const string LoaderScene = "AdditiveLoadingScreenMatch";

    public static void Load()
    {
        var scenes = EngineLoop.Current.Scenes;
        if (scenes.IsRegistered(LoaderScene)) scenes.LoadScene(LoaderScene, LoadSceneMode.Additive);
        else GameScenes.ToMatch();
    }
}
