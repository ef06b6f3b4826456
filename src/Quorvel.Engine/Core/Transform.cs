/*
 * Stores a node's local position, rotation and scale, and caches the world matrix built from them
 * and the parents. A local write marks the node and its descendants stale, and the next read of
 * WorldMatrix rebuilds the cache, going up the parent chain first. World-space setters convert to
 * local values and write through the local properties, so a move through Position also reaches the
 * position driver.
 */
using System.Numerics;

namespace Quorvel.Engine;

/// <summary>Local position, rotation and scale of a node, with its world matrix derived through the parents.</summary>
public sealed class Transform
{
    readonly Node node;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    bool dirty = true;

    internal Transform(Node node) => this.node = node;

    public Node Node => node;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            positionDriver?.LocalPositionSet(localPosition, value);
            localPosition = value;
            Invalidate();
        }
    }

    /// <summary>A layout that owns this node's position (UI rect transforms) hears every direct write.</summary>
    internal ILocalPositionDriver? positionDriver;

    /// <summary>The layout's own write, which its driver does not hear.</summary>
    internal void SetDrivenLocalPosition(Vector3 value)
    {
        if (value == localPosition) return;
        localPosition = value;
        Invalidate();
    }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Invalidate(); } }

    /// <summary>Euler angles in degrees (X pitch, Y yaw, Z roll), applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>
    /// Vectors are rows here, so the leftmost matrix acts first: with scale 2 and position (5,0,0),
    /// the point (1,0,0) goes to (7,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (dirty)
            {
                world = node.Parent is { } p ? LocalMatrix * p.Transform.WorldMatrix : LocalMatrix;
                dirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            // With a parent at (10,0,0) scaled by 2, setting (14,0,0) stores (2,0,0). A parent
            // matrix with no inverse, such as one with a zero scale, leaves the value stored as
            // given.
            if (node.Parent is { } p && Matrix4x4.Invert(p.Transform.WorldMatrix, out var inv))
                LocalPosition = Vector3.Transform(value, inv);
            else
                LocalPosition = value;
        }
    }

    public Quaternion Rotation
    {
        get => node.Parent is { } p ? Quaternion.Normalize(localRotation * p.Transform.Rotation) : localRotation;
        set => LocalRotation = node.Parent is { } p ? value * Quaternion.Inverse(p.Transform.Rotation) : value;
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so it is only approximate below
    /// rotated, unevenly scaled parents.
    /// </summary>
    public Vector3 LossyScale => node.Parent is { } p ? localScale * p.Transform.LossyScale : localScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world;

    internal void Invalidate()
    {
        // A dirty node is taken to have only dirty descendants, since reading a child's matrix
        // refreshes its ancestors too; repeated writes therefore stop here cheaply.
        if (dirty) return;
        dirty = true;
        foreach (var c in node.ChildList) c.Transform.Invalidate();
    }

    /// <summary>
    /// Walks the whole subtree with no early exit, so it also reaches clean nodes below a dirty
    /// one.
    /// </summary>
    internal void ForceInvalidate()
    {
        dirty = true;
        foreach (var c in node.ChildList) c.Transform.ForceInvalidate();
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d2r, degrees.X * d2r, degrees.Z * d2r);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float r2d = 180f / MathF.PI;
        // Inverse of CreateFromYawPitchRoll (Y, then X, then Z order).
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin would give NaN.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Norm(pitch * r2d), Norm(yaw * r2d), Norm(roll * r2d));
        // Angles read back from 0 up to 360, so -30 returns as 330. Pitch stays within 90 degrees
        // of level: (120,0,0) returns as about (60,180,180).
        static float Norm(float a) => a < 0 ? a + 360f : a;
    }
}

/// <summary>Told when code moves a node whose position a layout computes, so the layout keeps the move.</summary>
internal interface ILocalPositionDriver
{
    /// <summary>
    /// Runs before the new value is stored, so the transform still reads as previous, and even when
    /// both are equal.
    /// </summary>
    void LocalPositionSet(Vector3 previous, Vector3 value);
}
