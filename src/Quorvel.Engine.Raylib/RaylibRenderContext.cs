/*
 * Carries out the engine's drawing calls with Raylib and its lower layer rlgl, and holds the
 * device copies behind them. Begin3D and End3D bracket a camera pass: meshes go to the lit
 * renderer at once, while spheres and soft discs are collected and flushed in End3D. Textures,
 * render targets and fonts sit in dictionaries keyed by engine object, and a stored version that
 * differs from the object's own triggers a refresh at the next use. FreeReleased runs before each
 * frame's drawing, and Dispose has to run while the window is still open, because unloading needs
 * its graphics context.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using RTarget = Raylib_cs.RenderTexture2D;
using RFont = Raylib_cs.Font;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Draws the engine's primitives with Raylib into the current window. Textures, render targets and fonts are
/// uploaded on first use and kept until they are released or the context is disposed.
/// </summary>
public sealed class RaylibRenderContext : IRenderContext, IDisposable
{
    /// <summary>
    /// Each entry is already cut to the one below it, so the top alone is the clip in force.
    /// </summary>
    readonly Stack<Rect> clips = new();
    readonly LitMeshes lit = new();
    readonly LitSpheres spheres = new();
    /// <summary>
    /// Kept from Begin3D because the spheres are flushed only in End3D, which is given no view.
    /// </summary>
    CameraView view3D;
    readonly List<(Vector3 center, float radius, Color color)> softDiscs = new();
    bool mirrored;
    /// <summary>
    /// A failed upload is stored too, with ok false, so it is neither retried nor logged again
    /// until the version changes.
    /// </summary>
    readonly Dictionary<Texture2D, (RTexture tex, int version, bool ok)> textures = new();
    readonly Dictionary<RenderTexture, (RTarget target, int version)> targets = new();
    readonly Dictionary<Font, (RFont font, int version, bool ok)> fonts = new();
    /// <summary>
    /// Scratch lists for FreeReleased: keys are gathered first and removed afterwards, and reusing
    /// the lists spares an allocation per frame.
    /// </summary>
    readonly List<Texture2D> releasedTextures = new();
    readonly List<RenderTexture> releasedTargets = new();
    readonly Stack<RenderTexture> targetStack = new();

    /// <summary>
    /// While a render target is bound, the size reported is the target's, so layout code follows
    /// the surface being drawn to.
    /// </summary>
    public int Width => targetStack.Count > 0 ? targetStack.Peek().Width : RL.GetScreenWidth();
    public int Height => targetStack.Count > 0 ? targetStack.Peek().Height : RL.GetScreenHeight();

    internal static RColor C(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Clear(Color color) => RL.ClearBackground(C(color));

    public void Begin3D(in CameraView view)
    {
        // Raylib reads FovY as degrees in perspective but as the full view height in world units
        // in orthographic. The engine's orthographic size is half that height, so a size of 5
        // becomes 10.
        var cam = new Raylib_cs.Camera3D
        {
            Position = view.Position,
            Target = view.Target,
            Up = view.Up,
            FovY = view.Orthographic ? view.OrthographicSize * 2f : view.FieldOfView,
            Projection = view.Orthographic ? Raylib_cs.CameraProjection.Orthographic : Raylib_cs.CameraProjection.Perspective,
        };
        // A near distance of zero or less falls back to the default, and the far plane is kept at
        // least twice as far: near 0.3 with far 0.1 gives 0.6. The planes must be set before
        // BeginMode3D, which builds the projection from them.
        float near = view.NearClip > 0f ? view.NearClip : Camera.DefaultNearClip;
        Rlgl.SetClipPlanes(near, MathF.Max(view.FarClip, near * 2f));
        RL.BeginMode3D(cam);
        lit.BeginView(view);
        view3D = view;
        mirrored = view.MirrorX;
        if (mirrored)
        {
            // Mirror in view space; the mirror turns the winding over, so the other faces are culled.
            Raylib_cs.Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
            // Scaling the projection matrix lasts only for this pass, since EndMode3D restores the
            // matrix it saved. The cull face is separate state, which End3D has to put back
            // itself.
            Raylib_cs.Rlgl.Scalef(-1f, 1f, 1f);
            Raylib_cs.Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
            Raylib_cs.Rlgl.SetCullFace(CullFront);
        }
    }

    public void End3D()
    {
        // Discs and spheres are flushed before EndMode3D, while the camera's matrices are still
        // set. EndMode3D also draws what is left in the batch, so the cull face may change back
        // only after it; otherwise mirrored geometry would lose the wrong faces.
        FlushSoftDiscs();
        spheres.Flush(view3D);
        RL.EndMode3D();
        if (mirrored) Raylib_cs.Rlgl.SetCullFace(CullBack);
        mirrored = false;
    }

    const int CullFront = 0, CullBack = 1;

    public void DrawMesh(Mesh3D mesh, in Matrix4x4 transform, in SurfaceMaterial material) => lit.Draw(mesh, transform, material);

    /// <summary>
    /// Only collected here; End3D flushes the spheres with the stored view, so the call belongs
    /// between Begin3D and End3D.
    /// </summary>
    public void DrawLitSphere(Vector3 center, float radius, in SurfaceMaterial material) => spheres.Add(center, radius, material);

    /// <summary>Soft discs wait for the end of the camera pass: drawn together over the opaque world, without depth writes.</summary>
    public void DrawSoftDisc(Vector3 center, float radius, Color color) => softDiscs.Add((center, radius, color));

    void FlushSoftDiscs()
    {
        if (softDiscs.Count == 0) return;
        // Must match the 16 entries of Rim, which is indexed by segment.
        const int segments = 16;
        // rlgl buffers vertices, but depth mask and culling change at once. What is already
        // waiting is therefore drawn under the old state, and the discs are drawn below before
        // that state is restored.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableDepthMask();
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        Raylib_cs.Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        foreach (var (center, radius, color) in softDiscs)
        {
            // Centre, a ring at 55 % still fairly dark, the rim clear: a soft edge without a visible step.
            var c0 = C(color);
            // The ring has 0.6 of the centre's alpha: 0.5 at the centre gives 0.3 at the ring and
            // 0 at the rim, blended in between by the vertex colours.
            var c1 = C(color.WithAlpha(color.a * 0.6f));
            var c2 = C(color.WithAlpha(0f));
            for (int s = 0; s < segments; s++)
            {
                var d0 = Rim[s] * radius;
                // The remainder closes the circle: segment 15 ends at Rim[0].
                var d1 = Rim[(s + 1) % segments] * radius;
                // Nine vertices per segment: one triangle from the centre to the ring, then two
                // that fill the band from ring to rim.
                Vertex(center, c0);
                Vertex(center + d0 * 0.55f, c1);
                Vertex(center + d1 * 0.55f, c1);
                Vertex(center + d0 * 0.55f, c1);
                Vertex(center + d0, c2);
                Vertex(center + d1, c2);
                Vertex(center + d0 * 0.55f, c1);
                Vertex(center + d1, c2);
                Vertex(center + d1 * 0.55f, c1);
            }
        }
        Raylib_cs.Rlgl.End();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableBackfaceCulling();
        Raylib_cs.Rlgl.EnableDepthMask();
        softDiscs.Clear();

        static void Vertex(Vector3 p, RColor c)
        {
            Raylib_cs.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Raylib_cs.Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>
    /// Unit circle in the XZ plane, so soft discs lie flat, facing up; entry 4 is a quarter turn,
    /// at about (0, 0, 1).
    /// </summary>
    static readonly Vector3[] Rim = Enumerable.Range(0, 16)
        .Select(s => new Vector3(MathF.Cos(2f * MathF.PI * s / 16), 0, MathF.Sin(2f * MathF.PI * s / 16))).ToArray();

    public void DrawSphere(Vector3 center, float radius, Color color) => RL.DrawSphereEx(center, radius, 16, 20, C(color));

    public void DrawCube(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        if (rotation == Quaternion.Identity)
        {
            RL.DrawCubeV(center, size, C(color));
            return;
        }
        Rlgl.PushMatrix();
        // The translation comes before the rotation and the cube is drawn at the origin, so it
        // turns about its own centre and is then moved into place.
        Rlgl.Translatef(center.X, center.Y, center.Z);
        var (axis, angle) = AxisAngle(rotation);
        Rlgl.Rotatef(angle, axis.X, axis.Y, axis.Z);
        RL.DrawCubeV(Vector3.Zero, size, C(color));
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Raylib takes the top radius before the bottom one, hence the changed order. Fewer than 3
    /// sides are raised to 3, the least that encloses a volume.
    /// </summary>
    public void DrawCylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int sides, Color color) =>
        RL.DrawCylinder(baseCenter, radiusTop, radiusBottom, height, Math.Max(3, sides), C(color));

    /// <summary>
    /// A cylinder 0.002 high standing on the given centre, so its visible top lies that much above
    /// it.
    /// </summary>
    public void DrawDisc(Vector3 center, float radius, Color color) =>
        RL.DrawCylinder(center, radius, radius, 0.002f, 32, C(color));

    public void DrawLine3D(Vector3 from, Vector3 to, Color color) => RL.DrawLine3D(from, to, C(color));

    public void FillRect(Rect rect, Color color) =>
        RL.DrawRectangleRec(new Raylib_cs.Rectangle(rect.x, rect.y, rect.width, rect.height), C(color));

    public void DrawRectOutline(Rect rect, float thickness, Color color) =>
        RL.DrawRectangleLinesEx(new Raylib_cs.Rectangle(rect.x, rect.y, rect.width, rect.height), thickness, C(color));

    public void FillCircle(Vector2 center, float radius, Color color) => RL.DrawCircleV(center, radius, C(color));

    public void DrawText(string text, Vector2 position, float size, Color color) =>
        RL.DrawText(text, (int)position.X, (int)position.Y, (int)MathF.Max(1, size), C(color));

    /// <summary>
    /// The width uses the same whole-number size as DrawText, so 12.9 measures as 12, while the
    /// height returned is the size as given.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(RL.MeasureText(text, (int)MathF.Max(1, size)), size);

    public void DrawText(Font? font, string text, Vector2 position, float size, float rotation, Color color)
    {
        // Leaving here also means that empty text never causes a font to be loaded.
        if (text.Length == 0) return;
        var f = FontOf(font);
        RL.DrawTextPro(f, text, position, Vector2.Zero, rotation, size, Font.SpacingFor(font, size), C(color));
    }

    /// <summary>
    /// Uses the same font, size and spacing as the drawing overload, so the measured width fits the
    /// drawn text. Empty text has no width but keeps a line's height.
    /// </summary>
    public Vector2 MeasureText(Font? font, string text, float size) =>
        text.Length == 0 ? new Vector2(0, size) : RL.MeasureTextEx(FontOf(font), text, size, Font.SpacingFor(font, size));

    public void PushClip(Rect rect)
    {
        // A nested clip can only narrow the one around it. Raylib keeps a single scissor
        // rectangle, so the intersection is computed here.
        var r = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(r);
        // The corner is cut to whole pixels and the size rounded up: x 10.5 and width 20.2 start
        // at 10 and span 21 pixels.
        RL.BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    public void PopClip()
    {
        // A pop without a matching push does nothing.
        if (clips.Count == 0) return;
        clips.Pop();
        // This switches the scissor off altogether, so the outer clip, if there is one, has to be
        // set again.
        RL.EndScissorMode();
        if (clips.Count > 0)
        {
            var r = clips.Peek();
            RL.BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        }
    }

    public void DrawSprite(Sprite sprite, Rect source, Rect dest, Color tint)
    {
        if (!TryTexture(sprite.texture, out var tex, out bool flipped)) return;
        var s = sprite.rect;
        // The source is relative to the sprite's own rectangle and is shifted here into texture
        // pixels.
        var src = new Raylib_cs.Rectangle(s.x + source.x, s.y + source.y, source.width, source.height);
        // A render target's rows are stored bottom up. The rectangle is measured from the other
        // edge and its negative height makes Raylib flip it: in a texture 100 high, y 10 and
        // height 20 become y 70 and height -20.
        if (flipped) src = new Raylib_cs.Rectangle(src.X, tex.Height - src.Y - src.Height, src.Width, -src.Height);
        RL.DrawTexturePro(tex, src, new Raylib_cs.Rectangle(dest.x, dest.y, dest.width, dest.height), Vector2.Zero, 0, C(tint));
    }

    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        // Every three positions form one triangle and a leftover one or two are dropped: 7
        // positions draw 6.
        int n = positions.Length / 3 * 3;
        if (n == 0) return;
        RTexture tex = default;
        bool flipped = false, textured = sprite is not null && TryTexture(sprite.texture, out tex, out flipped);
        // A sprite whose texture is unusable draws nothing; only a null sprite means a plain
        // tinted shape.
        if (sprite is not null && !textured) return;
        // Makes room before Begin, flushing the batch if it is too full for these vertices.
        Rlgl.CheckRenderBatchLimit(n);
        BeginTextured(Raylib_cs.DrawMode.Triangles, textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        for (int i = 0; i < n; i += 3)
        {
            // Raylib culls clockwise triangles: emit each one counter-clockwise on screen.
            var a = positions[i]; var b = positions[i + 1]; var c = positions[i + 2];
            int ib = i + 1, ic = i + 2;
            // With y pointing down, a positive cross product means clockwise on screen: (0,0),
            // (10,0), (0,10) gives 100, so the last two are exchanged. Indices are swapped rather
            // than points, so each uv stays with its position; a missing uv counts as (0, 0).
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (ib, ic) = (ic, ib);
            Vertex(positions[i], i < uvs.Length ? uvs[i] : default, sprite, tex, textured, flipped);
            Vertex(positions[ib], ib < uvs.Length ? uvs[ib] : default, sprite, tex, textured, flipped);
            Vertex(positions[ic], ic < uvs.Length ? uvs[ic] : default, sprite, tex, textured, flipped);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Starts a batch of vertices in a draw mode with a texture. A change of draw mode resets the batch's texture
    /// to the default one, and a change of texture starts a draw in the default mode, so the texture is set on
    /// both sides of the mode.
    /// </summary>
    static void BeginTextured(Raylib_cs.DrawMode mode, uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)mode);
        Rlgl.SetTexture(texture);
    }

    static void Vertex(Vector2 p, Vector2 uv, Sprite? sprite, RTexture tex, bool textured, bool flipped)
    {
        if (textured)
        {
            var s = sprite!.rect;
            // Maps a uv of 0 to 1 across the sprite to its place in the whole texture: x 32, width
            // 16, texture width 64 and uv 0.5 give 40 / 64 = 0.625.
            float u = (s.x + uv.X * s.width) / tex.Width, v = (s.y + uv.Y * s.height) / tex.Height;
            Rlgl.TexCoord2f(u, flipped ? 1f - v : v);
        }
        else Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawQuad3D(Sprite? sprite, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft, Color tint)
    {
        RTexture tex = default;
        bool flipped = false, textured = sprite is not null && TryTexture(sprite.texture, out tex, out flipped);
        if (sprite is not null && !textured) return;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (textured)
        {
            var s = sprite!.rect;
            u0 = s.x / tex.Width; u1 = s.xMax / tex.Width; v0 = s.y / tex.Height; v1 = s.yMax / tex.Height;
            // Each edge is measured from the other end, so the image stands upright: 0.25 and 0.5
            // become 0.75 and 0.5.
            if (flipped) (v0, v1) = (1 - v0, 1 - v1);
        }
        // Two quads of four corners each, one per face.
        Rlgl.CheckRenderBatchLimit(8);
        BeginTextured(Raylib_cs.DrawMode.Quads, textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        // Both faces, so the quad shows from either side.
        V(u0, v0, topLeft); V(u0, v1, bottomLeft); V(u1, v1, bottomRight); V(u1, v0, topRight);
        // The same corners in reverse order turn the winding over. Each corner keeps its uv, so
        // from behind the image appears mirrored.
        V(u0, v0, topLeft); V(u1, v0, topRight); V(u1, v1, bottomRight); V(u0, v1, bottomLeft);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void V(float u, float v, Vector3 p)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    public void BeginTexture(RenderTexture target)
    {
        RL.BeginTextureMode(TargetOf(target));
        targetStack.Push(target);
    }

    public void EndTexture()
    {
        // An end without a matching begin is ignored.
        if (targetStack.Count == 0) return;
        targetStack.Pop();
        RL.EndTextureMode();
    }

    // Device resources

    bool TryTexture(Texture texture, out RTexture tex, out bool flipped)
    {
        flipped = false;
        tex = default;
        // A released texture is refused, so a late draw cannot upload again what FreeReleased has
        // dropped.
        if (texture.IsReleased) return false;
        if (texture is RenderTexture rt)
        {
            tex = TargetOf(rt).Texture;
            flipped = true;
            return true;
        }
        if (texture is not Texture2D t) return false;
        if (!textures.TryGetValue(t, out var entry) || entry.version != t.Version)
        {
            // The old entry goes along so that Upload can keep, overwrite or unload its device
            // copy.
            entry = Upload(t, textures.TryGetValue(t, out var old) ? old : null);
            textures[t] = entry;
        }
        tex = entry.tex;
        return entry.ok;
    }

    static unsafe (RTexture, int, bool) Upload(Texture2D t, (RTexture tex, int version, bool ok)? old)
    {
        if (t.Path is { } path)
        {
            // A file that loaded once is not read again when the version changes; the copy is kept
            // and only the stored version moves on.
            if (old is { ok: true } o) return (o.tex, t.Version, true);
            var loaded = RL.LoadTexture(path);
            if (!RL.IsTextureValid(loaded))
            {
                Log.Error($"Image '{path}' could not be loaded");
                return (default, t.Version, false);
            }
            RL.SetTextureFilter(loaded, Raylib_cs.TextureFilter.Bilinear);
            t.SetLoadedSize(loaded.Width, loaded.Height);
            // The version is read after SetLoadedSize, so the stored number is current even if
            // that call changes it.
            return (loaded, t.Version, true);
        }
        var pixels = t.Pixels;
        if (pixels is null) return (default, t.Version, false);
        RTexture tex;
        // At an unchanged size the device texture is reused and only its pixels are overwritten;
        // another size needs a new allocation, with the old one unloaded first.
        if (old is { ok: true } prev && prev.tex.Width == t.Width && prev.tex.Height == t.Height) tex = prev.tex;
        else
        {
            if (old is { ok: true } stale) RL.UnloadTexture(stale.tex);
            // The clear image only serves to allocate a four-byte-per-pixel texture of the right
            // size, and its memory is freed once that exists.
            var image = RL.GenImageColor(t.Width, t.Height, new RColor(0, 0, 0, 0));
            tex = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
        }
        // Pinned so the garbage collector cannot move the array during the native call. Raylib
        // reads width × height × 4 bytes, so the array must hold that many: 8192 for 64 × 32.
        fixed (byte* p = pixels) RL.UpdateTexture(tex, p);
        return (tex, t.Version, true);
    }

    RTarget TargetOf(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var entry) && entry.version == rt.Version) return entry.target;
        // The lookup above has filled entry with the outdated target even though its version did
        // not match. The replacement is a new allocation, so what was drawn into the old one is
        // lost.
        if (targets.ContainsKey(rt)) RL.UnloadRenderTexture(entry.target);
        var target = RL.LoadRenderTexture(rt.Width, rt.Height);
        RL.SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
        targets[rt] = (target, rt.Version);
        return target;
    }

    RFont FontOf(Font? font)
    {
        if (font is null || font.IsDefault) return RL.GetFontDefault();
        if (fonts.TryGetValue(font, out var entry) && entry.version == font.Version)
            return entry.ok ? entry.font : RL.GetFontDefault();
        // For a font not seen before, entry is the default with ok false, so only a font that
        // really loaded is unloaded.
        if (entry.ok) RL.UnloadFont(entry.font);
        var codePoints = font.CodePoints.ToArray();
        var loaded = File.Exists(font.Path) ? RL.LoadFontEx(font.Path!, font.BaseSize, codePoints, codePoints.Length) : default;
        bool ok = File.Exists(font.Path) && RL.IsFontValid(loaded);
        if (ok) RL.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Bilinear);
        else Log.Error($"Font '{font.Path}' could not be loaded; the built-in font stands in");
        // Failures are stored as well, so the error is logged once per version and later draws go
        // straight to the built-in font.
        fonts[font] = (loaded, font.Version, ok);
        return ok ? loaded : RL.GetFontDefault();
    }

    /// <summary>Frees the device copies of textures released since the last frame.</summary>
    public void FreeReleased()
    {
        releasedTextures.Clear();
        foreach (var t in textures.Keys) if (t.IsReleased) releasedTextures.Add(t);
        foreach (var t in releasedTextures)
        {
            // Entries that failed to load have no device copy to unload.
            if (textures[t].ok) RL.UnloadTexture(textures[t].tex);
            textures.Remove(t);
        }
        releasedTargets.Clear();
        foreach (var t in targets.Keys) if (t.IsReleased) releasedTargets.Add(t);
        foreach (var t in releasedTargets)
        {
            RL.UnloadRenderTexture(targets[t].target);
            targets.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in textures) if (e.ok) RL.UnloadTexture(e.tex);
        foreach (var (_, e) in targets) RL.UnloadRenderTexture(e.target);
        foreach (var (_, e) in fonts) if (e.ok) RL.UnloadFont(e.font);
        // Emptied so that no handle can be unloaded a second time.
        textures.Clear();
        targets.Clear();
        fonts.Clear();
        lit.Dispose();
        spheres.Dispose();
    }

    static (Vector3 axis, float degrees) AxisAngle(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // W is the cosine of half the angle. A quarter turn about Y has W 0.7071, whose arc cosine
        // is 45 degrees, doubled to 90; the result is in degrees because Rotatef expects them.
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float s = MathF.Sqrt(1f - q.W * q.W);
        // The vector part is the axis times the sine of half the angle. When that sine is nearly
        // zero the division would be meaningless, and as the turn is then about 0 or 360 degrees
        // any unit axis serves.
        var axis = s < 1e-4f ? Vector3.UnitY : new Vector3(q.X / s, q.Y / s, q.Z / s);
        return (axis, angle * 180f / MathF.PI);
    }
}
