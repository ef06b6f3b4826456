using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// A shape that pointer events can hit in the world: where no UI is under the pointer, the event system casts
/// the main camera's ray and sends the pointer events to the nearest collider's node.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Distance along the ray to the shape, or null when the ray misses it.</summary>
    public abstract float? Raycast(Ray ray);
}

/// <summary>A sphere in the node's local space (the radius scales with the largest axis of the node's scale).</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public override float? Raycast(Ray ray)
    {
        var s = Transform.LossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return ray.IntersectSphere(Transform.TransformPoint(center), radius * k);
    }
}

/// <summary>A box in the node's local space, turned and scaled with the node.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override float? Raycast(Ray ray)
    {
        var world = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv)) return null;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var min = center - size / 2;
        var max = center + size / 2;
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-8f)
            {
                if (oi < lo || oi > hi) return null;
                continue;
            }
            float a = (lo - oi) / di, b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return null;
        }
        float tl = t0 >= 0 ? t0 : t1;
        if (tl < 0) return null;
        // Distance in world units along the world ray.
        var hit = Vector3.Transform(o + d * tl, world);
        return Vector3.Distance(ray.Origin, hit);
    }
}
