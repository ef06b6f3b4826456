using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Scenes;

/// <summary>
/// Keeps the camera on its node framed on the board whatever the window's shape: in the 3D view a perspective
/// view from the first side's edge, looking down at <see cref="pitchDegrees"/>; in the 2D view straight down,
/// orthographic. North runs up the screen and east to the right.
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

    protected override void Awake()
    {
        cam = GetComponent<Camera>() ?? Node.AddComponent<Camera>();
        cam.mirrorX = true;
    }

    /// <summary>Frames for the screen, or for the texture the camera renders into.</summary>
    protected override void LateUpdate()
    {
        if (cam?.targetTexture is { } texture) Frame(texture.Width, texture.Height);
        else Frame(Screen.width, Screen.height);
    }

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
            cam.orthographic = true;
            cam.orthographicSize = MathF.Max(halfZ, halfX / aspect) / fill;
            cam.nearClipPlane = 20f * scale;
            cam.farClipPlane = 80f * scale;
            Place(centre + Vector3.UnitY * 40f * scale, -Vector3.UnitY, Vector3.UnitZ);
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
            target += up * (middle * tan * depth);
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
        cam.nearClipPlane = dist * 0.25f;
        cam.farClipPlane = dist * 3f + BoardDimensions.TableSize * scale;
        Place(target - forward * dist, forward, Vector3.UnitY);
    }

    bool Fits(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tan, float aspect, out float middle)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        bool fits = true;
        foreach (var q in points)
        {
            var d = q - eye;
            float z = Vector3.Dot(d, forward);
            if (z <= 0.01f) { fits = false; continue; }
            float nx = Vector3.Dot(d, right) / (z * tan * aspect);
            float ny = Vector3.Dot(d, up) / (z * tan);
            if (MathF.Abs(nx) > fill || MathF.Abs(ny) > fill) fits = false;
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

    void Place(Vector3 position, Vector3 forward, Vector3 upHint)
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
        Transform.Rotation = Quaternion.CreateFromRotationMatrix(m);
        Transform.Position = position;
    }
}
