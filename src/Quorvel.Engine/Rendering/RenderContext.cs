using System.Numerics;

namespace Quorvel.Engine;

/// <summary>How a camera looks at the world.</summary>
/// <remarks>With <c>MirrorX</c> the picture is mirrored left to right (screen right is −(forward × up)).</remarks>
/// <summary>A camera's view; the clip planes bound the depth range (kept tight for depth precision).</summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, bool Orthographic, float OrthographicSize, bool MirrorX = false,
    float NearClip = Camera.DefaultNearClip, float FarClip = Camera.DefaultFarClip);

/// <summary>
/// The drawing surface a host gives the renderer: a window (Raylib) or nothing at all (headless, which only
/// counts calls). World calls are made between <see cref="Begin3D"/> and <see cref="End3D"/>; drawing into a
/// render texture between <see cref="BeginTexture"/> and <see cref="EndTexture"/>.
/// </summary>
public interface IRenderContext : ITextMeasurer
{
    int Width { get; }
    int Height { get; }

    void Clear(Color color);

    void Begin3D(in CameraView view);
    void End3D();
    void DrawSphere(Vector3 center, float radius, Color color);
    void DrawCube(Vector3 center, Vector3 size, Quaternion rotation, Color color);
    void DrawCylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int sides, Color color);
    void DrawDisc(Vector3 center, float radius, Color color);
    void DrawLine3D(Vector3 from, Vector3 to, Color color);

    void FillRect(Rect rect, Color color);
    void DrawRectOutline(Rect rect, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void DrawText(string text, Vector2 position, float size, Color color);
    Vector2 MeasureText(string text, float size);
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>A mesh placed by a transform, lit by the scene's light, with the material's colour and pattern.</summary>
    void DrawMesh(Mesh3D mesh, in Matrix4x4 transform, in SurfaceMaterial material) { }

    /// <summary>
    /// A flat horizontal disc that fades from <paramref name="color"/> at its centre to nothing at its rim (soft
    /// shadows). Soft discs are laid over the opaque world of the same camera pass, whatever the call order.
    /// </summary>
    void DrawSoftDisc(Vector3 center, float radius, Color color) { }

    /// <summary>
    /// A lit sphere with the material's colour, gloss and glow (its pattern is not used). Spheres are laid over the
    /// world of the same camera pass, after the soft discs, farthest first.
    /// </summary>
    void DrawLitSphere(Vector3 center, float radius, in SurfaceMaterial material) { }

    /// <summary>Draws part of a sprite (source in sprite pixels) into a screen rectangle.</summary>
    void DrawSprite(Sprite sprite, Rect source, Rect dest, Color tint);

    /// <summary>A triangle list in screen pixels; UVs run 0..1 across the sprite (no sprite: solid colour).</summary>
    void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint);

    /// <summary>A flat textured quad in the world (corners clockwise from the top left).</summary>
    void DrawQuad3D(Sprite? sprite, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft, Color tint);

    /// <summary>One line of text at a top-left point, turned by degrees about that point.</summary>
    void DrawText(Font? font, string text, Vector2 position, float size, float rotation, Color color);

    void BeginTexture(RenderTexture target);
    void EndTexture();
}

/// <summary>An overlay drawn in an order of its own (lower first); equal orders keep tree order.</summary>
public interface IOrderedOverlay
{
    int OverlayOrder { get; }
}

public enum RenderPass { World, Overlay }

/// <summary>A component that draws itself. World renderables draw once per camera; overlays draw on top.</summary>
public interface IRenderable
{
    RenderPass Pass { get; }
    void Render(IRenderContext context);
}

/// <summary>A render context that draws nothing and counts what it was asked to draw.</summary>
public sealed class NullRenderContext : IRenderContext
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public int DrawCalls { get; private set; }
    public int ClipDepth { get; private set; }
    public Color LastClear { get; private set; }

    public void ResetCounters() => DrawCalls = 0;
    public void Clear(Color color) => LastClear = color;
    public void Begin3D(in CameraView view) { }
    public void End3D() { }
    public void DrawSphere(Vector3 center, float radius, Color color) => DrawCalls++;
    public void DrawCube(Vector3 center, Vector3 size, Quaternion rotation, Color color) => DrawCalls++;
    public void DrawCylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int sides, Color color) => DrawCalls++;
    public void DrawDisc(Vector3 center, float radius, Color color) => DrawCalls++;
    public void DrawLine3D(Vector3 from, Vector3 to, Color color) => DrawCalls++;
    public void FillRect(Rect rect, Color color) => DrawCalls++;
    public void DrawRectOutline(Rect rect, float thickness, Color color) => DrawCalls++;
    public void FillCircle(Vector2 center, float radius, Color color) => DrawCalls++;
    public void DrawText(string text, Vector2 position, float size, Color color) => DrawCalls++;
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(Rect rect) => ClipDepth++;
    public void PopClip() => ClipDepth--;
    public void DrawMesh(Mesh3D mesh, in Matrix4x4 transform, in SurfaceMaterial material) => DrawCalls++;
    public void DrawSoftDisc(Vector3 center, float radius, Color color) => DrawCalls++;
    public void DrawLitSphere(Vector3 center, float radius, in SurfaceMaterial material) => DrawCalls++;
    public int TextureDepth { get; private set; }
    public void DrawSprite(Sprite sprite, Rect source, Rect dest, Color tint) => DrawCalls++;
    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) => DrawCalls++;
    public void DrawQuad3D(Sprite? sprite, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft, Color tint) => DrawCalls++;
    public void DrawText(Font? font, string text, Vector2 position, float size, float rotation, Color color) => DrawCalls++;
    public Vector2 MeasureText(Font? font, string text, float size) => TextMetrics.Estimated.MeasureText(font, text, size);
    public void BeginTexture(RenderTexture target) => TextureDepth++;
    public void EndTexture() => TextureDepth--;
}
