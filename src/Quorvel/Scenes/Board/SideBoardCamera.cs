using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Scenes;

/// <summary>
/// Frames the board in the part of the screen left of a panel (the developer tools' board beside their panel):
/// the board camera fits the board to that strip, then the view slides sideways so the board sits in its middle.
/// </summary>
public sealed class SideBoardCamera : Component
{
    public BoardCamera? board;
    Camera? cam;

    /// <summary>The panel on the right; the board keeps to the screen left of it.</summary>
    public RectTransform? panel;

    /// <summary>Pixels kept free between the board's strip and the panel.</summary>
    public float gap = 8f;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        board ??= GetComponent<BoardCamera>();
        // This component frames the camera itself, after the layout of the frame.
        if (board is not null) board.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (cam is null || board is null) return;
        int width = Screen.width, height = Screen.height;
        float strip = width;
        if (panel is { IsDestroyed: false } && panel.Node.ActiveInHierarchy)
            strip = Math.Clamp(panel.ScreenRect.x - gap, width * 0.25f, width);
        board.Frame(Math.Max(1, (int)strip), height);

        // The strip's middle in normalised screen units (-1 left edge, 1 right edge).
        float middle = strip / width - 1f;
        var view = cam.View;
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        if (cam.mirrorX) right = -right;
        float aspect = width / (float)Math.Max(1, height);
        float half;
        if (cam.orthographic) half = cam.orthographicSize * aspect;
        else
        {
            // Slide by the board's depth so that its middle lands in the strip's.
            float depth = Vector3.Dot(BoardCentre() - view.Position, forward);
            half = depth * MathF.Tan(cam.fieldOfView * MathF.PI / 360f) * aspect;
        }
        Transform.Position = view.Position - right * (middle * half);
    }

    Quorvel.Core.BoardViewConfigurator? conf;

    Vector3 BoardCentre()
    {
        if (conf is null || conf.IsDestroyed) conf = Node.FindObjectOfType<Quorvel.Core.BoardViewConfigurator>();
        if (conf is null) return Vector3.Zero;
        var p = conf.Transform.Position;
        return new Vector3(p.X + conf.xOffset, p.Y + conf.yOffset, p.Z + conf.zOffset);
    }
}
