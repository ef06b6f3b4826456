using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Inputs;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Scenes.Screens.Desktop;
using Quorvel.UI.Kit;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// Places the tutorial panel shown so that the cells it talks about stay in view, and points at the one cell to
/// tap. In a tall window the panel stands between the match screen's bands, on the far side of the board from those
/// cells (above them or below, whichever side has more room); a panel about no cells covers the opponent's band. The
/// desktop screen's board fills the room between its bands: there the panel stands below the opponent's panel and the
/// board moves down out of its way. In a wide window it stands in the free middle of the match screen's side column,
/// level with the cells. Either family's match screen gives the bands (its two side panels and its move buttons). A
/// hand points at the cell the tutorial marked, tapping. The panel is placed again when it, its cells or the window
/// change. The Next key presses a shown panel's button.
/// </summary>
public sealed class TutorialLayout : Component
{
    /// <summary>Room kept between the panel and the cells it leaves in view.</summary>
    public const float Gap = 24;
    /// <summary>How far the hand moves while it taps, and how often it taps.</summary>
    public const float Tap = 14, TapHz = 1.2f;

    public TutorialManager manager = null!;
    public RectTransform area = null!;
    /// <summary>The hand that points at the cell to tap (its tip at the pivot).</summary>
    public RectTransform hand = null!;

    InGameTutorial? tutorial;
    BoardController? board;
    MatchHudLayout? hud;
    InGameHUD? desktop;
    DesktopHudLayout? desktopLayout;
    InputManager? input;
    (TutorialPanel? panel, int focus, int w, int h, bool wide) placed;
    float radius = 60;
    readonly Dictionary<TutorialPanel, RectOffset> basePadding = new();

    /// <summary>Where the panel shown stands, in canvas units from the top left, once placed.</summary>
    public Rect PanelRect { get; private set; }

    /// <summary>Where the cells the panel talks about stand, in canvas units (radius included); empty for none.</summary>
    public Rect FocusRect { get; private set; }

    /// <summary>The point the hand's tip touches, in canvas units, while it is shown.</summary>
    public Vector2? HandAt { get; private set; }

    protected override void LateUpdate()
    {
        tutorial ??= Node.FindObjectOfType<InGameTutorial>();
        var panel = manager.Current;
        if (panel is null || !panel.Node.ActiveSelf)
        {
            placed.panel = null;
            PointAt(null);
            return;
        }
        var key = (panel, tutorial?.FocusVersion ?? 0, Screen.width, Screen.height, Bands()?.wide ?? false);
        if (key != placed)
        {
            placed = key;
            ListenToNextKey();
            Place(panel);
        }
        PointAt(tutorial is { IsActive: true, valid: var c } && c.Valid() ? c : null);
    }

    void ListenToNextKey()
    {
        input ??= InputManager.Instance;
        // The match screen clears the input callbacks when it is made, which may be after this screen.
        input.OnPlayerNext -= OnNextKey;
        input.OnPlayerNext += OnNextKey;
    }

    void OnNextKey(int player)
    {
        if (manager.Current?.Node.GetComponentInChildren<CustomButton>() is { } button && button.Node.ActiveInHierarchy
            && CanvasGroup.AllowsInteraction(button.Node)) button.Click();
    }

    void Place(TutorialPanel panel)
    {
        var rt = panel.GetComponent<RectTransform>()!;
        area.canvas?.ForceLayout();
        var size = area.Size;
        var free = FreeArea(size);
        var bands = Bands();
        bool wide = bands is { wide: true };
        // The desktop screen's board moves out of the panel's way in a tall window.
        bool makesRoom = !wide && hud is null && desktopLayout is { IsDestroyed: false };
        float width = wide ? free.width : MathF.Min(TutorialScreen.PanelWidth, free.width);
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
        if (panel.GetComponent<VerticalLayoutGroup>() is { } layout)
        {
            basePadding.TryAdd(panel, layout.padding);
            layout.padding = basePadding[panel];
        }
        area.canvas?.ForceLayout();
        float h = rt.Size.Y;

        var cells = FocusPoints(out radius);
        float x = free.x + (free.width - width) / 2, y;
        if (cells.Count == 0)
        {
            FocusRect = default;
            y = wide ? free.y + (free.height - h) / 2 : Top(size);
        }
        else
        {
            var focus = Bounds(cells, radius);
            FocusRect = focus;
            if (wide) y = Math.Clamp(focus.y + focus.height / 2 - h / 2, free.y, MathF.Max(free.y, free.yMax - h));
            else if (makesRoom) y = Top(size);
            else y = Tall(size, Top(size), free, focus, h);
        }
        // Over the opponent's band the panel covers all of it, its content in the middle.
        if (!wide && y == Top(size) && bands is { } b && Units(b.remote).yMax - y is var band && band > h
            && panel.GetComponent<VerticalLayoutGroup>() is { } column)
        {
            int extra = (int)MathF.Ceiling(band - h);
            column.padding = new RectOffset(column.padding.left, column.padding.right, column.padding.top + extra / 2, column.padding.bottom + extra - extra / 2);
            area.canvas?.ForceLayout();
            h = rt.Size.Y;
        }
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(x + width / 2, y + h / 2);
        PanelRect = new Rect(x, y, width, h);
        if (desktopLayout is { IsDestroyed: false } room) room.TopCover = makesRoom ? y + h + Gap : 0;
    }

    /// <summary>
    /// Where a panel stands in a tall window: over the opponent's band when that keeps it clear of the cells, else at
    /// the bottom of the free area, else just clear of the cells on the side with more room.
    /// </summary>
    static float Tall(Vector2 size, float top, Rect free, Rect focus, float h)
    {
        if (top + h + Gap <= focus.y) return top;
        float bottom = free.yMax - h;
        if (bottom >= focus.yMax + Gap) return bottom;
        return focus.y - free.y >= free.yMax - focus.yMax
            ? MathF.Max(top, focus.y - Gap - h)
            : MathF.Min(size.Y - Spacing.M - h, focus.yMax + Gap);
    }

    /// <summary>The hand taps at the cell (hidden for none).</summary>
    void PointAt(Coords? cell)
    {
        Vector2? at = null;
        if (cell is { } c && CellPoint(c) is { } p) at = p;
        HandAt = at;
        hand.Node.SetActive(at is not null);
        if (at is not { } tip) return;
        float s = (1 - MathF.Cos(Time.unscaledTime * MathF.PI * 2 * TapHz)) / 2 * Tap;
        hand.anchorMin = hand.anchorMax = Vector2.Zero;
        hand.anchoredPosition = tip + new Vector2(0, radius * 0.35f + s);
    }

    /// <summary>The bottom of the bar of buttons at the top of the match screen: a panel may stand over the opponent's band.</summary>
    static float TopBar(Vector2 size) => Spacing.M + MatchHudScreen.BarButton + Spacing.S;

    /// <summary>
    /// The highest a panel stands: over the touch screen's opponent band (below its top bar); below the desktop
    /// screen's opponent panel, which shares its band with the pause button.
    /// </summary>
    float Top(Vector2 size) => hud is null && Bands() is { } b ? Units(b.remote).yMax + Gap : TopBar(size);

    /// <summary>
    /// The match screen's opponent and player panels, the top of its bottom band, and whether it stands side by side:
    /// the touch screen's layout, or the desktop screen's panels (side by side in a window as wide as the touch one's).
    /// </summary>
    (RectTransform remote, RectTransform local, RectTransform bottom, bool wide)? Bands()
    {
        if (hud is { IsDestroyed: true }) hud = null;
        hud ??= Node.FindObjectOfType<MatchHudLayout>();
        if (hud is not null) return (hud.remote, hud.local, hud.moves, hud.Wide);
        if (desktop is { IsDestroyed: true }) desktop = null;
        desktop ??= Node.FindObjectOfType<InGameHUD>();
        if (desktop is not null && desktopLayout is null or { IsDestroyed: true }) desktopLayout = desktop.GetComponent<DesktopHudLayout>();
        if (desktop is { remote: { } r, local: { } l } && r.GetComponent<RectTransform>() is { } remote && l.GetComponent<RectTransform>() is { } local)
            return (remote, local, local, Screen.width >= Screen.height * MatchHudLayout.WideAspect);
        return null;
    }

    /// <summary>The part of the canvas the match screen leaves free (units from the top left).</summary>
    Rect FreeArea(Vector2 size)
    {
        float m = Spacing.M;
        var all = new Rect(m, TopBar(size), size.X - 2 * m, size.Y - m - TopBar(size));
        if (Bands() is not { } bands) return all;
        var remote = Units(bands.remote);
        if (bands.wide)
        {
            var local = Units(bands.local);
            return new Rect(remote.x, remote.yMax + Gap, remote.width, MathF.Max(0, local.y - Gap - remote.yMax - Gap));
        }
        var moves = Units(bands.bottom);
        float top = remote.yMax + Gap, bottom = moves.y - Gap;
        return new Rect(m, top, size.X - 2 * m, MathF.Max(0, bottom - top));
    }

    /// <summary>A rectangle of the match screen in this canvas's units.</summary>
    Rect Units(RectTransform rt)
    {
        var s = rt.ScreenRect;
        var a = ToUnits(new Vector2(s.x, s.y));
        var b = ToUnits(new Vector2(s.xMax, s.yMax));
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    Vector2 ToUnits(Vector2 screen)
    {
        area.ScreenPointToLocal(screen, out var local);
        var r = area.rect;
        return local - new Vector2(r.x, r.y);
    }

    /// <summary>A cell's centre on this canvas (the marble's, when one stands there).</summary>
    Vector2? CellPoint(Coords c)
    {
        board ??= Node.FindObjectOfType<BoardController>();
        if (board?.View is not { } view || Camera.main is not { } cam) return null;
        Vector3 world;
        if (view.GetPieces(c) is { Count: > 0 } pieces) world = pieces[0].Transform.TransformPoint(pieces[0].hitCenter);
        else if (view.GetSlot(c)[0] is { } slot) world = slot.Transform.Position;
        else return null;
        var s = cam.WorldToScreenPoint(world, Screen.width, Screen.height);
        return s.Z > 0 ? ToUnits(new Vector2(s.X, s.Y)) : null;
    }

    /// <summary>The focus cells on this canvas, and a marble's radius there.</summary>
    List<Vector2> FocusPoints(out float r)
    {
        r = 60;
        var list = new List<Vector2>();
        if (tutorial is null) return list;
        foreach (var c in tutorial.Focus)
            if (CellPoint(c) is { } p) list.Add(p);
        // Half the distance between two neighbouring cells.
        if (CellPoint(new Coords(4, 4)) is { } a && CellPoint(new Coords(4, 5)) is { } b) r = Vector2.Distance(a, b) / 2;
        return list;
    }

    static Rect Bounds(List<Vector2> points, float radius)
    {
        var lo = points[0];
        var hi = points[0];
        foreach (var p in points)
        {
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        return new Rect(lo.X - radius, lo.Y - radius, hi.X - lo.X + 2 * radius, hi.Y - lo.Y + 2 * radius);
    }

    protected override void OnDestroy()
    {
        if (input is { IsDestroyed: false }) input.OnPlayerNext -= OnNextKey;
        if (desktopLayout is { IsDestroyed: false }) desktopLayout.TopCover = 0;
    }
}
