/*
 * Checks in a real window that the theme pictures are drawn and can be told apart, and that a
 * theme preview renders into its texture. The first test lays the pictures out in centred rows,
 * remembers each cell's centre and size, and later samples pixels there. The second shows a render
 * texture on a canvas and samples inside it. Both give window and canvas the same size, so that
 * canvas units can be used as pixel positions; changing one without the other would move the
 * samples off the pictures.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes;
using Quorvel.Scenes.Art;

namespace Quorvel.WindowTests;

public class ThemeArtWindowTests
{
    /// <summary>One row of the sheet: its pictures' keys, the picture size and keys drawn over them (frames over avatars).</summary>
    sealed record Row(string[] keys, float size, string[]? over = null);

    /// <summary>
    /// Builds rows of asset keys from the counts in ThemeArt, so a picture added there joins the
    /// sheet by itself. A larger count also widens its row, which must still fit in 1280 units.
    /// </summary>
    [Fact]
    public void A_sheet_of_every_board_marble_set_avatar_and_frame()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel themes", 1280, 720);
        GameScenes.Register(loop);

        var boards = Enumerable.Range(0, ThemeArt.Boards).ToArray();
        // The third number format pads to three digits, so marble 2 gives keys such as
        // 3D_Marble_002_0 and Marble_002_1. Frames are laid over avatars of the same index, so
        // there must be an avatar for each frame.
        var rows = new[]
        {
            new Row(boards.Select(i => ThemeArt.Id("Theme_Board", i)).Concat(boards.Select(i => ThemeArt.Id("Board", i))).ToArray(), 152),
            new Row(Enumerable.Range(0, ThemeArt.Marbles).SelectMany(i => new[] { $"3D_Marble_{i:000}_0", $"3D_Marble_{i:000}_1", $"Marble_{i:000}_0", $"Marble_{i:000}_1" }).ToArray(), 72),
            new Row(Enumerable.Range(0, ThemeArt.Avatars).Select(i => ThemeArt.Id("Avatar", i)).ToArray(), 118),
            new Row(Enumerable.Range(0, ThemeArt.Frames).Select(i => ThemeArt.Id("Avatar", i)).ToArray(), 118,
                Enumerable.Range(0, ThemeArt.Frames).Select(i => ThemeArt.Id("Frame", i)).ToArray()),
            new Row(Enumerable.Range(0, ThemeArt.Tables).Select(i => ThemeArt.Id("Theme_Table", i))
                .Concat(Enumerable.Range(0, ThemeArt.Borders).Select(i => ThemeArt.Id("Theme_Border", i))).ToArray(), 118),
        };

        var canvas = UIFactory.Canvas("Sheet", null, new Vector2(1280, 720)).Node;
        UIFactory.Image("Background", canvas, new Color(0.13f, 0.14f, 0.18f)).rectTransform.Stretch();
        var cells = new List<(Vector2 centre, float size)>();
        float y = 12;
        foreach (var row in rows)
        {
            // The last picture has no gap after it, hence the subtraction. Ten pictures of 118
            // take 10 * 126 - 8 = 1252 units, and the row starts at x = 14.
            float gap = 8, width = row.keys.Length * (row.size + gap) - gap, x = (1280 - width) / 2;
            for (int k = 0; k < row.keys.Length; k++)
            {
                var at = new Vector2(x + k * (row.size + gap), y);
                Picture(canvas, row.keys[k], at, row.size);
                // Added after the avatar at the same place so that it lies on top. The index is
                // shared, so over needs at least as many keys as the row.
                if (row.over is not null) Picture(canvas, row.over[k], at, row.size);
                cells.Add((at + new Vector2(row.size / 2), row.size));
            }
            // The rows start at y = 12, 178, 264, 396 and 528. The last ends at 646, inside the
            // height of 720.
            y += row.size + 14;
        }
        // The frames must run before the pixels are read, as nothing has been drawn until then.
        window.Run(maxFrames: 6);

        var shot = Path.Combine(Screenshots.Folder, "theme-sheet.png");
        window.SaveScreenshot(shot);
        Assert.True(new FileInfo(shot).Length > 0);

        // Every picture shows something of its own: several colours inside its square, and no two alike.
        var seen = new List<Color[]>();
        foreach (var (centre, size) in cells)
        {
            // The 7 by 7 points reach a third of the size each way, so a picture of 118 is read up
            // to 39 pixels from its centre and its outer edge is left out.
            var samples = window.SamplePixels(from i in Enumerable.Range(-3, 7) from j in Enumerable.Range(-3, 7)
                select ((int)(centre.X + i * size / 9), (int)(centre.Y + j * size / 9)));
            Assert.True(samples.Distinct().Count() > 4, $"the picture at {centre} is nearly flat");
            // Compares the 49 colours in order with those of each earlier picture. Only an exact
            // match counts as alike, so one differing point is enough to pass.
            Assert.DoesNotContain(seen, s => s.SequenceEqual(samples));
            seen.Add(samples);
        }
    }

    [Fact]
    public void A_theme_preview_draws_its_board_into_its_texture()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-win").FullName);
        var loop = new EngineLoop();
        using var window = new WindowHost(loop, "Quorvel preview", 960, 600);
        GameScenes.Register(loop);
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        // The themes are chosen before the preview is created, so that it is built with them.
        sync.boardTheme = 3;
        sync.tableTheme = 1;
        sync.marbleTheme = 2;

        var texture = new RenderTexture(640, 400, "Preview");
        PreviewElement.Create(null, texture, new Vector3(200, 0, 0));
        var canvas = UIFactory.Canvas("Menu", null, new Vector2(960, 600)).Node;
        UIFactory.Image("Background", canvas, new Color(0.13f, 0.14f, 0.18f)).rectTransform.Stretch();
        // The sprite wraps the render texture itself, so the canvas shows what the preview draws
        // into it.
        var shown = UIFactory.Image("Preview", canvas, Color.white, sprite: Sprite.Create(texture));
        shown.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 400));
        window.Run(maxFrames: 12);

        var shot = Path.Combine(Screenshots.Folder, "theme-preview.png");
        window.SaveScreenshot(shot);
        // Centred in 960 by 600, the image covers x from 160 to 800 and y from 100 to 500. Samples
        // sit in the middle of 40-pixel squares, from (180, 120) to (780, 480), 160 in all, and
        // more than 20 colours must appear.
        var inside = window.SamplePixels(from x in Enumerable.Range(0, 16) from y in Enumerable.Range(0, 10) select (160 + x * 40 + 20, 100 + y * 40 + 20));
        Assert.True(inside.Distinct().Count() > 20, "the preview is nearly flat");
    }

    /// <summary>
    /// Places a square image by its top left corner and requests its sprite by key. The sprite is
    /// set in a callback, so until that runs the image is plain white, which the flatness check
    /// would catch.
    /// </summary>
    static void Picture(Node canvas, string key, Vector2 topLeft, float size)
    {
        var image = UIFactory.Image(key, canvas, Color.white);
        image.preserveAspect = true;
        image.rectTransform.Place(Vector2.Zero, new Vector2(size), topLeft);
        GameGlobal.Instance.global.LoadAsset<Sprite>(key, s => image.sprite = s);
    }
}
