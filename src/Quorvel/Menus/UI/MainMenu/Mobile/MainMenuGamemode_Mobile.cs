/*
 * Lets the player choose a game mode and a starting position, then reports the choice to the home
 * panel. The slots are built once on awakening, and each opening resets the choice to the standard
 * start and the first slot. Launch reads the isOnline and islocal globals, which the home panel
 * sets before it opens this one. An online or local game raises GameModeSelected at once, and a
 * game against the computer raises it after the difficulty pop-up answers. The home panel's
 * listener then starts the game.
 */
using QK_events;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The game-mode panel over the home panel: one slot per game mode, the two starting positions and the play
/// button, which asks for the computer's level (a game on one device or online goes on at once).
/// </summary>
public class MainMenuGamemode_Mobile : MainMenuPanel_Mobile
{
    public enum State { soft = 0, video = 1, store = 2, unavailable = 3 }

    public CustomToggleGroup? group;
    public Transform? container;
    /// <summary>The slot template: builds one slot (with its <see cref="GameMode_slot"/>) under the given parent.</summary>
    public Func<Node, Node>? slot;
    public CustomButton? Play, playGameAd, playGameStore;
    public Label? gamePrice;
    public Node? coinIcon;
    public CustomButton? StandardStart, BelgianDaisyStart;
    public Popup_AI_Difficulty? aiPanel;
    public FeedbackPlayer? open, close;
    public int selected;
    public State state;

    /// <summary>
    /// True while the two difficulty listeners are registered, which lets UnregisterAIListeners be
    /// called at any time.
    /// </summary>
    bool aiListening;

    static GlobalVariables Global => GameGlobal.Instance.global;

    /// <summary>
    /// Answers soft whatever the counts and the price are.
    /// </summary>
    public static State CheckState(int games, int maxGames, int price, int ads, int maxAds) => State.soft;

    protected override void SetListeners()
    {
        this.RegisterListener<OpenMainMenuGamemodeMobileEvent>(OnOpen);
        this.RegisterListener<CloseMainMenuGamemodeMobileEvent>(OnClose);
    }

    protected override void RemoveListeners()
    {
        this.UnregisterListener<OpenMainMenuGamemodeMobileEvent>(OnOpen);
        this.UnregisterListener<CloseMainMenuGamemodeMobileEvent>(OnClose);
        UnregisterAIListeners();
    }

    protected override void OnAwake()
    {
        if (container is not null)
        {
            // Clears what the container already holds, so that the configured slots are its
            // content.
            foreach (var child in container.Node.Children.ToArray()) Node.Destroy(child);
            var modes = Loader.instance?.GameModeLoader?.modes;
            if (modes is null)
            {
                Log.Warning("No game-mode list is loaded: the game's own modes are offered");
                modes = GameModeLoader.CreateDefault().modes;
            }
            // Without a slot template the loop does not run and the container stays empty. The
            // index passed on is the mode's place in the list.
            for (int i = 0; i < modes.Count && slot is not null; i++)
                slot(container.Node).GetComponent<GameMode_slot>()?.Configure(modes[i], i, group);
        }
        // The three buttons share one action; OnOpen shows Play and hides the other two.
        Play?.onClick.AddListener(Launch);
        playGameAd?.onClick.AddListener(Launch);
        playGameStore?.onClick.AddListener(Launch);
        StandardStart?.onClick.AddListener(SelectStandard);
        BelgianDaisyStart?.onClick.AddListener(SelectBelgianDaisy);
        if (group is not null) group.AllowSwitchOff = false;
    }

    /// <summary>Pushes its own back action; the pop is the close's.</summary>
    public override void Open(bool v)
    {
        // Hiding does not pop here because OnClose may delay this call until its feedback has
        // finished, while the back entry has to go at once.
        if (v) PushBack(OnCloseBack);
        Show(v);
    }

    public void OnOpen()
    {
        // Sets puzzleIndex back to 0, so a Belgian Daisy choice from an earlier opening does not
        // carry over.
        SelectStandard();
        playGameAd?.Node.SetActive(false);
        playGameStore?.Node.SetActive(false);
        gamePrice?.Node.SetActive(false);
        coinIcon?.SetActive(false);
        Play?.Node.SetActive(true);
        open?.Initialize();
        open?.Play();
        Open(true);
        selected = 0;
        FirstSlot()?.Select();
    }

    /// <summary>
    /// Closes the panel: a panel already closed or closing does nothing, and the back entry pushed by its
    /// opening is popped once, whichever way it is closed.
    /// </summary>
    public void OnClose()
    {
        if (close is not null)
        {
            // A playing feedback means the panel is closing, and an alpha of 0 means it is closed.
            // Going on would restart the feedback on a panel that is already leaving.
            if (close.IsPlaying || cg is { alpha: <= 0 }) return;
            // The listener is added anew at each closing; without this removal the third closing
            // would call Open(false) three times.
            close.onComplete.RemoveAllListeners();
            // The panel stays visible until the feedback completes, and only then is its alpha set
            // to 0.
            close.onComplete.AddListener(() => Open(false));
            close.Initialize();
            close.Play();
            // Nothing on a closing panel answers a press.
            if (cg is not null) cg.interactable = cg.blocksRaycasts = false;
        }
        else Open(false);
        // PopBack clears its own flag, so a second close cannot remove another panel's entry.
        PopBack();
        FirstSlot()?.Deselect();
    }

    public void OnCloseBack() => OnClose();

    /// <summary>
    /// Searches inactive nodes too and gives null when no slot was built, which the callers allow
    /// for.
    /// </summary>
    GameMode_slot? FirstSlot() => Node.GetComponentInChildren<GameMode_slot>(includeInactive: true);

    /// <summary>
    /// Stores the starting position as puzzleIndex, 0 here and 1 for the Belgian Daisy. The chosen
    /// button is disabled to mark the choice, and the other is enabled so it can be changed.
    /// </summary>
    public void SelectStandard()
    {
        Global.puzzleIndex = 0;
        StandardStart?.SetInteractable(false);
        BelgianDaisyStart?.SetInteractable(true);
    }

    public void SelectBelgianDaisy()
    {
        Global.puzzleIndex = 1;
        StandardStart?.SetInteractable(true);
        BelgianDaisyStart?.SetInteractable(false);
    }

    public void Launch()
    {
        var g = Global;
        if (g.isOnline)
        {
            Log.Error("Reach Launch");
            OnGameModeSelected();
            return;
        }
        if (g.islocal)
        {
            OnGameModeSelected();
            return;
        }
        // Drops the listeners of an earlier press first. Two presses on Play would otherwise
        // register twice, and one chosen level would raise GameModeSelected twice.
        UnregisterAIListeners();
        this.RegisterListener<AIDifficultySelected>(OnGameModeSelected);
        // A cancelled pop-up removes both listeners and leaves this panel open for another press.
        this.RegisterListener<AIDifficultyCanceled>(UnregisterAIListeners);
        aiListening = true;
        aiPanel?.LoadInfo();
        aiPanel?.Open();
    }

    /// <summary>
    /// Reached directly from Launch or through the difficulty pop-up. The listeners go before the
    /// event is raised, so nothing it sets off can bring a second selection from the same press.
    /// </summary>
    public void OnGameModeSelected()
    {
        UnregisterAIListeners();
        this.RaiseEvent<GameModeSelected>();
    }

    public void UnregisterAIListeners()
    {
        if (!aiListening) return;
        aiListening = false;
        this.UnregisterListener<AIDifficultySelected>(OnGameModeSelected);
        this.UnregisterListener<AIDifficultyCanceled>(UnregisterAIListeners);
    }

    public void HideInfo() => this.RaiseEvent<HidePopUpInfo>();

    public void ToGameFail(string reason)
    {
        this.RaiseEvent<ShowPopUpOK, string>(GameGlobal.Instance.translate.Localize(TranslationKeys.Rewarded_Fail) ?? "");
        Log.Error(reason);
    }
}
