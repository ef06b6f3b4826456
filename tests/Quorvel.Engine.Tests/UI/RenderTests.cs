/*
 * Checks what the renderer draws by handing it a RecordingContext in place of a real drawing
 * surface. Drawing calls leave a short tag in Calls, which shows their order, and some also store
 * their arguments in Sprites, Rects or Texts. A test builds nodes, calls Render and then reads
 * those lists, which keep growing until cleared. The radial fill and image loading tests skip the
 * renderer and check Image.RadialFan and the asset loader directly.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

/// <summary>Records what the renderer asks for.</summary>
sealed class RecordingContext : IRenderContext
{
    /// <summary>
    /// The end of a pair is logged with a slash, as in clip and /clip, so nesting can be read from
    /// the order.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(Rect dest, Rect source, Color tint)> Sprites = new();
    public readonly List<(Rect rect, Color color)> Rects = new();
    public readonly List<(string text, Vector2 at, float size, Color color)> Texts = new();
    public int Width => 1280;
    public int Height => 720;
    public void Clear(Color color) => Calls.Add("clear");
    public void Begin3D(in CameraView view) => Calls.Add("3d");
    public void End3D() => Calls.Add("/3d");
    public void DrawSphere(Vector3 center, float radius, Color color) => Calls.Add($"sphere {radius}");
    public void DrawCube(Vector3 center, Vector3 size, Quaternion rotation, Color color) => Calls.Add("cube");
    public void DrawCylinder(Vector3 b, float r0, float r1, float h, int sides, Color color) => Calls.Add("cylinder");
    public void DrawDisc(Vector3 center, float radius, Color color) => Calls.Add("disc");
    public void DrawLine3D(Vector3 from, Vector3 to, Color color) => Calls.Add("line");
    public void FillRect(Rect rect, Color color) { Calls.Add("rect"); Rects.Add((rect, color)); }
    public void DrawRectOutline(Rect rect, float thickness, Color color) => Calls.Add("outline");
    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add("circle");
    /// <summary>
    /// Goes into Calls only; Texts is filled by the overload that takes a font and a rotation.
    /// </summary>
    public void DrawText(string text, Vector2 position, float size, Color color) => Calls.Add($"text {text}");
    /// <summary>
    /// A character is half as wide as the text size, so 4 characters at size 20 measure 40 x 20 and
    /// label positions can be worked out by hand.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public Vector2 MeasureText(Font? font, string text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(Rect rect) => Calls.Add("clip");
    public void PopClip() => Calls.Add("/clip");
    public void DrawSprite(Sprite sprite, Rect source, Rect dest, Color tint) { Calls.Add("sprite"); Sprites.Add((dest, source, tint)); }
    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) => Calls.Add($"triangles {positions.Length / 3}");
    public void DrawQuad3D(Sprite? sprite, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color tint) => Calls.Add("quad3d");
    public void DrawText(Font? font, string text, Vector2 position, float size, float rotation, Color color)
    {
        Calls.Add($"text {text}");
        Texts.Add((text, position, size, color));
    }
    public void BeginTexture(RenderTexture target) => Calls.Add($"texture {target.Name}");
    public void EndTexture() => Calls.Add("/texture");
}

public class RenderTests : UITest
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the lists start empty; a test that renders
    /// twice must clear what it compares.
    /// </summary>
    readonly RecordingContext ctx = new();

    void Render() => Renderer.RenderFrame(Host.Loop, ctx);

    sealed class Ball : Component, IRenderable
    {
        public float radius;
        public RenderPass Pass => RenderPass.World;
        /// <summary>
        /// Draws at the origin whatever the node's position; the radius is what tells one ball from
        /// another in the log.
        /// </summary>
        public void Render(IRenderContext c) => c.DrawSphere(Vector3.Zero, radius, Color.white);
    }

    [Fact]
    public void World_goes_to_texture_cameras_first_then_screen_cameras_then_canvases_by_sorting_order()
    {
        var preview = new RenderTexture(256, 256, "Preview");
        // The preview camera sees only layer 5 and the main camera everything else, so each ball
        // is drawn once: radius 2 into the texture, radius 1 on the screen.
        var pcam = new Node("Preview Camera").AddComponent(new Camera { targetTexture = preview, cullingMask = 1 << 5, depth = -10 });
        var main = new Node("Main Camera").AddComponent(new Camera { cullingMask = ~(1 << 5) });
        new Node("Board").AddComponent(new Ball { radius = 1 });
        var small = new Node("Small Board") { Layer = 5 };
        small.AddComponent(new Ball { radius = 2 });
        Canvas.sortingOrder = 10;
        UIFactory.Label("Front", Root, "front");
        // Created after the main canvas but with the lower order, -1 against 10, so its label has
        // to be drawn first.
        var back = UIFactory.Canvas("Back", sortingOrder: -1);
        UIFactory.Label("Behind", back.Node, "behind");
        Render();

        Assert.Equal(main, Camera.main);
        // The text prefix also matches texture; the end tag starts with a slash and needs its own
        // test.
        var order = ctx.Calls.Where(c => c.StartsWith("texture") || c.StartsWith("sphere") || c.StartsWith("text") || c == "/texture").ToArray();
        Assert.Equal(new[] { "texture Preview", "sphere 2", "/texture", "sphere 1", "text behind", "text front" }, order);
        _ = pcam;
    }

    [Fact]
    public void Sliced_images_draw_nine_patches_and_filled_images_a_part()
    {
        var sprite = Sprite.FromFunction("frame", 30, 30, (_, _) => Color.white, new Vector4(10, 10, 10, 10));
        // The image spans x 590..690 and y 330..390. With borders of 10, patch 0 is the top left
        // corner and patch 4 the centre, stretched from 10 x 10 in the sprite to 80 x 40.
        var sliced = UIFactory.Image("Sliced", Root, Color.white, new Vector2(100, 60), sprite);
        sliced.type = Image.Type.Sliced;
        Render();
        Assert.Equal(9, ctx.Sprites.Count);
        AssertRect(new Rect(590, 330, 10, 10), ctx.Sprites[0].dest);
        AssertRect(new Rect(600, 340, 80, 40), ctx.Sprites[4].dest);
        AssertRect(new Rect(10, 10, 10, 10), ctx.Sprites[4].source);

        sliced.Enabled = false;
        var bar = UIFactory.Image("Bar", Root, Color.white, new Vector2(200, 20), sprite);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        // Filling from origin 1 keeps the right end: a quarter of 540..740 is 690..740, taken from
        // the last 7.5 of the sprite's 30 units.
        bar.fillOrigin = 1;
        bar.fillAmount = 0.25f;
        ctx.Sprites.Clear();
        Render();
        AssertRect(new Rect(690, 350, 50, 20), ctx.Sprites.Single().dest);
        AssertRect(new Rect(22.5f, 0, 7.5f, 30), ctx.Sprites.Single().source);
    }

    /// <summary>
    /// The fan is the centre, the starting point, each corner passed and the end point. Corners
    /// come at 1/8, 3/8, 5/8 and 7/8 of a turn, so 0.25 gives 4 points, 0.5 gives 5 and 0.9,
    /// passing all four, gives 7.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2, true, 4)]    // from the top, a quarter clockwise: centre, top middle, top right, right middle
    [InlineData(0.5f, 0, false, 5)]    // from the bottom, half anticlockwise: by the right side to the top
    [InlineData(0.9f, 3, true, 7)]
    public void Radial_fill_sweeps_from_its_origin_through_the_corners(float amount, int origin, bool clockwise, int points)
    {
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = Image.RadialFan(new Rect(0, 0, 100, 100), amount, origin, clockwise, fan);
        Assert.Equal(points, n);
        if (amount == 0.25f)
        {
            Assert.Equal(new Vector2(50, 0), fan[1]);
            Assert.Equal(new Vector2(100, 0), fan[2], new Vec2Comparer());
            Assert.Equal(new Vector2(100, 50), fan[3], new Vec2Comparer());
        }
        if (!clockwise)
        {
            Assert.Equal(new Vector2(100, 100), fan[2], new Vec2Comparer());
            Assert.Equal(new Vector2(50, 0), fan[4], new Vec2Comparer());
        }
    }

    sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Values that differ slightly count as equal, so they must share a hash; a constant keeps
        /// that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Masks_clip_their_children_and_invisible_groups_draw_nothing()
    {
        var view = UIFactory.Node("View", Root, new Vector2(100, 100));
        view.Node.AddComponent<RectMask>();
        UIFactory.Image("Inside", view.Node, Color.red, new Vector2(50, 50));
        var hidden = UIFactory.Image("Hidden", Root, Color.blue, new Vector2(50, 50));
        hidden.Node.AddComponent<CanvasGroup>().alpha = 0;
        Render();
        // The list ends at /clip, so the hidden image, which comes after the view, has drawn
        // nothing; calls before the clip are skipped.
        Assert.Equal(new[] { "clip", "rect", "/clip" }, ctx.Calls.SkipWhile(c => c != "clip").ToArray());
        Assert.Equal(Color.red, ctx.Rects.Single().color);
    }

    [Fact]
    public void Labels_draw_rich_text_runs_in_their_colours_with_alignment()
    {
        var l = UIFactory.Label("L", Root, "ab<color=#00FF00>cd</color>", 20, new Vector2(200, 40), TextAnchor.MiddleRight, Color.white);
        // The group's alpha multiplies both runs, so the tag's green and the label's white each
        // end at 0.5.
        l.Node.AddComponent<CanvasGroup>().alpha = 0.5f;
        Render();
        Assert.Equal(2, ctx.Texts.Count);
        // 40 units of text right-aligned in 540..740, vertically centred in 340..380.
        Assert.Equal(("ab", new Vector2(700, 350)), (ctx.Texts[0].text, ctx.Texts[0].at));
        Assert.Equal(("cd", new Vector2(720, 350)), (ctx.Texts[1].text, ctx.Texts[1].at));
        Assert.Equal(new Color(0, 1, 0, 0.5f), ctx.Texts[1].color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), ctx.Texts[0].color);
    }

    [Fact]
    public void Turned_graphics_draw_as_triangles()
    {
        var img = UIFactory.Image("Turned", Root, Color.white, new Vector2(50, 50));
        // A turned rectangle no longer fits an axis-aligned fill, so it is sent as two triangles.
        img.Node.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Render();
        Assert.Contains("triangles 2", ctx.Calls);
    }

    [Fact]
    public void Image_files_load_as_sprites_by_key_with_their_size()
    {
        // The path is static and outlives the test, so it is put back in the finally block even if
        // an assertion fails.
        var old = Application.assetsPath;
        var dir = Directory.CreateTempSubdirectory("quorvel-img").FullName;
        try
        {
            var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 64, 0, 0, 0, 32, 8, 6, 0, 0, 0 };
            File.WriteAllBytes(Path.Combine(dir, "Avatar_007.png"), png);
            Application.assetsPath = dir;
            // The key has no extension; the loader finds the file in the assetsPath folder, which
            // therefore has to be set first.
            var sprite = Host.Loop.Assets.Load<Sprite>("Avatar_007");
            Assert.NotNull(sprite);
            Assert.Equal((64f, 32f), (sprite!.width, sprite.height));
            Assert.EndsWith("Avatar_007.png", ((Texture2D)sprite.texture).Path);
        }
        finally
        {
            Application.assetsPath = old;
            Directory.Delete(dir, true);
        }
    }
}
