using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Bench;

/// <summary>
/// A menu screen of 200 widgets (40 rows of icon, name, score, button and toggle in a scroll view over a
/// vertical layout), laid out and drawn headless. The goal is under 2 ms of CPU per frame.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    HeadlessHost host = null!;
    Canvas canvas = null!;
    Label score = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1920, 1080);
        canvas = UIFactory.Canvas("Menu", null, new Vector2(1920, 1080));
        var panel = UIFactory.Panel("Panel", canvas.Node, null, 40);
        var scroll = UIFactory.ScrollView("List", panel.Node, null);
        scroll.rectTransform.Stretch(20, 20, 20, 20);
        for (int i = 0; i < 40; i++)
        {
            var row = UIFactory.Node($"Row {i}", scroll.content!.Node);
            row.Node.AddComponent(new LayoutElement { preferredHeight = 48 });
            var h = row.Node.AddComponent<HorizontalLayoutGroup>();
            h.spacing = 12;
            h.childForceExpandWidth = false;
            UIFactory.Image("Icon", row.Node, UIFactory.AccentColor, null, UIFactory.RoundedSprite)
                .Node.AddComponent(new LayoutElement { preferredWidth = 48 });
            UIFactory.Label("Name", row.Node, $"Player <b>{i}</b> <color=#FFD040>gold</color>", 24)
                .Node.AddComponent(new LayoutElement { flexibleWidth = 1 });
            var s = UIFactory.Label("Score", row.Node, (i * 37).ToString(), 24);
            s.Node.AddComponent(new LayoutElement { preferredWidth = 120 });
            if (i == 0) score = s;
            UIFactory.Button("Play", row.Node, "Play").Node.AddComponent(new LayoutElement { preferredWidth = 160 });
            UIFactory.Toggle("Follow", row.Node, "Follow").Node.AddComponent(new LayoutElement { preferredWidth = 180 });
        }
        host.StepFrames(3);
    }

    /// <summary>One canvas layout and draw, with one label changing its text each frame.</summary>
    [Benchmark]
    public void LayoutAndDraw()
    {
        score.text = (frame++ % 1000).ToString();
        host.Render.ResetCounters();
        Renderer.RenderFrame(host.Loop, host.Render);
    }

    /// <summary>A whole headless frame: input and hit-testing, updates, tweens, layout and drawing.</summary>
    [Benchmark]
    public void WholeFrame()
    {
        score.text = (frame++ % 1000).ToString();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
