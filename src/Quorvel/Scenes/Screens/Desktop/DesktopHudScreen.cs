using System.Numerics;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>
/// The desktop family's "HUD" template: the two side panels on the left (the opponent's above, the player's below),
/// the pause button and Undo and Next on the right, each with the pad or key glyph of its button; the pause menu
/// and the match's settings; the match's pop-up host; the scene switcher their answers use.
/// </summary>
public static class DesktopHudScreen
{
    public const string RootName = "HUD_Desktop";
    public const int SortingOrder = 10;

    public static Node Build(Node? parent)
    {
        var root = new Node(RootName, parent);
        var switcher = new Node("Scene Switcher", root).AddComponent<InGameMenu>();
        // The portrait reference, as the touch match screen's: its side panels keep their size beside a wide board.
        var canvas = Kit.Canvas("HUD Canvas", root, portrait: true, SortingOrder);
        var screen = UIFactory.Node("Screen", canvas.Node);
        screen.Stretch();
        var group = screen.Node.AddComponent<CanvasGroup>();
        var n = screen.Node;

        float m = Spacing.M;
        var remote = MatchHudScreen.SidePanel("Remote", n, local: false);
        remote.rect.Place(Vector2.Zero, new Vector2(MatchHudScreen.WidePanelWidth, MatchHudScreen.PanelHeight), new Vector2(m, m), Vector2.Zero);
        var local = MatchHudScreen.SidePanel("Local", n, local: true);
        local.rect.Place(new Vector2(0, 1), new Vector2(MatchHudScreen.WidePanelWidth, MatchHudScreen.PanelHeight), new Vector2(m, -m), new Vector2(0, 1));
        if (remote.card is { } card) card.interactable = false;

        var options = Kit.IconButton("Options", n, Icons.Pause, null, MatchHudScreen.BarButton);
        options.rectTransform.Place(new Vector2(1, 0), new Vector2(MatchHudScreen.BarButton, MatchHudScreen.BarButton), new Vector2(-m, m), new Vector2(1, 0));
        Glyph(n, IconType.PauseMenu, new Vector2(1, 0), new Vector2(-(m + MatchHudScreen.BarButton + Spacing.S), m + (MatchHudScreen.BarButton - GlyphSize) / 2));

        var moves = UIFactory.Node("Moves", n);
        float w = 520, bh = Shape.ButtonHeight;
        moves.Place(new Vector2(1, 1), new Vector2(w, bh * 2 + Spacing.S), new Vector2(-m, -m), new Vector2(1, 1));
        var next = Kit.PrimaryButton("Next", moves.Node, K.Button_Next, null, Icons.Next);
        next.rectTransform.Place(new Vector2(1, 0), new Vector2(w, bh), Vector2.Zero, new Vector2(1, 0));
        Glyph(next.Node, IconType.Next, new Vector2(0, 0.5f), new Vector2(-Spacing.S, -GlyphSize / 2));
        var undo = Kit.SecondaryButton("Undo", moves.Node, K.Button_Undo, null, Icons.Undo);
        undo.rectTransform.Place(new Vector2(1, 1), new Vector2(w, bh), Vector2.Zero, new Vector2(1, 1));
        Glyph(undo.Node, IconType.Undo, new Vector2(0, 0.5f), new Vector2(-Spacing.S, -GlyphSize / 2));

        var toMenu = new Node("MainMenu", root).AddComponent<FeedbackPlayer>();
        toMenu.unscaledTime = true;
        toMenu.Add(new CallbackStep { callback = switcher.BackToMainMenu });
        var hud = n.AddComponent(new InGameHUD
        {
            options = options, Undo = undo, Next = next, local = local.panel, remote = remote.panel, cg = group, mainMenu = toMenu,
        });
        // Made after the match screen, which clears the input callbacks these add theirs to.
        DesktopPauseScreen.Build(root, switcher);
        PopUpHostScreen.Build(root, MenuFamily.Desktop, portrait: false, toMenu: switcher.BackToMainMenu, restart: switcher.RestartGame, match: true);
        // The arrow keys and Enter belong to the board's cursor: the screen's buttons take no keyboard focus.
        DesktopKit.NoAutoNavigation(n);
        n.AddComponent(new DesktopHudLayout { hud = hud });
        return root;
    }

    /// <summary>Canvas units of a glyph (the match screen's canvas is the tall one: 1920 units from top to bottom).</summary>
    const float GlyphSize = 96;

    /// <summary>A glyph of the control that presses a button, beside it.</summary>
    static void Glyph(Node parent, IconType icon, Vector2 anchor, Vector2 offset)
    {
        var g = UIFactory.Node("Glyph", parent);
        g.Place(anchor, new Vector2(GlyphSize * 2, GlyphSize), offset, new Vector2(1, 0));
        g.Node.AddComponent(new ActionGlyph { icon = icon, size = GlyphSize, alignX = 1 });
    }
}

/// <summary>
/// Keeps the board clear of the screen's panels, again whenever the window's size changes: beside them in a wide
/// window, between the top and bottom bands (where the panels and buttons stand in the corners) in a narrower one,
/// and there below whatever stands over the top of the board's place (<see cref="TopCover"/>).
/// </summary>
public sealed class DesktopHudLayout : Component
{
    public InGameHUD hud = null!;

    int width = -1, height = -1;
    bool revealed, moved;
    float topCover;
    BoardCamera? boardCamera;

    /// <summary>
    /// How far down from the top of the canvas a panel laid over the match covers it (canvas units, 0 for none): in
    /// a narrower window the board keeps below it.
    /// </summary>
    public float TopCover
    {
        get => topCover;
        set
        {
            moved |= value != topCover;
            topCover = value;
        }
    }

    protected override void LateUpdate()
    {
        bool shown = hud is { IsDestroyed: false, cg: { interactable: true } };
        bool justShown = shown && !revealed;
        revealed |= shown;
        if (Screen.width == width && Screen.height == height && !justShown && !moved) return;
        moved = false;
        width = Screen.width;
        height = Screen.height;
        var r = Kit.PortraitReference;
        float aspect = width / (float)Math.Max(1, height);
        var units = aspect > r.X / r.Y ? new Vector2(r.Y * aspect, r.Y) : new Vector2(r.X, r.X / aspect);
        boardCamera ??= Node.FindObjectOfType<BoardCamera>();
        float m = Spacing.M;
        if (width >= height * MatchHudLayout.WideAspect) boardCamera?.SetInsets(0, 0, (MatchHudScreen.WidePanelWidth + 2 * m) / units.X);
        else
        {
            float band = (MatchHudScreen.PanelHeight + 2 * m) / units.Y;
            boardCamera?.SetInsets(MathF.Max(band, topCover / units.Y), band, 0);
        }
        if (revealed) hud.PlaceFlyOutDestinations();
    }
}
