/*
 * Plays matches in a real window and compares the board's state with what is drawn. A test sets a
 * fresh data folder, starts a game through GameScenes.Play, runs 40 frames and waits in UntilBegun
 * before it takes the BoardController. A move entered by clicks, PieceSelected or MoveEnter first
 * stands pending in lastMoves; Next or DoNext confirms it, and then it counts in moves. Grid
 * samples the picture for comparisons and Save writes it to the screenshot folder.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.WindowTests;

public class GameWindowTests
{
    /// <summary>Holds the mouse over a point and presses its button for one frame, then lets go.</summary>
    sealed class Mouse
    {
        /// <summary>
        /// Null until the first Click, so the pointer is left alone before that. The point is kept
        /// afterwards, which holds the pointer in place while the click is handled.
        /// </summary>
        Vector2? at;
        /// <summary>
        /// Frames for which the button is still to be held down.
        /// </summary>
        int press;

        /// <summary>
        /// Only records the click; Apply carries it out when the next frame is polled. A second
        /// Click with no frame run in between replaces the first.
        /// </summary>
        public void Click(Vector2 point)
        {
            at = point;
            press = 1;
        }

        public void Apply(InputState input)
        {
            // The pointer is set before the button, so the press lands on the new point in the
            // same frame. The button is never set to false here: once the count is 0, Apply just
            // stops pressing it.
            if (at is { } p) input.SetPointer(p);
            if (press > 0)
            {
                input.SetMouseButton(0, true);
                press--;
            }
        }
    }

    [Fact]
    public void A_game_on_one_device_takes_a_move_by_mouse_clicks_in_the_window()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel game", 1280, 720);
        var mouse = new Mouse();
        window.afterPoll = mouse.Apply;
        GameScenes.Play(loop, GameScenes.LocalGame);
        window.Run(maxFrames: 40);
        WindowDriver.UntilBegun(window);

        var bc = Node.FindObjectOfType<BoardController>()!;
        Assert.False(bc.isGameOver.Value);
        // Taken before any input, to be compared with the picture after the move.
        var before = Grid(window);
        Save(window, "game-opening.png");

        // Projects a world point through the camera and clicks there. The four frames cover the
        // press, the frame without it and the reaction to both.
        void ClickAt(Vector3 world)
        {
            var s = Camera.main!.WorldToScreenPoint(world, Screen.width, Screen.height);
            mouse.Click(new Vector2(s.X, s.Y));
            More(window, 4);
        }

        // Player1's front marble (2, 3) steps NE to (3, 4).
        var marble = bc.View!.GetPieces(new Coords(2, 3))![0];
        // The hit centre is local to the marble, so it is turned into world space before the
        // projection. The target cell is empty, so its slot position is used instead.
        ClickAt(marble.Transform.TransformPoint(marble.hitCenter));
        Assert.Equal(new[] { new Coords(2, 3) }, bc.selecteds);
        More(window, 20);
        Save(window, "game-selected.png");
        ClickAt(bc.View.conf!.GetSlot(new Coords(3, 4))!.Transform.Position);
        More(window, 40);
        Assert.NotNull(bc.lastMoves.Value);
        Save(window, "game-pending.png");

        var next = Node.FindByName("Next")!.GetComponent<Quorvel.Engine.UI.RectTransform>()!.ScreenPoint(Screen.width, Screen.height)!.Value;
        mouse.Click(next);
        More(window, 30);

        // Only after Next is the move recorded and the turn passed to Player2; until then it was
        // pending in lastMoves.
        Assert.Single(bc.moves);
        Assert.Equal(PlayerOrder.Player2, bc.CurrentPlayer.Value);
        Assert.True(bc.Board.IsMine(new Coords(3, 4), true));
        var after = Grid(window);
        var shot = Save(window, "game-after-move.png");
        Assert.True(after.Distinct().Count() > 20, "the picture is nearly flat");
        // Assert.NotEqual compares the two arrays element by element, so one changed sample is
        // enough to pass.
        Assert.NotEqual(before, after);
        Assert.True(new FileInfo(shot).Length > 0);
    }

    [Fact]
    public void Against_the_computer_its_answer_plays_in_the_window_after_the_player_s_Next()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel game", 1280, 720);
        var mouse = new Mouse();
        window.afterPoll = mouse.Apply;
        GameScenes.Play(loop, GameScenes.ComputerGame(Quorvel.AI.AIDifficulty.Medium));
        window.Run(maxFrames: 40);
        WindowDriver.UntilBegun(window);
        var bc = Node.FindObjectOfType<BoardController>()!;
        Assert.True(bc.hasAI);

        // Selecting the marble and then its target cell enters the same step, (2, 3) to (3, 4),
        // that the mouse test makes with clicks.
        bc.PieceSelected(new Coords(2, 3));
        bc.PieceSelected(new Coords(3, 4));
        More(window, 40);
        var next = Node.FindByName("Next")!.GetComponent<Quorvel.Engine.UI.RectTransform>()!.ScreenPoint(Screen.width, Screen.height)!.Value;
        mouse.Click(next);
        // 0.75 s to the computer's check, its search, and its move played and confirmed.
        for (int i = 0; i < 40 && bc.moves.Count < 2; i++) More(window, 10);
        // Leaves time for the second move to settle on the board, since the loop above stops as
        // soon as it is counted.
        More(window, 20);
        Assert.Equal(2, bc.moves.Count);
        Assert.Equal(PlayerOrder.Player1, bc.CurrentPlayer.Value);
        // Compares the model with the view cell by cell. A marble that was moved in one but not in
        // the other shows up as a differing key or owner.
        Assert.Equal(Owners(bc), Owners(bc.View!));
        Assert.True(Grid(window).Distinct().Count() > 20);
        Save(window, "game-computer-answered.png");
    }

    [Fact]
    public void A_pushed_off_marble_leaves_over_its_edge_and_flies_above_the_board_in_the_window()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel game", 1280, 720);
        GameScenes.Play(loop, GameScenes.LocalGame);
        window.Run(maxFrames: 40);
        WindowDriver.UntilBegun(window);
        var bc = Node.FindObjectOfType<BoardController>()!;

        // Builds a move from plain row and column pairs, so that the list below stays readable.
        static Quorvel.Core.Model.Move Step(BoardDirs d, params (int r, int c)[] balls) =>
            new() { balls = balls.Select(b => new Coords(b.r, b.c)).ToList(), dir = d };
        // Both sides walk a marble towards the west end of row 2, where the first side's line of three then
        // pushes the second side's marble off the west edge.
        var moves = new[]
        {
            Step(BoardDirs.NE, (1, 0)), Step(BoardDirs.SW, (6, 2)), Step(BoardDirs.NE, (2, 4)), Step(BoardDirs.SW, (5, 2)),
            Step(BoardDirs.NE, (3, 5)), Step(BoardDirs.SW, (4, 2)), Step(BoardDirs.NE, (4, 6)), Step(BoardDirs.SW, (3, 1)),
        };
        // Confirms each step before the next is entered, since a move must be pending for DoNext
        // to act on it. The wait is limited to 40 rounds of 2 frames, so a refused move cannot
        // hang the test; the count of 8 below shows whether each one went through.
        foreach (var m in moves)
        {
            bc.MoveEnter(m);
            for (int i = 0; i < 40 && bc.lastMoves.Value is null; i++) More(window, 2);
            bc.DoNext();
            More(window, 2);
        }
        Assert.Equal(8, bc.moves.Count);

        // The second side's marble has walked (6, 2), (5, 2), (4, 2), (3, 1) to (2, 0), and the
        // first side's step from (1, 0) to (2, 1) completed its line with (2, 2) and (2, 3). The
        // list starts with the marble to be pushed, followed by the three that push it.
        var push = Step(BoardDirs.W, (2, 0), (2, 1), (2, 2), (2, 3));
        // Must be fetched before the push, while the marble can still be found by its cell. The
        // reference then tells when its flight has ended.
        var doomed = bc.View!.GetPieces(new Coords(2, 0))![0];
        bc.MoveEnter(push);
        var shots = new List<Color[]>();
        // Takes a picture every 3 frames until the marble is destroyed, for 90 frames at most.
        for (int i = 0; i < 30 && !doomed.IsDestroyed; i++)
        {
            More(window, 3);
            Save(window, $"game-fly-out-{i}.png");
            shots.Add(Grid(window));
        }
        for (int i = 0; i < 40 && bc.lastMoves.Value is null; i++) More(window, 2);
        Assert.NotNull(bc.lastMoves.Value);
        Assert.True(doomed.IsDestroyed);
        // Needs at least four different pictures, so a marble that merely vanished in one step
        // would not be enough.
        Assert.True(shots.Distinct(new GridComparer()).Count() > 3, "the fly-out did not show");
    }

    /// <summary>
    /// Compares sampled pictures by content, because Distinct would otherwise compare the arrays by
    /// reference and count each shot as different. The length serves as hash: it is the same for
    /// grids of one size, so Equals decides, which is cheap for at most 30 shots.
    /// </summary>
    sealed class GridComparer : IEqualityComparer<Color[]>
    {
        public bool Equals(Color[]? a, Color[]? b) => a is not null && b is not null && a.SequenceEqual(b);
        public int GetHashCode(Color[] grid) => grid.Length;
    }

    [Theory]
    [InlineData(540, 960, "English")]
    [InlineData(540, 960, "Japanese")]
    [InlineData(320, 900, "English")]
    public void The_match_draws_cleanly_in_tall_narrow_windows(int width, int height, string language)
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        // Stored before the engine loop is created, so that the match is built in this language.
        Preferences.SetString(Translate.PreferenceKey, language);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel tall", width, height);
        GameScenes.Play(loop, GameScenes.LocalGame);
        window.Run(maxFrames: 40);
        WindowDriver.UntilBegun(window);
        var bc = Node.FindObjectOfType<BoardController>()!;
        bc.PieceSelected(new Coords(2, 3));
        bc.PieceSelected(new Coords(3, 4));
        window.Run(window.FramesRun + 40);
        Assert.NotNull(bc.lastMoves.Value);
        Save(window, $"game-{width}x{height}-{language}.png");

        // The board stands inside the window, and no part of the match screen covers a cell.
        var cam = Camera.main!;
        // Lists the cells row by row, with as many columns as BoardModel.rows gives for the row,
        // and projects the centre of each to window pixels.
        var cells = Enumerable.Range(0, 9).SelectMany(r => Enumerable.Range(0, Quorvel.Core.Model.BoardModel.rows[r]).Select(c => new Coords(r, c)))
            .Select(c => cam.WorldToScreenPoint(bc.View!.conf!.GetSlot(c)!.Transform.Position, width, height)).ToList();
        Assert.All(cells, p => Assert.True(p.X > 0 && p.X < width && p.Y > 0 && p.Y < height, $"cell at {p} is outside the window"));
        foreach (var name in new[] { "Next", "Undo", "Remote", "Local", "Close", "Pause" })
        {
            var rect = Node.FindByName(name)!.GetComponent<Quorvel.Engine.UI.RectTransform>()!.ScreenRect;
            // A control with no width would pass the overlap check below without being visible, so
            // its width is checked first.
            Assert.True(rect.width > 0 && rect.xMax <= width && rect.yMax <= height);
            Assert.DoesNotContain(cells, p => rect.Contains(new System.Numerics.Vector2(p.X, p.Y)));
        }
        // Uses its own points because Grid is laid out for 1280x720 and would reach outside these
        // windows. At 320x900 this gives 16 by 45, or 720 points, the first at (10, 10).
        var points = from x in Enumerable.Range(0, width / 20) from y in Enumerable.Range(0, height / 20) select (x * 20 + 10, y * 20 + 10);
        Assert.True(window.SamplePixels(points).Distinct().Count() > 20, "the picture is nearly flat");
    }

    /// <summary>
    /// Reads the owners from the board model. Empty cells are left out first, so a cell that is not
    /// Player1's must be Player2's.
    /// </summary>
    static Dictionary<Coords, PlayerOrder> Owners(BoardController bc) =>
        Enumerable.Range(0, 9).SelectMany(r => Enumerable.Range(0, Quorvel.Core.Model.BoardModel.rows[r]).Select(c => new Coords(r, c)))
            .Where(c => !bc.Board.IsEmpty(c)).ToDictionary(c => c, c => bc.Board.IsMine(c, true) ? PlayerOrder.Player1 : PlayerOrder.Player2);

    /// <summary>
    /// Reads the same map from the drawn marbles. Cells whose list is empty are skipped, because
    /// taking their first marble would throw.
    /// </summary>
    static Dictionary<Coords, PlayerOrder> Owners(BoardView view) =>
        view.Pieces.Where(p => p.Value.Count > 0).ToDictionary(p => p.Key, p => p.Value[0].player);

    /// <summary>Runs that many frames more (the window counts its frames from the start).</summary>
    static void More(WindowHost window, int frames) => window.Run(window.FramesRun + frames);

    /// <summary>
    /// Returns the full path so that a caller can check the written file.
    /// </summary>
    static string Save(WindowHost window, string name)
    {
        var path = Path.Combine(Screenshots.Folder, name);
        window.SaveScreenshot(path);
        return path;
    }

    /// <summary>
    /// Samples 32 by 18 points, 40 pixels apart, from (20, 20) to (1260, 700), which fits a
    /// 1280x720 window. The order is fixed, so equal positions in two grids are the same pixel.
    /// </summary>
    static Color[] Grid(WindowHost window)
    {
        var points = from x in Enumerable.Range(0, 32) from y in Enumerable.Range(0, 18) select (x * 40 + 20, y * 40 + 20);
        return window.SamplePixels(points);
    }
}
