/*
 * Plays a local game in a real window and checks that the board is really drawn in both view
 * modes. The same opening layout is captured in 3D, the mode is switched through the save flag and
 * its event, and it is captured again; coarse pixel grids then show that neither picture is flat
 * and that the two differ.
 */
using QK_events;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.WindowTests;

public class BoardWindowTests
{
    [Fact]
    public void The_opening_layout_shows_in_3D_and_in_2D()
    {
        // Set before the loop exists, so the game starts on an empty data folder.
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel board", 960, 600);
        GameScenes.Play(loop, GameScenes.LocalGame);
        window.Run(maxFrames: 40);
        WindowDriver.UntilBegun(window);

        var view = Node.FindObjectOfType<BoardView>()!;
        Assert.True(view.IsBuilt);
        Assert.Equal(28, view.Pieces.Count);
        var shot3D = Save(window, "board-3d.png");
        var colours3D = Grid(window);

        GameGlobal.Instance.gameProgress.myProgress.data.is3D = false;
        GameEventUtils.RaiseEvent<On3DModeChange>(null);
        // Run takes a total frame number, not an amount to add.
        window.Run(window.FramesRun + 60);
        var shot2D = Save(window, "board-2d.png");
        var colours2D = Grid(window);

        Assert.True(colours3D.Distinct().Count() > 20, "the 3D picture is nearly flat");
        Assert.True(colours2D.Distinct().Count() > 20, "the 2D picture is nearly flat");
        Assert.NotEqual(colours3D, colours2D);
        Assert.True(new FileInfo(shot3D).Length > 0 && new FileInfo(shot2D).Length > 0);
    }

    static string Save(WindowHost window, string name)
    {
        var path = Path.Combine(Screenshots.Folder, name);
        window.SaveScreenshot(path);
        return path;
    }

    static Color[] Grid(WindowHost window)
    {
        // Samples the centres of 40-pixel cells: 24 x 15 = 360 points, from (20, 20) to (940, 580)
        // in the 960 x 600 window.
        var points = from x in Enumerable.Range(0, 24) from y in Enumerable.Range(0, 15) select (x * 40 + 20, y * 40 + 20);
        return window.SamplePixels(points);
    }
}
