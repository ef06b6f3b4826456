/*
 * Turns tab, picker and challenge-row choices into the shared match variables, then raises the
 * event that starts the game. PlayMenu drives it: onAwake fills the pickers and attaches handlers,
 * Reload and then onOpen prepare an opening, and ToPlay starts. The tab toggles call ToSingle,
 * ToMulti or ToChallenges, which set the state that input, focus and play branch on.
 * Global.puzzleIndex serves both opening positions and challenge rows, so a tab change rewrites it
 * together with puzzleType. Online starts go through OnlineSearch and SocialManager, and a failed
 * search hands the focus back through PlayMenu.Refocus.
 */
using System.Collections;
using System.Numerics;
using QK_events;
using QK_Social;
using Quorvel.AI;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using K = Quorvel.Framework.TranslationKeys;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The set-up panel of the play screen, with three tabs: Single (against the computer, with its level), Multi
/// (two players on one device, or online) and Challenge (a list of challenge positions). Its pickers write the
/// match set-up and the saved settings (in memory); play starts the match, or for online games the search for a
/// room. Every opening of the play screen starts on the Single tab with no challenge chosen.
/// </summary>
public class PlayMenuPanel_Configuration : PlayMenuPanel
{
    public enum State { Single = 0, Multi = 1, Challenge = 2 }

    public State state;
    public LayoutFix? layoutFix;
    public ToggleElement? single, multi, challenge;
    public Node? NormalPanel;
    public Label? param1_Text;
    /// <summary>
    /// param1 serves two tabs, with difficulties in Single and game types in Multi, so OpenPickers
    /// swaps its options and listener together.
    /// </summary>
    public DiscreteSliderUI? param1, Victory, TimeLimit, controllersAmmount, startingPositions;
    public Node? challengesPanel;
    public Node? container;

    /// <summary>Places one challenge row under the container: (container, position, name, click) to its button.</summary>
    public Func<Node, int, string, Action<int>, CustomButton>? element;

    /// <summary>
    /// Row i stands for puzzle i of the loaded file: Row, the click callback and Global.puzzleIndex
    /// share that number.
    /// </summary>
    public readonly List<CustomButton> challengeItems = new();
    /// <summary>
    /// The focused row, which ToPlay starts; moving with the pad changes it without choosing the
    /// row.
    /// </summary>
    public int challengeIndex;
    /// <summary>
    /// The row marked as chosen, or −1 for none. With row 2 chosen and the focus moved to row 3,
    /// this stays 2 until row 3 is clicked.
    /// </summary>
    public int last_Challenge = -1;

    /// <summary>The translation of each picker's options.</summary>
    public static readonly IReadOnlyDictionary<string, string> OptionKeys = new Dictionary<string, string>
    {
        [nameof(Difficulty.Easy)] = K.Difficulty_Easy,
        [nameof(Difficulty.Medium)] = K.Difficulty_Medium,
        [nameof(Difficulty.Hard)] = K.Difficulty_Hard,
        [nameof(Difficulty.Maestro)] = K.Difficulty_Maestro,
        [nameof(GameType.Local)] = K.Menu_Local,
        [nameof(GameType.Multiplayer)] = K.Menu_Online,
    };

    static GlobalVariables Global => GameGlobal.Instance.global;

    static DTOGameProgress.SaveData Saved
    {
        get
        {
            // A missing record is created and stored back, so a write such as Saved.difficulty = i
            // lands in the player's progress and not in a temporary object.
            var p = GameGlobal.Instance.gameProgress.myProgress;
            return p.data ??= new DTOGameProgress.SaveData();
        }
    }

    protected override CustomButton? FirstElement => state == State.Challenge ? Row(challengeIndex) : param1;

    /// <summary>
    /// Out-of-range numbers give null, which covers −1 (nothing chosen) and a list that is not
    /// loaded yet.
    /// </summary>
    CustomButton? Row(int i) => i >= 0 && i < challengeItems.Count ? challengeItems[i] : null;

    /// <summary>
    /// Keeps a second onAwake from attaching the tab listeners twice.
    /// </summary>
    bool bound;

    public override void onAwake()
    {
        if (!bound)
        {
            single?.onValueChanged.AddListener(ToSingle);
            multi?.onValueChanged.AddListener(ToMulti);
            challenge?.onValueChanged.AddListener(ToChallenges);
            bound = true;
        }
        var saved = Saved;
        Victory?.SetOptions(Enum.GetNames<VictoryCondition>());
        TimeLimit?.SetOptions(Enum.GetNames<TimeLimit>());
        // The saved values go in before the change listeners are attached below, so filling the
        // pickers does not write back to the save.
        if (Victory is not null) Victory.index = saved.victoryCondition;
        if (TimeLimit is not null) TimeLimit.index = saved.timeLimit;
        if (startingPositions is not null) startingPositions.index = Global.puzzleIndex;

        state = State.Single;
        NormalPanel?.SetActive(true);
        challengesPanel?.SetActive(false);
        SetCaption(K.Setup_Difficulty);
        param1?.SetOptions(Enum.GetNames<Difficulty>());
        if (param1 is not null) param1.index = saved.difficulty;

        param1?.UpdateValue();
        Victory?.UpdateValue();
        TimeLimit?.UpdateValue();
        startingPositions?.UpdateValue();
        Victory?.onValueChange.AddListener(OnVictoryChanged);
        TimeLimit?.onValueChange.AddListener(OnTimeChanged);
        param1?.onValueChange.AddListener(OnDificultyChanged);
        startingPositions?.onValueChange.AddListener(OnPositionChanged);

        layoutFix?.ForceRebuild();
        LoadChallenges();

        var input = Input;
        input.SetCallbacks(OnAccept, OnCancel, OnStart, OnMove);
        input.SetCallbacksTabs(OnLeft, OnRight);
        input.OnInputModeChange += InputChange;
        // last starts as NONE; passing the current device here lets PadOrKeyboard answer correctly
        // before the first device change.
        InputChange(input.CurrentControllerType);
    }

    void SetCaption(string key)
    {
        if (param1_Text is null) return;
        // A KeyedLabel is given the key; a plain label gets the translated text, or the key itself
        // when there is no translation.
        if (param1_Text.GetComponent<KeyedLabel>() is { } keyed) keyed.Key = key;
        else param1_Text.text = GameGlobal.Instance.translate.Localize(key) ?? key;
    }

    // Challenges -----------------------------------------------------------------------------------------------

    public void LoadChallenges()
    {
        Global.LoadAsset<TextAsset>(PuzzleLoader.ChallengesKey, asset =>
        {
            // The asset may arrive after the panel has been destroyed, when there is nothing left
            // to fill.
            if (asset is null || IsDestroyed) return;
            var read = PuzzleLoader.DeserializeObjectFromJson<PuzzleContainer>(asset.text, $"Layout file '{asset.name}'");
            if (read is null || container is null) return;
            // Loops over a copy, because destroying a child can change the collection being read.
            foreach (var child in container.Children.ToArray()) Node.Destroy(child);
            challengeItems.Clear();
            for (int pos = 0; pos < read.puzzles.Count; pos++)
            {
                if (element?.Invoke(container, pos, read.puzzles[pos].name ?? "", ChalengeSelected) is { } button)
                    challengeItems.Add(button);
            }
            ChallengeRowLook.Connect(challengeItems);
            layoutFix?.ForceRebuild();
        });
    }

    /// <summary>Marks row <paramref name="pos"/> as chosen (it cannot be clicked again); −1 clears the choice.</summary>
    public void ChalengeSelected(int pos)
    {
        // Releases the previous choice first. Going from row 2 to row 5 makes row 2 clickable
        // again, disables row 5 and sets both indices and puzzleIndex to 5.
        if (Row(last_Challenge) is { } old)
        {
            old.SetInteractable(true);
            old.Deselected();
            ChallengeRowLook.Chosen(old, false);
        }
        last_Challenge = pos;
        if (pos >= 0)
        {
            challengeIndex = pos;
            if (Row(pos) is { } row)
            {
                row.SetInteractable(false);
                ChallengeRowLook.Chosen(row, true);
            }
            Global.puzzleIndex = pos;
        }
        else challengeIndex = 0;
        this.RaiseEvent<PreviewChangeChallengeEvent>();
    }

    // Tabs -------------------------------------------------------------------------------------------------------

    public void ToSingle(bool on)
    {
        // A call with false is ignored, so the tab being switched on does the work.
        if (!on) return;
        OpenPickers(State.Single, K.Setup_Difficulty, Enum.GetNames<Difficulty>(), Saved.difficulty, OnDificultyChanged);
        // OpenPickers attaches the listener after setting the index, so the level has to be
        // written here.
        Global.aiDifficulty = ComputerLevel(Saved.difficulty);
        Global.islocal = false;
        Global.isOnline = false;
        FocusFirstPicker();
    }

    public void ToMulti(bool on)
    {
        if (!on) return;
        OpenPickers(State.Multi, K.Mode_Select, Enum.GetNames<GameType>(), 0, OnGameTypeChanged);
        // Stands in for OnGameTypeChanged, which is not attached while the tab opens: the match is
        // local until the picker changes.
        Global.islocal = true;
        Global.isOnline = false;
        FocusFirstPicker();
    }

    /// <summary>The pickers' tab: its state, the first picker's caption and options (its listener attached after the refresh).</summary>
    void OpenPickers(State tab, string caption, string[] options, int index, Action<int> listener)
    {
        state = tab;
        NormalPanel?.SetActive(true);
        challengesPanel?.SetActive(false);
        if (param1 is null) return;
        // Drops the other tab's listener first; otherwise filling in game types could send an
        // index to OnDificultyChanged and overwrite the saved difficulty.
        param1.onValueChange.RemoveAllListeners();
        SetCaption(caption);
        param1.SetOptions(options);
        // For 0 the picker stays as SetOptions leaves it; another index, such as 2, is set and
        // refreshed.
        if (index != 0)
        {
            param1.index = index;
            param1.UpdateValue();
        }
        param1.onValueChange.AddListener(listener);
    }

    /// <summary>The first picker takes the focus, and the preview shows the chosen opening.</summary>
    void FocusFirstPicker()
    {
        current?.Deselected();
        current = param1;
        if (PadOrKeyboard && param1 is not null)
        {
            param1.Selected();
            this.RaiseEvent<HexSelectionChangeEvent, Node>(param1.Node);
            Lock();
        }
        // puzzleIndex may still hold a challenge row, so it is taken again from the position
        // picker, or set to 0 without one.
        Global.puzzleType = (int)PuzzleType.Normal;
        Global.puzzleIndex = startingPositions?.index ?? 0;
        this.RaiseEvent<PreviewChangeOpeningEvent>();
    }

    public void ToChallenges(bool on)
    {
        if (!on) return;
        state = State.Challenge;
        NormalPanel?.SetActive(false);
        challengesPanel?.SetActive(true);
        Global.puzzleType = (int)PuzzleType.Challenge;
        Global.puzzleIndex = challengeIndex;
        current?.Deselected();
        current = Row(challengeIndex);
        Global.islocal = false;
        Global.isOnline = false;
        if (current is { } row)
        {
            row.Selected();
            // The click chooses the row through the callback handed to element, ChalengeSelected.
            // With no rows loaded the tab opens without a focused element.
            row.Click();
            Lock();
        }
        this.RaiseEvent<PreviewChangeChallengeEvent>();
    }

    public void OnRight(int player)
    {
        if (!Gate) return;
        // Tabs run Single, Multi, Challenge without wrapping. This switches just the toggle; state
        // follows in the tab's handler. On the last tab the method returns before Lock, so the
        // press causes no delay.
        if (state == State.Single) multi?.SetValue(true);
        else if (state == State.Multi) challenge?.SetValue(true);
        else return;
        Lock();
    }

    public void OnLeft(int player)
    {
        if (!Gate) return;
        if (state == State.Challenge) multi?.SetValue(true);
        else if (state == State.Multi) single?.SetValue(true);
        else return;
        Lock();
    }

    // Pickers ----------------------------------------------------------------------------------------------------

    /// <summary>The computer's level for a chosen difficulty (the strongest level, the challenge weights, for Maestro).</summary>
    public static int ComputerLevel(int difficulty) => difficulty switch
    {
        (int)Difficulty.Easy => (int)AIDifficulty.Easy,
        (int)Difficulty.Medium => (int)AIDifficulty.Medium,
        (int)Difficulty.Hard => (int)AIDifficulty.Hard,
        _ => (int)AIDifficulty.Challenge,
    };

    public void OnDificultyChanged(int i)
    {
        Saved.difficulty = i;
        Global.aiDifficulty = ComputerLevel(i);
    }

    public void OnGameTypeChanged(int i)
    {
        // Local gives islocal true and isOnline false; Multiplayer gives the reverse.
        Global.islocal = i == (int)GameType.Local;
        Global.isOnline = i == (int)GameType.Multiplayer;
    }

    public void OnVictoryChanged(int i) => Saved.victoryCondition = i;

    public void OnTimeChanged(int i) => Saved.timeLimit = i;

    public void OnPositionChanged(int i)
    {
        // Written before the event, so a listener that reads puzzleIndex gets the new position.
        Global.puzzleIndex = i;
        this.RaiseEvent<PreviewChangeOpeningEvent>();
    }

    // Input ------------------------------------------------------------------------------------------------------

    public void OnMove(int player, Vector2 v)
    {
        if (!Gate) return;
        if (state == State.Challenge)
        {
            // Rows follow the horizontal axis and stop at both ends: a push left on row 0 does
            // nothing.
            if (v.X < -MenuPanel.MoveThreshold && challengeIndex > 0) MoveRow(challengeIndex - 1);
            else if (v.X > MenuPanel.MoveThreshold && challengeIndex < challengeItems.Count - 1) MoveRow(challengeIndex + 1);
            return;
        }
        // Focus runs down from param1 to Victory, TimeLimit and controllersAmmount. Vertical input
        // is tested first, so a diagonal push towards a neighbour moves the focus and leaves the
        // value alone; at the two ends, the direction without a neighbour falls through to Step.
        const float vertical = MenuPanel.SliderMoveThreshold, step = MenuPanel.MoveThreshold;
        if (current == param1)
        {
            if (v.Y < -vertical) MoveFocus(Victory);
            else Step(param1, v.X, step);
        }
        else if (current == Victory)
        {
            if (v.Y < -vertical) MoveFocus(TimeLimit);
            else if (v.Y > vertical) MoveFocus(param1);
            else Step(Victory, v.X, step);
        }
        else if (current == TimeLimit)
        {
            if (v.Y < -vertical)
            {
                // controllersAmmount can be reached in local games alone; otherwise a push down
                // here changes nothing and does not lock.
                if (Global.islocal) MoveFocus(controllersAmmount);
            }
            else if (v.Y > vertical) MoveFocus(Victory);
            else Step(TimeLimit, v.X, step);
        }
        else if (current == controllersAmmount)
        {
            if (v.Y > vertical) MoveFocus(TimeLimit);
            else Step(controllersAmmount, v.X, step);
        }
    }

    void MoveRow(int to)
    {
        challengeIndex = to;
        MoveFocus(Row(to));
    }

    void Step(DiscreteSliderUI? picker, float x, float threshold)
    {
        if (picker is null) return;
        // Input at or below the threshold does nothing. Lock closes Gate until
        // parent.nextInteraction has passed, which turns a held stick into spaced steps.
        if (x < -threshold)
        {
            picker.DoDown();
            Lock();
        }
        else if (x > threshold)
        {
            picker.DoUp();
            Lock();
        }
    }

    public void OnAccept(int player)
    {
        if (!Gate || state != State.Challenge || current is null) return;
        parent?.DoClick(current);
    }

    /// <summary>
    /// Empty because PlayMenu registers its own cancel and next handlers, which close or play.
    /// </summary>
    public void OnCancel(int player) { }

    public void OnStart(int player) { }

    /// <summary>In the Challenge tab the focused row is chosen too.</summary>
    protected override void AfterFirstFocus()
    {
        // InputChange has already made the focused row current when it calls this.
        if (state == State.Challenge && current is { } row) row.Click();
    }

    // Opening and closing ----------------------------------------------------------------------------------------

    public override void onOpen()
    {
        inside = true;
        // Falls back to param1 when the challenge list is empty or not loaded.
        current = state == State.Challenge ? Row(challengeIndex) ?? param1 : param1;
        if (PadOrKeyboard && current is not null)
        {
            current.Selected();
            this.RaiseEvent<HexSelectionChangeEvent, Node>(current.Node);
            Lock();
        }
    }

    public override void onClose()
    {
        inside = false;
        if (PadOrKeyboard) current?.Deselected();
        // This also resets challengeIndex, so returning from the theme panel to the Challenge tab
        // focuses row 0 with none chosen.
        ChalengeSelected(-1);
    }

    public override void Reload()
    {
        challengeIndex = 0;
        ChalengeSelected(-1);
        // Leads back to the Single tab through ToSingle; PlayMenu calls Reload before onOpen,
        // which picks its focus by state.
        single?.SetValue(true);
    }

    // Play -------------------------------------------------------------------------------------------------------

    public override void ToPlay()
    {
        // Closes Gate, so pad input cannot change the set-up during a start or search; Refocus
        // reopens it if the search comes to nothing.
        inside = false;
        var g = Global;
        g.isRanked = false;
        g.isFriend = false;
        g.myOnlinePlayer = 0;
        g.initialPlayer = 0;
        if (state == State.Challenge)
        {
            ChallengeSetUp.Write(challengeIndex);
            this.RaiseEvent<ToGameEvent>();
            return;
        }
        g.puzzleType = (int)PuzzleType.Normal;
        if (!g.isOnline)
        {
            // Offline, islocal alone decides: Single (false) sets isAI to true, and a local Multi
            // game (true) sets it to false.
            g.isAI = !g.islocal;
            g.newAI = !g.islocal;
            if (!g.islocal) g.aiDifficulty = ComputerLevel(Saved.difficulty);
            this.RaiseEvent<ToGameEvent>();
            return;
        }
        // True means the message is already raised and Refocus waits for its closing, so no search
        // is started.
        if (OnlineSearch.Unavailable(this, () => parent?.Refocus())) return;
        SocialManager.Instance.currentMultiplayer?.SetOpponent(null!);
        SocialManager.Instance.SearchGame(onOnlineGameFinded, OnOnlineGameFailed);
        this.RaiseEvent<ShowPopUpNoAction, string>(Text(K.Search_Lobby));
    }

    public void onOnlineGameFinded()
    {
        this.RaiseEvent<ShowPopUpNoAction, string>(Text(K.Search_Opponent));
        // The seat comes from the head count on arrival: 1 connected gives 0, 2 gives 1.
        Global.myOnlinePlayer = SocialManager.Instance.GetPlayersConnected() - 1;
        Global.isOnline = true;
        StartCoroutine(WaitPlayers());
    }

    public void OnOnlineGameFailed(string error) => OnlineSearch.Failed(this, () => parent?.Refocus());

    public IEnumerator WaitPlayers()
    {
        // A player who finds one connected waits here; once the count is 2 the game event follows.
        yield return new WaitUntil(() => SocialManager.Instance.GetPlayersConnected() == 2);
        this.RaiseEvent<ToGameEvent>();
    }

    /// <summary>
    /// The marker *_* becomes a line break, so "A*_*B" fills two lines.
    /// </summary>
    static string Text(string key) => (GameGlobal.Instance.translate.Localize(key) ?? key).Replace("*_*", "\n");
}

/// <summary>The online start's answers shared by the play and multiplayer screens.</summary>
public static class OnlineSearch
{
    /// <summary>
    /// Without a multiplayer service (the offline services) the search would never be answered: the "no connection"
    /// information is shown at once and <paramref name="refocus"/> runs when it is closed. True when so.
    /// </summary>
    public static bool Unavailable(object owner, Action refocus)
    {
        // Both a service and HasWifi are needed; an existing service without HasWifi also brings
        // up the message.
        if (SocialManager.Instance.currentMultiplayer is not null && GameGlobal.Instance.global.HasWifi) return false;
        var answer = new InfoAnswer(refocus);
        // Registered before the message is raised, so even an immediate close reaches the answer.
        GameEventUtils.RegisterListener<HidePopUpInfo>(answer, answer.Closed);
        var text = GameGlobal.Instance.translate.Localize(GameGlobal.Instance.global.WifiAlertID) ?? GameGlobal.Instance.global.WifiAlertID;
        GameEventUtils.RaiseEvent<ShowPopUpInfo, string>(owner, text.Replace("*_*", "\n"));
        return true;
    }

    /// <summary>No room to join: the message, and the focus back once it is confirmed.</summary>
    public static void Failed(object owner, Action refocus)
    {
        var answer = new InfoAnswer(refocus);
        GameEventUtils.RegisterListener<PopUpConfirmEvent>(answer, answer.Confirmed);
        var text = GameGlobal.Instance.translate.Localize(TranslationKeys.Search_NoLobby) ?? TranslationKeys.Search_NoLobby;
        GameEventUtils.RaiseEvent<ShowPopUpOK, string>(owner, text);
    }

    /// <summary>
    /// Holds the refocus action for one message and is itself the registered listener, so it can
    /// remove itself.
    /// </summary>
    sealed class InfoAnswer(Action refocus)
    {
        public void Closed()
        {
            // Unregisters first, so the closing of a later message does not run refocus again.
            GameEventUtils.UnregisterListener<HidePopUpInfo>(this, Closed);
            refocus();
        }

        public void Confirmed()
        {
            GameEventUtils.UnregisterListener<PopUpConfirmEvent>(this, Confirmed);
            refocus();
        }
    }
}
