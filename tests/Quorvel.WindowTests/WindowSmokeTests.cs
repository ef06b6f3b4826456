/*
 * Boots the first scene in a small real window for 30 frames and checks that it drew more than one
 * colour, then saves a screenshot in the folder that the other window tests share through
 * Screenshots.
 */
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Scenes;

namespace Quorvel.WindowTests;

public class WindowSmokeTests
{
    [Fact]
    public void First_scene_draws_something_in_a_real_window()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel test", 640, 360);
        GameScenes.Boot(loop);
        window.Run(maxFrames: 30);

        Assert.Equal(30, window.FramesRun);
        // The test display draws in software: no multisampling there.
        Assert.NotNull(window.RendererName);
        if (window.RendererName!.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)) Assert.False(window.Multisampled);
        // Samples the middle of each 40-pixel square, from (20, 20) to (620, 340), so all 144
        // points lie inside the 640×360 window.
        var grid = from x in Enumerable.Range(0, 16) from y in Enumerable.Range(0, 9) select (x * 40 + 20, y * 40 + 20);
        var colours = window.SamplePixels(grid).Distinct().ToArray();
        Assert.True(colours.Length > 1, "the window shows a single colour");

        var shot = Path.Combine(Screenshots.Folder, "first-scene.png");
        window.SaveScreenshot(shot);
        Assert.True(File.Exists(shot));
    }
}

static class Screenshots
{
    public static string Folder
    {
        get
        {
            // Creating a directory that already exists does nothing, so callers can read Folder
            // repeatedly and write at once.
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }
}
