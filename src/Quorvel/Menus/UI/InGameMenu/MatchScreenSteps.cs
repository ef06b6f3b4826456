using System.Collections;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>The steps every match screen (touch, or keyboard and gamepad) takes the same way.</summary>
public static class MatchScreenSteps
{
    /// <summary>A player seated second sees the board turned half a circle; every marble then records where it stands.</summary>
    public static IEnumerator OrientBoard(BoardController? bc, Func<PlayerOrder?> localSeat)
    {
        yield return new WaitUntil(() => bc is null || bc.IsDestroyed || bc.View is { IsBuilt: true });
        if (bc?.View is not { IsBuilt: true } view) yield break;
        var pieces = view.piecesGO!;
        var slots = view.slotsGO!;
        bool second = localSeat() == PlayerOrder.Player2;
        var conf = view.conf;
        var shift = second && conf is not null ? new Vector3(2 * conf.xOffset, 0, 2 * conf.zOffset) : Vector3.Zero;
        var turn = second ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        foreach (var root in new[] { pieces, slots })
        {
            root.Transform.LocalPosition = shift;
            root.Transform.LocalRotation = turn;
        }
        foreach (var piece in pieces.GetComponentsInChildren<Piece>(includeInactive: true)) piece.InitOrigin();
    }

    /// <summary>The camera the match screen renders with: the main camera, or the camera on its first child.</summary>
    public static Camera? MatchCamera()
    {
        var main = Camera.main;
        return main is not null && main.Node.ChildCount > 0 && main.Node.GetChild(0).GetComponent<Camera>() is { } child ? child : main;
    }

    /// <summary>The board has opened: the side panels under the screen light the side to move; a friend game's newest move plays.</summary>
    public static void BeginPlay(Node screen, BoardController? bc)
    {
        if (bc is null) return;
        foreach (var panel in screen.GetComponentsInChildren<InGamePlayerHUD>(includeInactive: true))
            panel.ActivatePlayerIndicator(panel.player == bc.Core.SideToMove.Value);
        var g = GameGlobal.Instance.global;
        if (g.isFriend && g.hasNewMove && g.friendGameData.moves.Count > 0)
        {
            try
            {
                bc.MoveFriendEnter(Move.FromArray(g.friendGameData.moves[^1]));
            }
            catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException)
            {
                Log.Error("The friend game's newest move is not a move", ex);
            }
        }
    }

    /// <summary>
    /// Pushed-off marbles fly towards the capturing side's card: the point under the card on screen, at the height
    /// the fly-out keeps, no farther from the board than a little beyond its edge.
    /// </summary>
    public static void PlaceFlyOutDestinations(BoardController? bc, InGamePlayerHUD? player1, InGamePlayerHUD? player2)
    {
        if (bc is null || Camera.main is not { } camera) return;
        var first = Destination(camera, CardOf(player1), bc.P1Pos);
        var second = Destination(camera, CardOf(player2), bc.P2Pos);
        bc.SetFeedbackDestinations(first, second);
    }

    static RectTransform? CardOf(InGamePlayerHUD? panel) =>
        panel is null ? null : (panel.view as Component ?? panel.oponent)?.GetComponent<RectTransform>();

    static Vector3 Destination(Camera camera, RectTransform? card, Vector3 fallback)
    {
        if (card?.ScreenPoint(Screen.width, Screen.height) is not { } screen) return fallback;
        var ray = camera.ScreenPointToRay(screen);
        if (ray.IntersectPlane(new Vector3(0, fallback.Y, 0), Vector3.UnitY) is not { } d) return fallback;
        var point = ray.GetPoint(d);
        float limit = new Vector2(fallback.X, fallback.Z).Length();
        var flat = new Vector2(point.X, point.Z);
        if (limit > 0 && flat.Length() > limit) flat = Vector2.Normalize(flat) * limit;
        return new Vector3(flat.X, fallback.Y, flat.Y);
    }

    /// <summary>How the match stands now, from the two seats' panels, for the decision.</summary>
    public static MatchEnding Ending(InGamePlayerHUD? player1, InGamePlayerHUD? player2, TimeLimit limit, PlayerOrder localSeat) =>
        new(player1?.reachedQuota ?? false, player2?.reachedQuota ?? false, player1?.remainTime ?? 0, player2?.remainTime ?? 0, limit, localSeat);
}
