using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A camera on a node: it looks along the node's forward axis.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 45f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.1f, 0.1f, 0.12f);
    public int depth;
    public bool clearBackground = true;

    /// <summary>
    /// Shows the world mirrored left to right, so that +X runs to the right while +Z runs up the screen (the
    /// layout of a left-handed world). Rays and screen points follow the mirror.
    /// </summary>
    public bool mirrorX;

    public const float DefaultNearClip = 0.01f;
    public const float DefaultFarClip = 1000f;

    /// <summary>
    /// The depth range drawn, along the view axis. A near plane far from the eye keeps surfaces that lie close
    /// together apart in the depth buffer when the camera stands far away.
    /// </summary>
    public float nearClipPlane = DefaultNearClip;
    public float farClipPlane = DefaultFarClip;

    /// <summary>Node layers this camera draws (bit n: layer n); all by default.</summary>
    public int cullingMask = -1;

    /// <summary>When set, the camera renders into this texture (board previews) instead of the screen.</summary>
    public RenderTexture? targetTexture;

    /// <summary>The screen camera of lowest depth (cameras rendering into a texture are not candidates).</summary>
    public static Camera? main
    {
        get
        {
            // The first of the lowest depth, in creation order; no list is made.
            Camera? best = null;
            var all = EngineLoop.Current.AllComponents;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is Camera cam && cam.targetTexture is null && !cam.IsDestroyed && cam.IsActiveAndEnabled && (best is null || cam.depth < best.depth))
                    best = cam;
            return best;
        }
    }

    public CameraView View
    {
        get
        {
            var pos = Transform.Position;
            return new CameraView(pos, pos + Transform.Forward, Transform.Up, fieldOfView, orthographic, orthographicSize, mirrorX,
                nearClipPlane, farClipPlane);
        }
    }

    /// <summary>The world ray under a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen, int width, int height)
    {
        var view = View;
        float aspect = width / (float)Math.Max(1, height);
        float nx = screen.X / Math.Max(1, width) * 2f - 1f;
        float ny = 1f - screen.Y / Math.Max(1, height) * 2f;
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        if (mirrorX) right = -right;
        if (orthographic)
        {
            float halfH = orthographicSize;
            var origin = view.Position + right * (nx * halfH * aspect) + up * (ny * halfH);
            return new Ray(origin, forward);
        }
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(forward + right * (nx * tan * aspect) + up * (ny * tan));
        return new Ray(view.Position, dir);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Screen.width, Screen.height);

    /// <summary>The screen point (pixels) of a world point; Z is the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var view = View;
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        if (mirrorX) right = -right;
        var d = world - view.Position;
        float z = Vector3.Dot(d, forward);
        float aspect = width / (float)Math.Max(1, height);
        float nx, ny;
        if (orthographic)
        {
            nx = Vector3.Dot(d, right) / (orthographicSize * aspect);
            ny = Vector3.Dot(d, up) / orthographicSize;
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
            nx = Vector3.Dot(d, right) / (z * tan * aspect);
            ny = Vector3.Dot(d, up) / (z * tan);
        }
        return new Vector3((nx + 1f) / 2f * width, (1f - ny) / 2f * height, z);
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance to a sphere's surface along the ray, or null when it misses.</summary>
    public float? IntersectSphere(Vector3 center, float radius)
    {
        var oc = Origin - center;
        float b = Vector3.Dot(oc, Direction);
        float c = Vector3.Dot(oc, oc) - radius * radius;
        float disc = b * b - c;
        if (disc < 0) return null;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0) t = -b + MathF.Sqrt(disc);
        return t >= 0 ? t : null;
    }

    /// <summary>Distance to the plane through a point with the given normal, or null when parallel or behind.</summary>
    public float? IntersectPlane(Vector3 point, Vector3 normal)
    {
        float denom = Vector3.Dot(normal, Direction);
        if (MathF.Abs(denom) < 1e-6f) return null;
        float t = Vector3.Dot(point - Origin, normal) / denom;
        return t >= 0 ? t : null;
    }
}
