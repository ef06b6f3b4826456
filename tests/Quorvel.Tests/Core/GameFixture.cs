using System.Numerics;
using Newtonsoft.Json;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Tests.Core;

/// <summary>The game scene started on a layout of the test's choosing, with pointer taps aimed through the camera.</summary>
public abstract class GameTest : ViewTest
{
    protected BoardController Bc = null!;

    protected static GlobalVariables Global => GameGlobal.Instance.global;

    protected static Puzzle Layout(string name, IEnumerable<Coords> first, IEnumerable<Coords> second)
    {
        var puzzle = new Puzzle { name = name };
        puzzle.Load(ViewTest.Layout(first, second));
        return puzzle;
    }

    /// <summary>Serves a layout file of the given layouts (in the type-annotated form the layout settings write).</summary>
    protected void ServeLayouts(string key, params Puzzle[] puzzles) =>
        Host.Loop.Assets.Register(key, new TextAsset(key, JsonConvert.SerializeObject(new PuzzleContainer { puzzles = puzzles.ToList() }, PuzzleLoader.jsonSerializerSettings)));

    /// <summary>Loads the game scene on the layout (a local game unless the set-up says otherwise) and waits for the begin.</summary>
    protected void StartGame(Puzzle layout, Action<GlobalVariables>? setUp = null)
    {
        GameScenes.Register(Host.Loop);
        ServeLayouts(PuzzleLoader.OpeningsKey, layout);
        ServeLayouts(PuzzleLoader.ChallengesKey, layout);
        GameScenes.LocalGame(Global);
        setUp?.Invoke(Global);
        Host.Loop.Scenes.LoadScene(GameScenes.GameScene);
        UntilBegun();
    }

    /// <summary>Steps through the intro camera and the begin banner (in longer frames) until the board is open.</summary>
    protected void UntilBegun()
    {
        Assert.True(Host.StepUntil(() => (Node.FindObjectOfType<BoardController>() is { } b && (Bc = b) is not null)
            && Bc.View is { IsBuilt: true } && !Bc.isGameOver.Value, 400, 0.05f), "the game did not begin");
        Host.StepFrames(2, Dt);
    }

    /// <summary>A pointer click on the cell (on its marble when it has one), aimed through the main camera.</summary>
    protected void Tap(Coords c)
    {
        var view = Bc.View!;
        Vector3 world = view.GetPieces(c) is { Count: > 0 } list
            ? list[0].Transform.TransformPoint(list[0].hitCenter)
            : CellPos(view, c);
        var s = Camera.main!.WorldToScreenPoint(world, Screen.width, Screen.height);
        Host.Click(new Vector2(s.X, s.Y));
        Host.StepFrames(2, Dt);
    }

    /// <summary>Waits until the move entered last is pending (its animation and any fly-out have ended).</summary>
    protected void UntilPending() => Assert.True(Host.StepUntil(() => Bc.lastMoves.Value is not null, 400, Dt), "no move became pending");

    /// <summary>
    /// Steps frames until the condition holds; while a computer search runs, the clock waits for its worker, so a
    /// test never races the search thread.
    /// </summary>
    protected bool UntilSettled(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            foreach (var ai in Node.FindObjectsOfType<Quorvel.AI.AI_Runtime>())
                Assert.True(ai.WaitForWorker(TimeSpan.FromSeconds(60)), "the search did not end");
            Host.Step(Dt);
        }
        return condition();
    }

    /// <summary>Waits until nothing animates or is pending.</summary>
    protected void UntilIdle() => Assert.True(Host.StepUntil(() => !Bc.processing && Bc.lastMoves.Value is null, 400, Dt), "the board did not come to rest");

    /// <summary>Next: the match screen's button while it is offered, the Next key otherwise (the button is hidden).</summary>
    protected void PressNext()
    {
        if (!Host.ClickNode("Next")) GameEventUtils.RaiseEvent<NextPressedEvent>(null);
        Host.StepFrames(2, Dt);
    }

    protected void PressUndo()
    {
        if (!Host.ClickNode("Undo")) GameEventUtils.RaiseEvent<UndoPressedEvent>(null);
        Host.StepFrames(2, Dt);
    }


    protected static HashSet<Coords> Cells(params (int r, int c)[] cells) => cells.Select(x => new Coords(x.r, x.c)).ToHashSet();

    protected static Coords[] Row(params (int r, int c)[] cells) => cells.Select(x => new Coords(x.r, x.c)).ToArray();
}
