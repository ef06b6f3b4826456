/*
 * Checks the small scene that previews the chosen table, board, marbles and layout on a camera of
 * its own. A test writes its choice into the shared globals and raises a change event with no
 * payload, and the preview then reads the globals and starts its loads. Nothing arrives until
 * frames are stepped, so several changes can be made to overlap. The tests then look at the child
 * nodes, the camera, the Waiting count and how often the ready event was raised.
 */
using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes;

namespace Quorvel.Tests.Core;

public sealed class PreviewTests : ViewTest
{
    /// <summary>
    /// The preview takes its themes and layout from these globals, so they must be set before it is
    /// created or the change event is raised.
    /// </summary>
    static GlobalVariables Global => GameGlobal.Instance.global;
    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>A preview made now; its loads arrive when the clock is stepped.</summary>
    PreviewElement Create()
    {
        RegisterTemplates();
        SkinTemplates.Register(Host.Loop);
        return PreviewElement.Create(null, new RenderTexture(320, 240), new Vector3(100, 0, 0));
    }

    PreviewElement Built()
    {
        var preview = Create();
        Host.StepFrames(4, Dt);
        return preview;
    }

    /// <summary>
    /// Destroyed nodes are left out so that a part just replaced is not counted beside its
    /// successor.
    /// </summary>
    static List<Node> Part(PreviewElement p, string name) => p.Node.Find(name)!.Children.Where(n => !n.IsDestroyed).ToList();

    static bool CameraOn(PreviewElement p) => p.previewCamera!.ActiveSelf;

    /// <summary>
    /// The expected count is read from the layout file itself, both sides together, and so does not
    /// depend on the preview's own loading.
    /// </summary>
    static int LayoutMarbles(string key, int index)
    {
        var text = File.ReadAllText(Path.Combine(Application.assetsPath, key + ".json"));
        var puzzle = PuzzleLoader.DeserializeObjectFromJson<PuzzleContainer>(text)!.puzzles[index];
        return puzzle.Count(true) + puzzle.Count(false);
    }

    [Fact]
    public void The_preview_shows_the_table_board_and_layout_in_the_players_themes()
    {
        Sync.boardTheme = 2;
        Sync.marbleTheme = 1;
        var preview = Built();

        Assert.Single(Part(preview, "Table"));
        Assert.Single(Part(preview, "Board"));
        Assert.Empty(Part(preview, "Slots"));
        var marbles = Part(preview, "Marbles");
        Assert.Equal(28, marbles.Count);
        Assert.All(marbles, m => Assert.Equal("Piece", m.Name));
        Assert.True(CameraOn(preview));

        Assert.Equal(BoardThemes.Boards[2].name, preview.Node.GetComponentInChildren<BoardLook>()!.Look?.name);
        var body = marbles[0].GetComponentInChildren<MarbleBody>(includeInactive: true)!;
        Assert.Equal(BoardThemes.Marbles[1].first.color, body.Surface.color);

        // Each marble stands on its cell of the preview's own board, and everything is on the preview camera's layer.
        var cells = new List<Vector3>();
        // Draw calls back for each cell, which yields the positions where a marble may stand. The
        // match allows a small distance because the coordinates are floats.
        preview.conf!.Draw((i, j, grid, row) => cells.Add(preview.conf.CellPosition(grid, row, j)));
        Assert.All(marbles, m => Assert.Contains(cells, c => Vector3.Distance(c, m.Transform.Position) < 1e-4f));
        Assert.All(preview.Node.SelfAndDescendants(), n => Assert.Equal(PreviewElement.PreviewLayer, n.Layer));
        // The mask equals exactly one bit, so this camera draws the preview layer and nothing
        // else.
        Assert.Equal(1 << PreviewElement.PreviewLayer, preview.previewCamera!.GetComponent<Camera>()!.cullingMask);
    }

    [Fact]
    public void Two_quick_board_changes_show_the_latest_and_announce_ready_once()
    {
        var ready = Listen<PreviewReadyEvent>();
        var preview = Create();
        Sync.boardTheme = 1;
        GameEventUtils.RaiseEvent<PreviewChangeBoardEvent>(null);
        Sync.boardTheme = 3;
        GameEventUtils.RaiseEvent<PreviewChangeBoardEvent>(null);
        Assert.False(CameraOn(preview));
        // No frame has been stepped since creation, so the camera is still off and two answers are
        // outstanding.
        Assert.Equal(2, preview.Waiting);

        Host.StepFrames(4, Dt);
        Assert.Equal(1, ready.Count);
        Assert.True(CameraOn(preview));
        // Single matters as much as the name: the answer for theme 1 must not leave a second board
        // beside that of theme 3.
        Assert.Equal(BoardThemes.Boards[3].name, Assert.Single(Part(preview, "Board")).GetComponentInChildren<BoardLook>(true)!.Look?.name);
    }

    [Fact]
    public void A_bad_layout_index_is_logged_shows_layout_0_and_the_camera_comes_back()
    {
        // Both changes wait on loads: the camera is off until the layout's answer, the last, has been counted.
        var ready = Listen<PreviewReadyEvent>();
        var preview = Create();
        Sync.marbleTheme = 2;
        GameEventUtils.RaiseEvent<PreviewChangeMarbleEvent>(null);
        Global.puzzleType = 1;
        Global.puzzleIndex = 99;
        GameEventUtils.RaiseEvent<PreviewChangeChallengeEvent>(null);
        Assert.False(CameraOn(preview));
        Host.StepFrames(4, Dt);

        Assert.True(Log.Contains("Layout 99 is not in the Challenge layouts", LogLevel.Error));
        Assert.Equal(LayoutMarbles(PuzzleLoader.ChallengesKey, 0), Part(preview, "Marbles").Count);
        Assert.True(CameraOn(preview));
        // A failed layout choice must still be counted as answered. If Waiting stayed above zero,
        // the camera would remain off.
        Assert.Equal(0, preview.Waiting);
        Assert.Equal(1, ready.Count);
    }

    [Fact]
    public void A_layout_change_during_a_marble_change_ends_in_the_new_layout_with_the_current_marbles()
    {
        var preview = Built();
        Sync.marbleTheme = 3;
        GameEventUtils.RaiseEvent<PreviewChangeMarbleEvent>(null);
        // The layout changes before any frame is stepped, so the marble load is still open. The
        // result has to combine both requests: the marbles of layout 4 in the colours of theme 3.
        Global.puzzleType = 1;
        Global.puzzleIndex = 4;
        GameEventUtils.RaiseEvent<PreviewChangeChallengeEvent>(null);
        Host.StepFrames(4, Dt);

        var marbles = Part(preview, "Marbles");
        Assert.Equal(LayoutMarbles(PuzzleLoader.ChallengesKey, 4), marbles.Count);
        var expected = Preview.Layout(PuzzleLoader.ChallengesKey, 4);
        Assert.Equal(expected, preview.Position);
        // Inactive bodies are included, and each is compared with the colour for its own side.
        Assert.All(marbles.SelectMany(m => m.GetComponentsInChildren<MarbleBody>(includeInactive: true)),
            b => Assert.Equal((b.side == PlayerOrder.Player1 ? BoardThemes.Marbles[3].first : BoardThemes.Marbles[3].second).color, b.Surface.color));
    }

    [Fact]
    public void A_layout_change_keeps_the_camera_on_and_an_unknown_layout_type_leaves_the_marbles()
    {
        var preview = Built();
        // Listening starts after the preview is built, so the ready event of the first load is not
        // counted.
        var ready = Listen<PreviewReadyEvent>();
        Global.puzzleType = 0;
        Global.puzzleIndex = 1;
        GameEventUtils.RaiseEvent<PreviewChangeOpeningEvent>(null);
        Assert.True(CameraOn(preview));
        Host.StepFrames(3, Dt);
        Assert.Equal(1, ready.Count);
        Assert.Equal(LayoutMarbles(PuzzleLoader.OpeningsKey, 1), Part(preview, "Marbles").Count);

        // Type 5 matches no set of layouts. The request is still answered with a ready event,
        // while the marbles of opening 1 stay.
        Global.puzzleType = 5;
        GameEventUtils.RaiseEvent<PreviewChangeChallengeEvent>(null);
        Host.StepFrames(3, Dt);
        Assert.Equal(2, ready.Count);
        Assert.Equal(LayoutMarbles(PuzzleLoader.OpeningsKey, 1), Part(preview, "Marbles").Count);
    }

    /// <summary>
    /// Builds the expected position straight from the layout file, so that whole boards can be
    /// compared and not just marble counts.
    /// </summary>
    static class Preview
    {
        public static Quorvel.Core.Model.BoardModel Layout(string key, int index)
        {
            var text = File.ReadAllText(Path.Combine(Application.assetsPath, key + ".json"));
            var board = new Quorvel.Core.Model.BoardModel();
            PuzzleLoader.DeserializeObjectFromJson<PuzzleContainer>(text)!.puzzles[index].LoadPuzzleOnBoard(board);
            return board;
        }
    }
}
