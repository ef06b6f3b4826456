using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.UI.Kit;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// Lays the match canvas out for the window's shape and keeps the board clear of it: in a tall window the
/// opponent's panel stands at the top and the player's at the bottom with Undo and Next above it; in a wide one both
/// panels stand on the left and the buttons on the right. It runs again only when the window's size changes.
/// </summary>
public sealed class MatchHudLayout : Component
{
    /// <summary>Windows at least this much wider than tall get the side-by-side layout.</summary>
    public const float WideAspect = 1.25f;

    public InGameMobileHUD hud = null!;
    public RectTransform remote = null!, local = null!, close = null!, pause = null!;
    public RectTransform moves = null!, emote = null!, undo = null!, next = null!;
    public RectTransform notice = null!, chooser = null!;

    int width = -1, height = -1;
    bool revealed;
    BoardCamera? boardCamera;

    /// <summary>The layout in use: side by side (wide) or stacked (tall).</summary>
    public bool Wide { get; private set; }

    protected override void LateUpdate()
    {
        bool shown = hud is { IsDestroyed: false, cg: { interactable: true } };
        bool justShown = shown && !revealed;
        revealed |= shown;
        if (Screen.width == width && Screen.height == height && !justShown) return;
        width = Screen.width;
        height = Screen.height;
        Arrange();
        if (revealed) hud.PlaceFlyOutDestinations();
    }

    /// <summary>The canvas's size in units: the portrait reference fitted to the window.</summary>
    static Vector2 CanvasUnits(int w, int h)
    {
        var r = Kit.PortraitReference;
        float aspect = w / (float)Math.Max(1, h);
        return aspect > r.X / r.Y ? new Vector2(r.Y * aspect, r.Y) : new Vector2(r.X, r.X / aspect);
    }

    void Arrange()
    {
        var units = CanvasUnits(width, height);
        Wide = width >= height * WideAspect;
        float m = Spacing.M, s = Spacing.S, bar = MatchHudScreen.BarButton, ph = MatchHudScreen.PanelHeight, bh = Shape.ButtonHeight;
        float ib = Shape.IconButton;
        if (!Wide)
        {
            float pw = MathF.Min(MatchHudScreen.PanelWidth, units.X - 2 * m);
            close.Place(Vector2.Zero, new Vector2(bar, bar), new Vector2(m, m), Vector2.Zero);
            pause.Place(new Vector2(1, 0), new Vector2(bar, bar), new Vector2(-m, m), new Vector2(1, 0));
            remote.Place(new Vector2(0.5f, 0), new Vector2(pw, ph), new Vector2(0, m + bar + s), new Vector2(0.5f, 0));
            local.Place(new Vector2(0.5f, 1), new Vector2(pw, ph), new Vector2(0, -m), new Vector2(0.5f, 1));
            moves.Place(new Vector2(0.5f, 1), new Vector2(pw, bh), new Vector2(0, -(m + ph + s)), new Vector2(0.5f, 1));
            // Undo and Next take the row, less the emote button's place when it is offered.
            emote.Place(new Vector2(0, 0.5f), new Vector2(ib, ib), Vector2.Zero, new Vector2(0, 0.5f));
            float buttons = emote.Node.ActiveSelf ? pw - ib - s : pw;
            undo.Place(new Vector2(1, 0.5f), new Vector2(buttons * 0.42f, bh), new Vector2(-(buttons * 0.58f + s), 0), new Vector2(1, 0.5f));
            next.Place(new Vector2(1, 0.5f), new Vector2(buttons * 0.58f - s, bh), Vector2.Zero, new Vector2(1, 0.5f));
            notice.Place(new Vector2(0.5f, 1), new Vector2(pw - 80, 120), new Vector2(0, -(m + ph + s + bh + s)), new Vector2(0.5f, 1));
            chooser.Place(new Vector2(0, 1), new Vector2(5 * 116 + 6 * s, 116 + 2 * s), new Vector2((units.X - pw) / 2, -(m + ph + s + bh + s)), new Vector2(0, 1));
            float top = m + bar + s + ph + s, bottom = m + ph + s + bh + s;
            Insets(top / units.Y, bottom / units.Y, 0);
            return;
        }
        float cw = MatchHudScreen.WidePanelWidth;
        close.Place(Vector2.Zero, new Vector2(bar, bar), new Vector2(m, m), Vector2.Zero);
        pause.Place(new Vector2(1, 0), new Vector2(bar, bar), new Vector2(-m, m), new Vector2(1, 0));
        remote.Place(Vector2.Zero, new Vector2(cw, ph), new Vector2(m, m + bar + s), Vector2.Zero);
        local.Place(new Vector2(0, 1), new Vector2(cw, ph), new Vector2(m, -m), new Vector2(0, 1));
        float right = cw;
        moves.Place(new Vector2(1, 1), new Vector2(cw, bh * 2 + s), new Vector2(-m, -m), new Vector2(1, 1));
        next.Place(new Vector2(1, 1), new Vector2(right, bh), Vector2.Zero, new Vector2(1, 1));
        emote.Place(new Vector2(1, 0), new Vector2(ib, ib), new Vector2(0, -s), new Vector2(1, 1));
        undo.Place(new Vector2(1, 0), new Vector2(right, bh), Vector2.Zero, new Vector2(1, 0));
        notice.Place(new Vector2(1, 0.5f), new Vector2(cw, 120), new Vector2(-m, 0), new Vector2(1, 0.5f));
        chooser.Place(new Vector2(1, 1), new Vector2(5 * 116 + 6 * s, 116 + 2 * s), new Vector2(-(m + ib + s), -(m + 2 * bh + 2 * s)), new Vector2(1, 1));
        Insets(0, 0, (cw + 2 * m) / units.X);
    }

    void Insets(float top, float bottom, float side)
    {
        boardCamera ??= Node.FindObjectOfType<BoardCamera>();
        boardCamera?.SetInsets(top, bottom, side);
    }
}
