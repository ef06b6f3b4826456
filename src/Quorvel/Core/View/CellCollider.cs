using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>
/// What the pointer's ray can hit of a board cell: the hexagon the cell owns on the cells' plane (so that every
/// point of the board belongs to its nearest cell) and the marble standing on it, whichever the ray meets first.
/// </summary>
public sealed class CellCollider : Collider
{
    SlotController? slot;
    BoardView? view;
    BoardViewConfigurator? conf;

    public override float? Raycast(Ray ray)
    {
        slot ??= GetComponent<SlotController>();
        view ??= GetComponentInParent<BoardView>();
        conf ??= GetComponentInParent<BoardViewConfigurator>();
        if (slot is null || conf is null) return null;

        float? best = null;
        if (view?.GetPieces(slot.model.coord) is { } marbles)
            foreach (var piece in marbles)
            {
                if (piece.IsDestroyed || !piece.Node.ActiveInHierarchy) continue;
                var s = piece.Transform.LossyScale;
                float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
                if (ray.IntersectSphere(piece.Transform.TransformPoint(piece.hitCenter), piece.hitRadius * k) is { } t && t < (best ?? float.MaxValue))
                    best = t;
            }

        var root = Node.Parent?.Transform;
        var up = root?.Up ?? Vector3.UnitY;
        var centre = Transform.Position;
        if (ray.IntersectPlane(centre, up) is { } tp && tp < (best ?? float.MaxValue))
        {
            // Inside the hexagon: within half a spacing of the centre towards each of the three neighbour axes.
            var offset = ray.GetPoint(tp) - centre;
            var east = root?.Right ?? Vector3.UnitX;
            float half = conf.dist * 0.5f * (root is null ? 1f : MathF.Abs(root.LossyScale.X));
            bool inside = true;
            for (int a = 0; a < 3 && inside; a++)
            {
                var axis = Vector3.Transform(east, Quaternion.CreateFromAxisAngle(up, a * MathF.PI / 3f));
                inside = MathF.Abs(Vector3.Dot(offset, axis)) <= half;
            }
            if (inside) best = tp;
        }
        return best;
    }
}
