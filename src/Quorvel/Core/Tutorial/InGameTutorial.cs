using System.Collections;
using System.Globalization;
using QK_events;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Core;

/// <summary>
/// The guided tutorial on the board of the tutorial game. The panels' feedbacks call its begin operations, each of
/// which marks the one cell the player must tap; only that tap passes, on to the board controller, and the computer's
/// side answers from the script. It runs only while the set-up holds the tutorial flag; when the panels end it marks
/// the game tutorial done and saves, and when the game scene closes before that it reports the tutorial abandoned and
/// leaves it not done.
/// </summary>
public class InGameTutorial : Component
{
    /// <summary>The name the tutorial's analytics events carry.</summary>
    public const string TutorialType = "Tutotial_Game";

    /// <summary>Seconds before the computer's reply, before a reply that pushes a marble off, and after a reply.</summary>
    public const float ReplyDelay = 2f, EatReplyDelay = 3f, AfterReplyDelay = 1f;

    /// <summary>The cell markers: the marble to tap, a destination, a destination that pushes a marble off.</summary>
    public const int MarkerMarble = 0, MarkerTarget = 1, MarkerTargetEat = 2;

    /// <summary>One step of the script.</summary>
    [Serializable]
    public class TutorialMove
    {
        /// <summary>The marble the player must tap.</summary>
        public Coords first = None;
        /// <summary>The destination the player must tap.</summary>
        public Coords last = None;
        /// <summary>The step's move pushes a marble off: its destination gets the push-off marker; before such a reply the computer waits longer.</summary>
        public bool isEatMove;
        /// <summary>The move the computer's side plays at this step.</summary>
        public Move move = new();
    }

    public static readonly Coords None = new(-1, -1);

    public TutorialManager? tutorialManager;
    public List<TutorialMove> tutorialMoves = new();
    public BoardController? bc;

    /// <summary>The one cell that accepts a tap now; <see cref="None"/> for none.</summary>
    public Coords valid = None;
    public int turn;
    public bool full;
    public bool partial;
    public bool lastWasEatMove;

    bool active;
    bool listening;
    bool overListening;
    InputBridge? bridge;
    Coords marked = None;
    readonly List<Coords> focus = new();

    static GlobalVariables Global => GameGlobal.Instance.global;

    /// <summary>The tutorial runs: it started and has neither ended nor been abandoned.</summary>
    public bool IsActive => active;

    /// <summary>The computer's reply is under way: from its start until a second after its move.</summary>
    public bool IsReplying { get; private set; }

    /// <summary>The cells the panel shown talks about (the current step's move, or the computer's reply); empty for none.</summary>
    public IReadOnlyList<Coords> Focus => focus;

    /// <summary>Grows each time <see cref="Focus"/> changes.</summary>
    public int FocusVersion { get; private set; }

    // Creation ---------------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (!Global.isTutorial) return;
        bc ??= GetComponent<BoardController>();
        if (bc is null)
        {
            Log.Error("The tutorial finds no board controller on its object; it does not run");
            return;
        }
        active = true;
        bc.tutorialTaps = true;
        if (tutorialManager is not null)
        {
            tutorialManager.onTutorialEnd += EndTutorial;
            tutorialManager.onTutorialNext += NextStep;
        }
        else Log.Error("The tutorial has no panel sequencer");
        bridge = InputBridge.Instance;
        bridge.OnPieceSelected += OnPieceSelected;
        this.RegisterListener<GameBeginEvent>(OnGameBegin);
        this.RegisterListener<TurnEvent>(OnTurn);
        this.RegisterListener<UndoPressedEvent>(OnUndo);
        this.RegisterListener<GameOverEvent>(OnGameOver);
        listening = overListening = true;
        this.RaiseEvent<TutorialStartEvent, string>(TutorialType);
    }

    void OnGameBegin()
    {
        this.UnregisterListener<GameBeginEvent>(OnGameBegin);
        if (!active) return;
        if (tutorialManager is null || tutorialManager.panels.Count == 0)
        {
            Fail("The tutorial has no panels");
            return;
        }
        if (tutorialMoves.Count == 0)
        {
            Fail("The tutorial has no steps");
            return;
        }
        tutorialManager.BeginTutorial(0);
    }

    void NextStep()
    {
        SetFocus(null);
        this.RaiseEvent<NextStepTutorialEvent, string, int>(TutorialType, tutorialManager?.currentTutorial ?? 0);
    }

    // Taps -------------------------------------------------------------------------------------------------------

    /// <summary>A cell tap: only the marked cell passes, on to the board; the marker moves on or the panels do.</summary>
    public void OnPieceSelected(Coords c)
    {
        if (!active) return;
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Turn: {0}, Turn max: {1}", turn, tutorialMoves.Count));
        if (!valid.Valid() || c != valid || bc is null || bc.pause) return;
        if (turn < 0 || turn >= tutorialMoves.Count) return;
        var step = tutorialMoves[turn];
        bc.PieceSelectedInternal(c);
        Unmark();
        if (valid == step.last)
        {
            turn = Math.Clamp(turn + 1, 0, tutorialMoves.Count - 1);
            lastWasEatMove = tutorialMoves[turn].isEatMove;
        }
        if (partial)
        {
            valid = None;
            this.RaiseEvent<NextTutorialEvent>();
        }
        else if (valid == step.first) Mark(step.last, step.isEatMove ? MarkerTargetEat : MarkerTarget);
        else valid = None;
    }

    // Begin operations (called by the panels' feedbacks) ----------------------------------------------------------

    /// <summary>The step's marble is marked; the turn is neither full nor a single tap.</summary>
    public void BeginTurn()
    {
        if (Step() is not { } step) return;
        full = partial = false;
        Mark(step.first, MarkerMarble);
        FocusOnStep(step);
    }

    /// <summary>The step's marble is marked; after the player's move the computer replies.</summary>
    public void BeginFullTurn()
    {
        if (Step() is not { } step) return;
        full = true;
        partial = false;
        Mark(step.first, MarkerMarble);
        FocusOnStep(step);
    }

    /// <summary>The step's marble is marked; its tap moves the panels on.</summary>
    public void BeginTurnSelection()
    {
        if (Step() is not { } step) return;
        full = false;
        partial = true;
        Mark(step.first, MarkerMarble);
        FocusOnStep(step);
    }

    /// <summary>The step's destination is marked; its tap moves the panels on.</summary>
    public void BeginTurnDestiny()
    {
        if (Step() is not { } step) return;
        full = false;
        partial = true;
        Mark(step.last, step.isEatMove ? MarkerTargetEat : MarkerTarget);
        FocusOnStep(step);
    }

    /// <summary>The computer plays its reply from the script.</summary>
    public void BeginAITurn()
    {
        if (!active) return;
        if (turn >= 0 && turn < tutorialMoves.Count) SetFocus(ReplyCells(tutorialMoves[turn].move));
        StartCoroutine(Reply());
    }

    public void ShowTurn() => this.RaiseEvent<TutorialBeginEvent>();

    public void PauseGame(bool pause)
    {
        if (pause) this.RaiseEvent<GamePauseEvent>();
        else this.RaiseEvent<GameUnpauseEvent>();
    }

    /// <summary>The step at <see cref="turn"/>; with none the tutorial ends with a logged error.</summary>
    TutorialMove? Step()
    {
        if (!active) return null;
        if (tutorialMoves.Count == 0)
        {
            Fail("The tutorial has no steps");
            return null;
        }
        if (turn < 0 || turn >= tutorialMoves.Count)
        {
            Fail($"The tutorial has no step {turn} (it holds {tutorialMoves.Count})");
            return null;
        }
        return tutorialMoves[turn];
    }

    // The computer's reply ---------------------------------------------------------------------------------------

    IEnumerator Reply()
    {
        IsReplying = true;
        try
        {
            foreach (var wait in ReplySteps()) yield return wait;
        }
        finally
        {
            IsReplying = false;
        }
    }

    IEnumerable<object?> ReplySteps()
    {
        full = false;
        yield return new WaitForSeconds(lastWasEatMove ? EatReplyDelay : ReplyDelay);
        if (!active || bc is null || turn >= tutorialMoves.Count) yield break;
        var scripted = tutorialMoves[turn].move;
        var m = new Move { balls = new List<Coords>(scripted.balls), dir = scripted.dir };
        if (bc.Core.Problem(m, PlayerOrder.Player2) is { } why)
            Log.Error($"The tutorial's reply at step {turn} is not a legal move of {PlayerOrder.Player2} here ({why}): {m}");
        else bc.MoveEnter(m);
        turn++;
        yield return new WaitForSeconds(AfterReplyDelay);
    }

    // Turn, undo and the end of the game ----------------------------------------------------------------------------

    /// <summary>A turn has started: after a full step the computer replies, otherwise the panels move on.</summary>
    void OnTurn()
    {
        if (!active) return;
        if (full) StartCoroutine(Reply());
        else this.RaiseEvent<NextTutorialEvent>();
    }

    /// <summary>The player took the move back: the step begins again (on the last step, the same step).</summary>
    void OnUndo()
    {
        if (!active) return;
        if (turn < tutorialMoves.Count - 1) turn = Math.Max(0, turn - 1);
        if (full) BeginFullTurn();
        else BeginTurn();
    }

    void OnGameOver()
    {
        this.UnregisterListener<GameOverEvent>(OnGameOver);
        overListening = false;
        if (!active) return;
        Unmark();
        this.RaiseEvent<NextTutorialEvent>();
    }

    // Markers and focus ----------------------------------------------------------------------------------------------

    void Mark(Coords c, int marker)
    {
        Unmark();
        valid = c;
        if (bc?.View?.GetSlot(c)[0]?.view is { } look)
        {
            look.SetTutorial(marker);
            marked = c;
        }
    }

    void Unmark()
    {
        if (marked.Valid() && bc?.View?.GetSlot(marked)[0]?.view is { } look) look.HideTutorial();
        marked = None;
    }

    /// <summary>The step's move: the marbles that move (pushed ones too) and where they go.</summary>
    void FocusOnStep(TutorialMove step)
    {
        var cells = new List<Coords> { step.first, step.last };
        if (bc is not null)
            foreach (var legal in bc.Core.LegalMovesFrom(step.first))
                if (legal.Target == step.last) cells.AddRange(ReplyCells(legal.Move));
        SetFocus(cells);
    }

    List<Coords> ReplyCells(Move m)
    {
        var cells = new List<Coords>();
        foreach (var b in m.balls)
        {
            cells.Add(b);
            var to = bc?.Board.GetAdy(b, m.dir) ?? None;
            if (to.Valid()) cells.Add(to);
        }
        return cells;
    }

    void SetFocus(List<Coords>? cells)
    {
        focus.Clear();
        if (cells is not null)
            foreach (var c in cells)
                if (c.Valid() && !focus.Contains(c)) focus.Add(c);
        FocusVersion++;
    }

    // The end ------------------------------------------------------------------------------------------------------

    /// <summary>The panels have ended: the game tutorial is done, and the progress is saved.</summary>
    void EndTutorial()
    {
        if (!active) return;
        Finish();
        this.RaiseEvent<TutorialEndEvent, string, bool, int>(TutorialType, true, tutorialManager?.currentTutorial ?? 0);
        Log.Diagnostic("Final tutorial");
        var progress = GameGlobal.Instance.gameProgress;
        progress.myProgress.syncData.gameTutorialDone = true;
        Global.isTutorial = false;
        try
        {
            progress.SetData();
        }
        catch (Exception ex)
        {
            Log.Error("The finished tutorial could not be saved", ex);
        }
    }

    /// <summary>The tutorial cannot go on: it ends, not done, with the reason logged.</summary>
    void Fail(string why)
    {
        Log.Error(why + "; the tutorial ends");
        Abandon(hidePanel: true);
    }

    /// <summary>Ends a running tutorial without finishing it: reported as not completed, and it stays not done.</summary>
    void Abandon(bool hidePanel)
    {
        if (!active) return;
        Finish();
        this.RaiseEvent<TutorialEndEvent, string, bool, int>(TutorialType, false, tutorialManager?.currentTutorial ?? 0);
        Log.Diagnostic("Final tutorial");
        Global.isTutorial = false;
        if (tutorialManager is { IsDestroyed: false } manager)
        {
            if (hidePanel) manager.Current?.Hide();
            manager.onTutorialEnd -= EndTutorial;
            manager.onTutorialNext -= NextStep;
        }
    }

    /// <summary>The tutorial stops leading: no cell is marked and the board takes its own taps again.</summary>
    void Finish()
    {
        active = false;
        full = partial = false;
        Unmark();
        valid = None;
        SetFocus(null);
        if (bc is { IsDestroyed: false }) bc.tutorialTaps = false;
    }

    protected override void OnDestroy()
    {
        Abandon(hidePanel: false);
        if (bridge is not null) bridge.OnPieceSelected -= OnPieceSelected;
        bridge = null;
        if (listening)
        {
            this.UnregisterListener<GameBeginEvent>(OnGameBegin);
            this.UnregisterListener<TurnEvent>(OnTurn);
            this.UnregisterListener<UndoPressedEvent>(OnUndo);
        }
        if (overListening) this.UnregisterListener<GameOverEvent>(OnGameOver);
        listening = overListening = false;
    }
}
