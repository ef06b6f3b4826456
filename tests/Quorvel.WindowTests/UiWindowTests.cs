/*
 * Builds one canvas holding many kinds of widget over a small 3D scene, draws it in a real window
 * and compares single pixels with the colours expected there. Build makes the cameras, boards and
 * controls and hands back the drop-down and the name field, which the test opens and selects for a
 * second round of samples. The probes are fixed pixel positions worked out from the layout, so a
 * changed row height, spacing or placement in Build can move a widget away from its probe. Both
 * rounds also require an empty error log.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.UI;

namespace Quorvel.WindowTests;

public class UiWindowTests
{
    static readonly Color Sky = Color.FromBytes(20, 40, 90);
    static readonly Color PreviewSky = Color.FromBytes(200, 60, 160);
    static readonly Color Red = Color.FromBytes(230, 40, 40);

    sealed class Board : Component, IRenderable
    {
        public RenderPass Pass => RenderPass.World;
        public void Render(IRenderContext ctx)
        {
            // The brown of this cylinder is repeated as the expected colour of the "board under
            // the ui" probe, so the two must change together.
            ctx.DrawCylinder(new Vector3(0, -0.1f, 0), 3, 3, 0.1f, 6, new Color(0.45f, 0.3f, 0.18f));
            ctx.DrawSphere(new Vector3(0, 0.3f, 0), 0.4f, Color.white);
        }
    }

    static (Dropdown drop, InputField name) Build()
    {
        var cam = new Node("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 6, 6);
        // Tilted 45 degrees down from (0, 6, 6), the camera looks straight at the origin, where
        // the board stands.
        cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 4);
        cam.AddComponent(new Camera { backgroundColor = Sky, cullingMask = 1 });
        new Node("Board").AddComponent<Board>();

        var preview = new RenderTexture(200, 150, "Preview");
        var pcam = new Node("Preview Camera") { Layer = 3 };
        pcam.Transform.LocalPosition = new Vector3(0, 4, 4);
        pcam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 4);
        // Both boards stand at the origin, so layers keep them apart: mask 1 takes layer 0 for the
        // window, and 1 << 3 takes layer 3 for the texture.
        pcam.AddComponent(new Camera { backgroundColor = PreviewSky, targetTexture = preview, cullingMask = 1 << 3 });
        new Node("Preview Board") { Layer = 3 }.AddComponent<Board>();

        // The canvas size equals the window size the test opens, so layout units are pixels and
        // the probes can be read off the numbers below.
        var canvas = UIFactory.Canvas("Canvas", null, new Vector2(1280, 720));
        var root = canvas.Node;

        // Left column: a panel with a vertical layout of controls.
        var panel = UIFactory.Panel("Panel", root, new Color(0.14f, 0.16f, 0.22f, 0.95f));
        panel.rectTransform.Place(Vector2.Zero, new Vector2(420, 680), new Vector2(20, 20), Vector2.Zero);
        var column = UIFactory.Node("Column", panel.Node);
        column.Stretch(20, 20, 20, 20);
        var vlg = column.Node.AddComponent<VerticalLayoutGroup>();
        vlg.spacing = 12;
        // Rows keep their preferred heights instead of sharing the spare space. With the column
        // starting at y 40 and gaps of 12, the title takes 40–80, Play 92–148, Disabled 160–216
        // and Toggle A 228–264, whose middle is the toggle probe's y of 246.
        vlg.childForceExpandHeight = false;
        void Row(Component c, float h) => c.Node.AddComponent(new LayoutElement { preferredHeight = h });

        var title = UIFactory.Label("Title", column.Node, "Every <color=#FFD040>widget</color> <b>here</b>", 30);
        Row(title, 40);
        var button = UIFactory.Button("Play", column.Node, "Play");
        Row(button, 56);
        var disabled = UIFactory.Button("Disabled", column.Node, "Disabled");
        disabled.interactable = false;
        Row(disabled, 56);
        var group = column.Node.AddComponent<ToggleGroup>();
        var t1 = UIFactory.Toggle("Toggle A", column.Node, "Sound on", group, true);
        Row(t1, 36);
        var t2 = UIFactory.Toggle("Toggle B", column.Node, "Sound off", group);
        Row(t2, 36);
        var slider = UIFactory.Slider("Volume", column.Node, null, 0, 1, 0.6f);
        Row(slider, 32);
        var name = UIFactory.InputField("Name", column.Node, "Your name");
        name.text = "Player <b>One</b>";
        Row(name, 48);
        var pass = UIFactory.InputField("Password", column.Node, "Password", null, InputField.ContentType.Password);
        pass.text = "secret";
        Row(pass, 48);
        var drop = UIFactory.Dropdown("Difficulty", column.Node, new[] { "Easy", "Medium", "Hard" });
        drop.value = 1;
        Row(drop, 48);
        var scrollbar = UIFactory.Scrollbar("Scrollbar", column.Node, false);
        scrollbar.size = 0.3f;
        scrollbar.value = 0.5f;
        Row(scrollbar, 16);

        // Right side: a scroll view with a grid of tiles, images and a preview of the board.
        var scroll = UIFactory.ScrollView("List", root, new Vector2(360, 300));
        scroll.rectTransform.Place(new Vector2(1, 0), new Vector2(360, 300), new Vector2(-20, 20), new Vector2(1, 0));
        // Twelve rows of 44 need at least 528 units in a view 300 high, so the list has more than
        // it can show.
        for (int i = 0; i < 12; i++)
        {
            var row = UIFactory.Button($"Row {i}", scroll.content!.Node, $"Row {i + 1}", new Vector2(100, 44));
            Row(row, 44);
        }

        var red = UIFactory.Image("Red", root, Red, new Vector2(80, 80));
        // Centred 40 right of the middle, at x 680, and spanning y 40 to 120, which puts the probe
        // (680, 80) at its centre.
        red.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(80, 80), new Vector2(40, 40), new Vector2(0.5f, 0));
        var clock = UIFactory.Image("Clock", root, new Color(0.3f, 0.85f, 0.45f), new Vector2(80, 80), UIFactory.RoundedSprite);
        clock.type = Image.Type.Filled;
        clock.fillMethod = Image.FillMethod.Radial360;
        clock.fillOrigin = 2;
        clock.fillAmount = 0.7f;
        clock.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(80, 80), new Vector2(140, 40), new Vector2(0.5f, 0));
        var turned = UIFactory.Image("Turned", root, Color.yellow, new Vector2(60, 60));
        turned.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(60, 60), new Vector2(240, 50), new Vector2(0.5f, 0));
        turned.Node.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        var shot = UIFactory.Image("Preview Image", root, Color.white, new Vector2(200, 150), Sprite.Create(preview));
        shot.rectTransform.Place(new Vector2(1, 1), new Vector2(200, 150), new Vector2(-20, -20), new Vector2(1, 1));
        var caption = UIFactory.Label("Caption", shot.Node, "Board preview", 20, new Vector2(200, 24), TextAnchor.MiddleCenter);
        // Pivot y 1 on anchor y 0 sets the caption's lower edge 4 units above the preview's top
        // edge, clear of the picture.
        caption.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 24), new Vector2(0, -4), new Vector2(0.5f, 1));
        return (drop, name);
    }

    [Fact]
    public void A_screen_of_every_widget_draws_over_the_world()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-ui").FullName);
        // The process log also holds what earlier window tests wrote; only this screen's entries count here.
        Log.Clear();
        var loop = new EngineLoop();
        // Cleared again so that entries written while the loop was made do not count either.
        Log.Clear();
        using var window = new WindowHost(loop, "Quorvel UI test", 1280, 720);
        var (drop, name) = Build();
        window.Run(maxFrames: 20);
        Assert.Empty(Log.Errors);

        var shot = Path.Combine(Screenshots.Folder, "ui-widgets.png");
        window.SaveScreenshot(shot);
        Assert.True(File.Exists(shot));

        // Y runs down from the top edge. Each point avoids text and edges, where blended pixels
        // would match no plain colour.
        var probes = new (string what, int x, int y, Color expected)[]
        {
            ("red image", 680, 80, Red),
            ("world background", 1000, 420, Sky),
            ("board under the ui", 700, 420, new Color(0.45f, 0.3f, 0.18f)),
            ("scroll bar handle", 230, 556, UIFactory.ControlColor),
            ("render-texture preview", 1080, 600, PreviewSky),
            ("slider fill", 100, 340, UIFactory.AccentColor),
            ("toggle mark", 56, 246, UIFactory.AccentColor),
        };
        var colours = window.SamplePixels(probes.Select(p => (p.x, p.y)));
        for (int i = 0; i < probes.Length; i++)
            Assert.True(Near(colours[i], probes[i].expected), $"{probes[i].what} at ({probes[i].x}, {probes[i].y}) is {colours[i].ToHtml()}, not {probes[i].expected.ToHtml()}");

        // Open the drop-down and edit the name: the list lies over everything, the name shows its selection.
        drop.Show();
        name.ActivateInputField();
        // The limit counts frames since the window opened, so five more frames means adding to
        // those already run.
        window.Run(maxFrames: window.FramesRun + 5);
        window.SaveScreenshot(Path.Combine(Screenshots.Folder, "ui-widgets-open.png"));
        // The first point lies in the scroll bar's row (y 548–564), which the open list must now
        // cover; the second lies in the name field's row (y 368–416).
        var open = window.SamplePixels(new[] { (300, 560), (400, 380) });
        Assert.True(Near(open[0], drop.itemColor), $"the open list shows {open[0].ToHtml()} under the scroll bar");
        Assert.True(open[1].b > open[1].r + 0.1f,
            $"the selected name shows {open[1].ToHtml()}");
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Allows about 20 of 255 steps per channel for rendering differences; alpha is not compared.
    /// </summary>
    static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 0.08f && MathF.Abs(a.g - b.g) < 0.08f && MathF.Abs(a.b - b.b) < 0.08f;
}
