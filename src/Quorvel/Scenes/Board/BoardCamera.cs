using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Scenes;

/// <summary>
/// Keeps the camera on its node framed on the board whatever the window's shape: in the 3D view a perspective
/// view from the first side's edge, looking down at <see cref="pitchDegrees"/>; in the 2D view straight down,
/// orthographic. North runs up the screen and east to the right. The board keeps clear of the screen's edges that
/// a match screen covers (<see cref="SetInsets"/>). While the intro camera on the same node travels, the framed pose
/// is its end pose and a pose pulled back and turned about the board is its start.
/// </summary>
public sealed class BoardCamera : Component
{
    Camera? cam;
    BoardViewConfigurator? conf;
    readonly Vector3[] points = new Vector3[18];

    /// <summary>The board to frame; the first one found when unset.</summary>
    public BoardViewConfigurator? board;

    public float pitchDegrees = 54f;
    public float fieldOfView = 36f;
    /// <summary>Share of the screen the board may fill, each way.</summary>
    public float fill = 0.86f;

    /// <summary>Shares of the screen's height covered at the top and the bottom, and of its width at each side.</summary>
    float insetTop, insetBottom, insetSide;

    /// <summary>The intro's start pose: this much farther from the board, turned this many degrees about it.</summary>
    public float introPullBack = 1.45f;
    public float introTurnDegrees = -75f;

    CameraMovement3D? intro;
    bool introChecked;

    /// <summary>
    /// Keeps the board clear of the covered edges: <paramref name="top"/> and <paramref name="bottom"/> are shares of the
    /// screen's height, <paramref name="side"/> a share of its width on each side (each 0 to 0.45).
    /// </summary>
    public void SetInsets(float top, float bottom, float side)
    {
        insetTop = Math.Clamp(top, 0f, 0.45f);
        insetBottom = Math.Clamp(bottom, 0f, 0.45f);
        insetSide = Math.Clamp(side, 0f, 0.45f);
    }

    /// <summary>The board's window on the screen in view units (-1 to 1): its centre and half extent, each way.</summary>
    (float cx, float cy, float hx, float hy) Window()
    {
        float top = 1f - 2f * insetTop, bottom = -1f + 2f * insetBottom;
        float hx = (1f - 2f * insetSide) * fill;
        return (0f, (top + bottom) / 2f, hx, (top - bottom) / 2f * fill);
    }

    protected override void Awake()
    {
        cam = GetComponent<Camera>() ?? Node.AddComponent<Camera>();
        cam.mirrorX = true;
    }

    /// <summary>Frames for the screen, or for the texture the camera renders into.</summary>
    protected override void LateUpdate()
    {
        if (!introChecked)
        {
            intro = GetComponent<CameraMovement3D>();
            introChecked = true;
        }
        if (cam?.targetTexture is { } texture) Frame(texture.Width, texture.Height);
        else Frame(Screen.width, Screen.height);
    }

    /// <summary>Where the framed pose goes: the travelling intro's end pose, else the camera itself.</summary>
    Transform Target => intro is { Arrived: false, IsDestroyed: false, to: { } end } ? end : Transform;

    /// <summary>Places the camera for a screen of the given size.</summary>
    public void Frame(int width, int height)
    {
        if (cam is null) return;
        if (board is not null && !board.IsDestroyed) conf = board;
        else if (conf is null || conf.IsDestroyed) conf = Node.FindObjectOfType<BoardViewConfigurator>();
        var centre = Vector3.Zero;
        float scale = 1f;
        if (conf is not null)
        {
            var p = conf.Transform.Position;
            centre = new Vector3(p.X + conf.xOffset, p.Y + conf.yOffset, p.Z + conf.zOffset);
            scale = conf.dist / BoardDimensions.CellSpacing;
        }
        FillPoints(centre, scale);
        float aspect = width / (float)Math.Max(1, height);

        if (!BoardSettings.Is3D)
        {
            float halfX = 0f, halfZ = 0f;
            foreach (var q in points)
            {
                halfX = MathF.Max(halfX, MathF.Abs(q.X - centre.X));
                halfZ = MathF.Max(halfZ, MathF.Abs(q.Z - centre.Z));
            }
            var (_, wcy, whx, why) = Window();
            cam.orthographic = true;
            cam.orthographicSize = MathF.Max(halfZ / why, halfX / (aspect * whx));
            cam.nearClipPlane = 20f * scale;
            cam.farClipPlane = 80f * scale;
            // Screen up is +Z: the board's centre sits at the window's centre.
            Place(centre - Vector3.UnitZ * (wcy * cam.orthographicSize) + Vector3.UnitY * 40f * scale, -Vector3.UnitY, Vector3.UnitZ);
            return;
        }

        cam.orthographic = false;
        cam.fieldOfView = fieldOfView;
        float pitch = pitchDegrees * MathF.PI / 180f;
        var forward = new Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch));
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);

        // Find the nearest distance that fits, then centre the board's picture vertically; twice, as the shift
        // changes the fit a little.
        var target = centre;
        for (int pass = 0; pass < 2; pass++)
        {
            float lo = 0.5f * scale, hi = 400f * scale;
            for (int i = 0; i < 40; i++)
            {
                float mid = (lo + hi) / 2;
                if (Fits(target - forward * mid, forward, right, up, tan, aspect, out _)) hi = mid;
                else lo = mid;
            }
            Fits(target - forward * hi, forward, right, up, tan, aspect, out float middle);
            var eye = target - forward * hi;
            float depth = Vector3.Dot(centre - eye, forward);
            target += up * ((middle - Window().cy) * tan * depth);
        }
        float dist = 0f;
        {
            float lo = 0.5f * scale, hi = 400f * scale;
            for (int i = 0; i < 40; i++)
            {
                float mid = (lo + hi) / 2;
                if (Fits(target - forward * mid, forward, right, up, tan, aspect, out _)) hi = mid;
                else lo = mid;
            }
            dist = hi;
        }
        // The board and the table in front of it lie well beyond a quarter of the distance (the lowest view ray
        // meets the table at about four fifths of it): a near plane there keeps the dents and the board's top apart
        // in the depth buffer however far a tall, narrow window puts the camera.
        // The intro starts farther out and turned about the board, so the near plane leaves room for that too.
        bool introRuns = Target != Transform;
        cam.nearClipPlane = dist * (introRuns ? 0.2f : 0.25f);
        cam.farClipPlane = dist * (introRuns ? 3f * introPullBack : 3f) + BoardDimensions.TableSize * scale;
        var eyeAt = target - forward * dist;
        Place(Target, eyeAt, forward, Vector3.UnitY);
        if (introRuns && intro!.from is { } start)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, introTurnDegrees * MathF.PI / 180f);
            var offset = Vector3.Transform((eyeAt - centre) * introPullBack, turn);
            Place(start, centre + offset, Vector3.Transform(forward, turn), Vector3.UnitY);
        }
    }

    bool Fits(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tan, float aspect, out float middle)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        bool fits = true;
        var (cx, cy, hx, hy) = Window();
        foreach (var q in points)
        {
            var d = q - eye;
            float z = Vector3.Dot(d, forward);
            if (z <= 0.01f) { fits = false; continue; }
            float nx = Vector3.Dot(d, right) / (z * tan * aspect);
            float ny = Vector3.Dot(d, up) / (z * tan);
            if (MathF.Abs(nx - cx) > hx || MathF.Abs(ny - cy) > hy) fits = false;
            minY = MathF.Min(minY, ny);
            maxY = MathF.Max(maxY, ny);
        }
        middle = (minY + maxY) / 2;
        return fits;
    }

    /// <summary>The board's outline: slab corners top and bottom, and lifted marbles over the corner cells.</summary>
    void FillPoints(Vector3 centre, float scale)
    {
        float r = BoardDimensions.SlabRadius * scale;
        float h = BoardDimensions.SlabHeight * scale;
        float top = (BoardDimensions.MarbleRest + BoardDimensions.MarbleRadius) * scale + BoardMotion.LiftHeight;
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            points[k] = centre + dir * r;
            points[6 + k] = centre + dir * r - Vector3.UnitY * h;
            points[12 + k] = centre + dir * (4f * scale) + Vector3.UnitY * top;
        }
    }

    void Place(Vector3 position, Vector3 forward, Vector3 upHint) => Place(Transform, position, forward, upHint);

    static void Place(Transform target, Vector3 position, Vector3 forward, Vector3 upHint)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(forward, upHint));
        var up = Vector3.Cross(right, forward);
        // Local -Z looks along forward, local +Y is up.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            -forward.X, -forward.Y, -forward.Z, 0,
            0, 0, 0, 1);
        // In world space, so that the camera may sit under another object (a preview).
        target.Rotation = Quaternion.CreateFromRotationMatrix(m);
        target.Position = position;
    }
}
