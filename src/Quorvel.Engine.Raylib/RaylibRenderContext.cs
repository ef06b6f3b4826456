using System.Numerics;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Quorvel.Engine.Raylib;

/// <summary>Draws the engine's primitives with Raylib into the current window.</summary>
public sealed class RaylibRenderContext : IRenderContext
{
    readonly Stack<Rect> clips = new();
    readonly LitMeshes lit = new();
    readonly LitSpheres spheres = new();
    CameraView view3D;
    readonly List<(Vector3 center, float radius, Color color)> softDiscs = new();
    bool mirrored;

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();

    internal static RColor C(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Clear(Color color) => RL.ClearBackground(C(color));

    public void Begin3D(in CameraView view)
    {
        var cam = new Raylib_cs.Camera3D
        {
            Position = view.Position,
            Target = view.Target,
            Up = view.Up,
            FovY = view.Orthographic ? view.OrthographicSize * 2f : view.FieldOfView,
            Projection = view.Orthographic ? Raylib_cs.CameraProjection.Orthographic : Raylib_cs.CameraProjection.Perspective,
        };
        RL.BeginMode3D(cam);
        lit.BeginView(view);
        view3D = view;
        mirrored = view.MirrorX;
        if (mirrored)
        {
            // Mirror in view space; the mirror turns the winding over, so the other faces are culled.
            Raylib_cs.Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
            Raylib_cs.Rlgl.Scalef(-1f, 1f, 1f);
            Raylib_cs.Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
            Raylib_cs.Rlgl.SetCullFace(CullFront);
        }
    }

    public void End3D()
    {
        FlushSoftDiscs();
        spheres.Flush(view3D);
        RL.EndMode3D();
        if (mirrored) Raylib_cs.Rlgl.SetCullFace(CullBack);
        mirrored = false;
    }

    const int CullFront = 0, CullBack = 1;

    public void DrawMesh(Mesh3D mesh, in Matrix4x4 transform, in SurfaceMaterial material) => lit.Draw(mesh, transform, material);

    public void DrawLitSphere(Vector3 center, float radius, in SurfaceMaterial material) => spheres.Add(center, radius, material);

    /// <summary>Soft discs wait for the end of the camera pass: drawn together over the opaque world, without depth writes.</summary>
    public void DrawSoftDisc(Vector3 center, float radius, Color color) => softDiscs.Add((center, radius, color));

    void FlushSoftDiscs()
    {
        if (softDiscs.Count == 0) return;
        const int segments = 16;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableDepthMask();
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        Raylib_cs.Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        foreach (var (center, radius, color) in softDiscs)
        {
            // Centre, a ring at 55 % still fairly dark, the rim clear: a soft edge without a visible step.
            var c0 = C(color);
            var c1 = C(color.WithAlpha(color.a * 0.6f));
            var c2 = C(color.WithAlpha(0f));
            for (int s = 0; s < segments; s++)
            {
                var d0 = Rim[s] * radius;
                var d1 = Rim[(s + 1) % segments] * radius;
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
        Raylib_cs.Rlgl.PushMatrix();
        Raylib_cs.Rlgl.Translatef(center.X, center.Y, center.Z);
        var (axis, angle) = AxisAngle(rotation);
        Raylib_cs.Rlgl.Rotatef(angle, axis.X, axis.Y, axis.Z);
        RL.DrawCubeV(Vector3.Zero, size, C(color));
        Raylib_cs.Rlgl.PopMatrix();
    }

    public void DrawCylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int sides, Color color) =>
        RL.DrawCylinder(baseCenter, radiusTop, radiusBottom, height, Math.Max(3, sides), C(color));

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

    public Vector2 MeasureText(string text, float size) => new(RL.MeasureText(text, (int)MathF.Max(1, size)), size);

    public void PushClip(Rect rect)
    {
        var r = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(r);
        RL.BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        RL.EndScissorMode();
        if (clips.Count > 0)
        {
            var r = clips.Peek();
            RL.BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        }
    }

    static (Vector3 axis, float degrees) AxisAngle(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float s = MathF.Sqrt(1f - q.W * q.W);
        var axis = s < 1e-4f ? Vector3.UnitY : new Vector3(q.X / s, q.Y / s, q.Z / s);
        return (axis, angle * 180f / MathF.PI);
    }
}
