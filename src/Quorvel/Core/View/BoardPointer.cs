using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>
/// Points the main camera's ray under the pointer at the board: a marble it meets stands for the cell under the
/// marble, otherwise the cell whose hexagon it crosses. The cell's <see cref="InteractableObject"/> hears the
/// pointer entering and leaving it, and a click (press and release on the same cell).
/// </summary>
public class BoardPointer : Component
{
    BoardView? view;
    InteractableObject? hovered;
    InteractableObject? pressed;

    protected override void Awake() => view = GetComponent<BoardView>();

    protected override void Update()
    {
        if (view?.conf is not { } conf || conf.slots.Count == 0 || !conf.Node.ActiveInHierarchy || Camera.main is not { } cam) return;
        var input = EngineLoop.Current.Input;
        var screen = input.PointerPosition;
        var ray = cam.ScreenPointToRay(screen);
        var cell = Pick(ray, out var distance);
        var target = cell?.GetComponent<InteractableObject>();
        var hit = new PointerHit(screen, ray.GetPoint(distance), distance);

        if (target != hovered)
        {
            if (hovered is { IsDestroyed: false }) hovered.OnPointerExit(hit);
            hovered = target;
            target?.OnPointerEnter(hit);
        }
        if (input.GetMouseButtonDown(0)) pressed = target;
        if (input.GetMouseButtonUp(0))
        {
            if (target is not null && target == pressed) target.OnPointerClick(hit);
            pressed = null;
        }
    }

    /// <summary>The cell under the ray, or none.</summary>
    public SlotController? Pick(Ray ray) => Pick(ray, out _);

    public SlotController? Pick(Ray ray, out float distance)
    {
        distance = 0f;
        if (view?.conf is not { } conf) return null;
        SlotController? best = null;
        float bestT = float.PositiveInfinity;

        foreach (var (coords, list) in view.Pieces)
            foreach (var piece in list)
            {
                if (piece.IsDestroyed || !piece.Node.ActiveInHierarchy) continue;
                var scale = piece.Transform.LossyScale;
                float k = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                if (ray.IntersectSphere(piece.Transform.TransformPoint(piece.hitCenter), piece.hitRadius * k) is { } t && t < bestT
                    && conf.GetSlot(coords) is { } slot)
                {
                    bestT = t;
                    best = slot;
                }
            }

        if (conf.slots.Count > 0)
        {
            var first = conf.slots[0].Transform;
            var up = first.Node.Parent?.Transform.Up ?? Vector3.UnitY;
            if (ray.IntersectPlane(first.Position, up) is { } t && t < bestT && CellAt(conf, ray.GetPoint(t), up) is { } slot)
            {
                bestT = t;
                best = slot;
            }
        }

        if (best is not null) distance = bestT;
        return best;
    }

    /// <summary>The cell whose hexagon holds the point (on the cells' plane), or none off the board.</summary>
    static SlotController? CellAt(BoardViewConfigurator conf, Vector3 point, Vector3 up)
    {
        SlotController? nearest = null;
        float nearestSq = float.PositiveInfinity;
        foreach (var slot in conf.slots)
        {
            float d = Vector3.DistanceSquared(slot.Transform.Position, point);
            if (d < nearestSq)
            {
                nearestSq = d;
                nearest = slot;
            }
        }
        if (nearest is null) return null;
        // Inside the hexagon around the nearest centre: within half a spacing of it towards each neighbour.
        var offset = point - nearest.Transform.Position;
        var root = nearest.Node.Parent?.Transform;
        var east = root?.Right ?? Vector3.UnitX;
        float half = conf.dist * 0.5f * (root is null ? 1f : MathF.Abs(root.LossyScale.X));
        for (int k = 0; k < 3; k++)
        {
            var axis = Vector3.Transform(east, Quaternion.CreateFromAxisAngle(up, k * MathF.PI / 3f));
            if (MathF.Abs(Vector3.Dot(offset, axis)) > half * 1.0001f) return null;
        }
        return nearest;
    }
}
