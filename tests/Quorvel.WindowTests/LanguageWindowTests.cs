/*
 * Checks that localised labels are really drawn when the language changes while the program runs.
 * One test stacks labels on a dark canvas, lets the translation start up, then switches through
 * three languages. For each it compares the font and the text, and counts light pixels inside each
 * label to prove that glyphs reached the screen.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using L = Quorvel.Framework.Translate.Languages;

namespace Quorvel.WindowTests;

public class LanguageWindowTests
{
    /// <summary>
    /// Its brightest channel is 48 of 255, about 0.19, well below the 0.5 that counts as text.
    /// </summary>
    static readonly Color Back = Color.FromBytes(30, 34, 48);

    /// <summary>
    /// The order matters: the test reads the Button_Play label as labels[1].
    /// </summary>
    static readonly (string key, float size)[] Texts =
    {
        (TranslationKeys.Menu_Settings, 40),
        (TranslationKeys.Button_Play, 32),
        (TranslationKeys.Settings_Language, 24),
        (TranslationKeys.Tutorial_01, 20),
    };

    [Fact]
    public void Localised_labels_draw_each_language_with_its_own_font()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-lang").FullName);
        var loop = new EngineLoop();
        Log.Clear();
        using var window = new WindowHost(loop, "Quorvel language test", 960, 540);
        var canvas = UIFactory.Canvas("Canvas", null, new Vector2(960, 540));
        UIFactory.Image("Back", canvas.Node, Back).rectTransform.Stretch(0, 0, 0, 0);
        var labels = new List<Label>();
        float y = 30;
        foreach (var (key, size) in Texts)
        {
            // The key itself is the first text, so a label that was not localised can be told by
            // still showing it.
            var label = UIFactory.Label(key, canvas.Node, key, size, new Vector2(900, size * 2.6f));
            label.rectTransform.Place(Vector2.Zero, new Vector2(900, size * 2.6f), new Vector2(30, y), Vector2.Zero);
            label.Node.AddComponent<localizeTMPText>();
            labels.Add(label);
            // Keeps the bands apart so that one label's pixels are not counted for another. The
            // tops are 30, 150, 249.2 and 327.6, and the last band ends at about 380 of 540.
            y += size * 2.6f + 16;
        }

        var translate = GameGlobal.Instance.translate;
        window.Run(maxFrames: 5);
        Assert.True(translate.isInit);

        foreach (var language in new[] { L.Japanese, L.Russian, L.Turkish })
        {
            translate.language.Value = language;
            window.Run(maxFrames: window.FramesRun + 5);
            Assert.Equal(FontCatalog.FontPath(language), Label.defaultFont?.Path);
            Assert.Equal(translate.Localize(TranslationKeys.Button_Play), labels[1].text);
            Assert.NotEqual(TranslationKeys.Button_Play, labels[1].text);

            window.SaveScreenshot(Path.Combine(Screenshots.Folder, $"labels-{language}.png"));
            // Text is light on a dark background: each label's band holds light pixels.
            for (int i = 0; i < labels.Count; i++)
            {
                // Samples every second pixel in both directions, a quarter of the label's area.
                var r = labels[i].rectTransform.ScreenRect;
                var band = from px in Enumerable.Range(0, (int)r.width / 2) from py in Enumerable.Range(0, (int)r.height / 2)
                           select ((int)r.x + px * 2, (int)r.y + py * 2);
                int ink = window.SamplePixels(band).Count(c => c.r > 0.5f && c.g > 0.5f && c.b > 0.5f);
                Assert.True(ink > 20, $"{language}: the label '{labels[i].text}' shows no text ({ink} light pixels)");
            }
        }
        // The log was cleared at the start, so an error here comes from this run.
        Assert.Empty(Log.Errors);
    }
}
