using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Inputs;
using Quorvel.Menus.UI;
using Quorvel.UI.Kit;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// Places the tutorial panel shown where it leaves the cells it talks about in view, and points at them. In a tall
/// window the panel stands over the board between the match screen's bands, above or below those cells, whichever
/// side has more room, with its pointer towards them; in a wide one it stands in the free middle of the match
/// screen's side column and points across at the board. A panel about no cells stands just above the move buttons.
/// It places again when the panel, its cells or the window change. The Next key presses a shown panel's button.
/// </summary>
public sealed class TutorialLayout : Component
{
    /// <summary>Room kept between the panel and the cells it points at, and around the panel.</summary>
    public const float Gap = 24, PointerSize = 150, PointerReach = 56;
    /// <summary>How far the pointer sways towards the cells, and how often.</summary>
    public const float Sway = 10, SwayHz = 1.4f;

    public TutorialManager manager = null!;
    public RectTransform area = null!;

    InGameTutorial? tutorial;
    BoardController? board;
    MatchHudLayout? hud;
    InputManager? input;
    (TutorialPanel? panel, int focus, int w, int h, bool wide) placed;
    Label? pointer;
    Vector2 pointerAt, pointerDir;

    /// <summary>Where the panel shown stands, in canvas units from the top left, once placed.</summary>
    public Rect PanelRect { get; private set; }

    /// <summary>Where the pointer's tip aims, in canvas units, when the panel points at cells.</summary>
    public Vector2? PointerTarget { get; private set; }

    protected override void LateUpdate()
    {
        var panel = manager.Current;
        if (panel is null || !panel.Node.ActiveSelf)
        {
            placed.panel = null;
            return;
        }
        tutorial ??= Node.FindObjectOfType<InGameTutorial>();
        hud ??= Node.FindObjectOfType<MatchHudLayout>();
        var key = (panel, tutorial?.FocusVersion ?? 0, Screen.width, Screen.height, hud?.Wide ?? false);
        if (key != placed)
        {
            placed = key;
            ListenToNextKey();
            Place(panel);
        }
        Swing();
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
        float m = Spacing.M;
        var free = FreeArea(size);
        bool wide = hud?.Wide ?? false;
        float width = wide ? free.width : MathF.Min(TutorialScreen.PanelWidth, free.width);
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
        area.canvas?.ForceLayout();
        float h = rt.Size.Y;

        pointer = panel.Node.GetComponentsInChildren<Label>(includeInactive: true).FirstOrDefault(l => l.Name == TutorialScreen.PointerName);
        var cells = FocusPoints(out float radius);
        float x, y;
        PointerTarget = null;
        if (cells.Count == 0)
        {
            x = free.x + (free.width - width) / 2;
            y = wide ? free.y + (free.height - h) / 2 : free.yMax - h;
        }
        else
        {
            var (lo, hi, centre) = Bounds(cells, radius);
            if (wide)
            {
                x = free.x;
                y = Math.Clamp(centre.Y - h / 2, free.y, MathF.Max(free.y, free.yMax - h));
                pointerDir = Vector2.UnitX;
                pointerAt = new Vector2(width + PointerReach / 2, Math.Clamp(centre.Y - y, 70, MathF.Max(70, h - 70)));
            }
            else
            {
                x = free.x + (free.width - width) / 2;
                float above = lo.Y - free.y, below = free.yMax - hi.Y;
                bool up = above >= below;
                if (up)
                {
                    y = MathF.Max(m, lo.Y - PointerReach - h);
                    pointerDir = Vector2.UnitY;
                    pointerAt = new Vector2(0, h + PointerReach / 2 - 6);
                }
                else
                {
                    y = MathF.Min(size.Y - m - h, hi.Y + PointerReach);
                    pointerDir = -Vector2.UnitY;
                    pointerAt = new Vector2(0, -PointerReach / 2 + 6);
                }
                pointerAt.X = Math.Clamp(centre.X - x, 90, MathF.Max(90, width - 90));
            }
            PointerTarget = centre;
        }
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(x + width / 2, y + h / 2);
        PanelRect = new Rect(x, y, width, h);
        if (pointer is not null)
        {
            pointer.Node.SetActive(PointerTarget is not null);
            pointer.text = Icons.Glyph(pointerDir == Vector2.UnitX ? Icons.PointRight : pointerDir == Vector2.UnitY ? Icons.PointDown : Icons.PointUp);
            var p = pointer.rectTransform;
            p.anchorMin = p.anchorMax = Vector2.Zero;
            p.pivot = new Vector2(0.5f, 0.5f);
            p.sizeDelta = new Vector2(PointerSize, PointerSize);
            p.anchoredPosition = pointerAt;
        }
    }

    /// <summary>The pointer sways towards the cells.</summary>
    void Swing()
    {
        if (pointer is null || PointerTarget is null) return;
        float s = (MathF.Sin(Time.unscaledTime * MathF.PI * 2 * SwayHz) + 1) / 2 * Sway;
        pointer.rectTransform.anchoredPosition = pointerAt + pointerDir * s;
    }

    /// <summary>The part of the canvas the match screen leaves free (units from the top left).</summary>
    Rect FreeArea(Vector2 size)
    {
        float m = Spacing.M;
        var all = new Rect(m, m, size.X - 2 * m, size.Y - 2 * m);
        if (hud is null || hud.IsDestroyed) return all;
        var remote = Units(hud.remote);
        if (hud.Wide)
        {
            var local = Units(hud.local);
            return new Rect(remote.x, remote.yMax + Gap, remote.width, MathF.Max(0, local.y - Gap - remote.yMax - Gap));
        }
        var moves = Units(hud.moves);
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

    /// <summary>The focus cells on this canvas, and a marble's radius there.</summary>
    List<Vector2> FocusPoints(out float radius)
    {
        radius = 60;
        var list = new List<Vector2>();
        board ??= Node.FindObjectOfType<BoardController>();
        if (tutorial is null || board?.View is not { } view || Camera.main is not { } cam) return list;
        foreach (var c in tutorial.Focus)
            if (view.GetSlot(c)[0] is { } slot)
            {
                var s = cam.WorldToScreenPoint(slot.Transform.Position, Screen.width, Screen.height);
                if (s.Z > 0) list.Add(ToUnits(new Vector2(s.X, s.Y)));
            }
        // Half the distance between two neighbouring cells.
        if (view.GetSlot(new Quorvel.Core.Utils.Coords(4, 4))[0] is { } a && view.GetSlot(new Quorvel.Core.Utils.Coords(4, 5))[0] is { } b)
        {
            var pa = cam.WorldToScreenPoint(a.Transform.Position, Screen.width, Screen.height);
            var pb = cam.WorldToScreenPoint(b.Transform.Position, Screen.width, Screen.height);
            radius = Vector2.Distance(ToUnits(new Vector2(pa.X, pa.Y)), ToUnits(new Vector2(pb.X, pb.Y))) / 2;
        }
        return list;
    }

    static (Vector2 lo, Vector2 hi, Vector2 centre) Bounds(List<Vector2> points, float radius)
    {
        var lo = points[0];
        var hi = points[0];
        foreach (var p in points)
        {
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        return (lo - new Vector2(radius), hi + new Vector2(radius), (lo + hi) / 2);
    }

    protected override void OnDestroy()
    {
        if (input is { IsDestroyed: false }) input.OnPlayerNext -= OnNextKey;
    }
}
