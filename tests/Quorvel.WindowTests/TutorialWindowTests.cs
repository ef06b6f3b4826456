/*
 * Plays a new player's first run with a simulated mouse, once per language for the touch family
 * and for the desktop family. Both tests start from an empty data folder, boot the scenes, accept
 * the consent panel and then repeat one pattern: wait until a panel is fully shown, then do what
 * moves the script on, be it a button, a cell or a whole move. The touch test plays on to the win
 * panel, while the desktop test ends at panel 4 and checks what the panel covers. Cell positions
 * come from the live board view and main camera, so a match must have begun.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using static Quorvel.WindowTests.WindowDriver;

namespace Quorvel.WindowTests;

/// <summary>A first run in a real window: from the consent panel into the tutorial game, its panels shot in two shapes.</summary>
public class TutorialWindowTests
{
    static TutorialManager Manager => Node.FindObjectOfType<TutorialManager>()!;

    /// <summary>Waits until panel <paramref name="index"/> has faded in.</summary>
    static void UntilPanel(WindowHost w, int index)
    {
        // Alpha must reach 1, so no shot catches a panel half faded. The index must match exactly,
        // so a script that has already run past this panel fails here too.
        Assert.True(Until(w, () => Manager.currentTutorial == index && Manager.Current is { } p && p.Node.ActiveSelf
            && p.GetComponent<CanvasGroup>()!.alpha >= 1f), $"panel {index} did not show");
        More(w, 6);
    }

    /// <summary>A cell's centre on screen: its marble's, when one stands there.</summary>
    static Vector2 OnScreen(Coords c)
    {
        var view = Node.FindObjectOfType<BoardController>()!.View!;
        // A marble is aimed at through its own hit centre, taken from local to world space; an
        // empty cell falls back to its slot's position.
        Vector3 world = view.GetPieces(c) is { Count: > 0 } list
            ? list[0].Transform.TransformPoint(list[0].hitCenter)
            : view.conf!.GetSlot(c)!.Transform.Position;
        var s = Camera.main!.WorldToScreenPoint(world, Screen.width, Screen.height);
        return new Vector2(s.X, s.Y);
    }

    static void TapCell(WindowHost w, WindowDriver.Mouse mouse, Coords c)
    {
        mouse.Click(OnScreen(c));
        // A click takes two polls, button down and then up, so four frames finish it and leave two
        // for the game to answer.
        More(w, 4);
    }

    /// <summary>
    /// Rectangles that only touch share no width or height, so they do not count.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.Intersect(b) is { width: > 0, height: > 0 };

    /// <summary>The panel shown covers no cell of the board, nor the desktop match screen's side panels and pause button.</summary>
    static void AssertPanelClear(string shape)
    {
        var panel = Manager.Current!.GetComponent<RectTransform>()!.ScreenRect;
        // Each cell as the square about its centre, half the distance to its neighbour each way.
        float r = Vector2.Distance(OnScreen(new Coords(4, 4)), OnScreen(new Coords(4, 5))) / 2;
        // Row lengths need no table: each of the nine rows is walked from column 0 until its
        // column is no longer valid.
        for (int row = 0; row < 9; row++)
            for (int col = 0; new Coords(row, col).Valid(); col++)
            {
                var p = OnScreen(new Coords(row, col));
                Assert.False(Overlap(panel, new Rect(p.X - r, p.Y - r, 2 * r, 2 * r)), $"{shape}: the panel {panel} covers the cell {row},{col} at {p}");
            }
        var hud = Node.FindObjectOfType<InGameHUD>()!;
        foreach (var part in new Component?[] { hud.remote, hud.local, hud.options })
            Assert.False(Overlap(panel, part!.GetComponent<RectTransform>()!.ScreenRect), $"{shape}: the panel {panel} covers {part.Node.Name}");
    }

    /// <summary>A shot in an odd shape (a wide window unless told), then back to the family's shape.</summary>
    static void Wide(WindowHost w, string name, int width = 1000, int height = 560, Action? check = null)
    {
        var (familyW, familyH) = (Screen.width, Screen.height);
        Resize(w, Fit(width, height).w, Fit(width, height).h);
        More(w, 20);
        AssertDrawn(w);
        Shot(w, name);
        // The check must run before the window is restored, as it measures rectangles in the odd
        // shape.
        check?.Invoke();
        Resize(w, familyW, familyH);
        More(w, 10);
    }

    [Theory]
    [InlineData("English", "en")]
    [InlineData("Japanese", "ja")]
    public void A_first_run_enters_the_tutorial_and_its_panels_point_at_their_cells(string language, string tag)
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-tutorial").FullName);
        // The folder is set first, so that this reload replaces preferences held from an earlier
        // test; the language is written after it, and all of this precedes the boot.
        Preferences.Reload();
        Preferences.SetString(Translate.PreferenceKey, language);
        var loop = new EngineLoop();
        Log.Clear();
        // On a 1280×720 display the factor is 720/960 = 0.75, giving 405×720, so the portrait
        // shape is kept.
        var (width, height) = Fit(540, 960);
        using var window = new WindowHost(loop, "Quorvel tutorial", width, height);
        var mouse = new WindowDriver.Mouse();
        window.afterPoll = mouse.Apply;
        GameScenes.Boot(loop, MenuFamily.Touch);
        More(window, 20);
        ClickNode(window, mouse, "Accept");
        Assert.True(Until(window, () => Node.FindObjectOfType<InGameTutorial>() is not null, 600, 1), "the first run did not enter the tutorial");
        UntilBegun(window);

        UntilPanel(window, 0);
        AssertDrawn(window);
        Shot(window, $"tutorial-welcome-{tag}.png");
        ClickNode(window, mouse, TutorialScreen.ButtonName);
        UntilPanel(window, 1);
        Shot(window, $"tutorial-goal-{tag}.png");
        Wide(window, $"tutorial-goal-wide-{tag}.png");
        ClickNode(window, mouse, TutorialScreen.ButtonName);
        UntilPanel(window, 2);
        Shot(window, $"tutorial-select-{tag}.png");
        // Panel 2 waits for the first cell of the first scripted move. It is written out here,
        // while the desktop test reads it from data.moves[0].first, so a changed script means
        // changing this cell.
        TapCell(window, mouse, new Coords(2, 3));
        UntilPanel(window, 3);
        Shot(window, $"tutorial-move-{tag}.png");

        Wide(window, $"tutorial-move-wide-{tag}.png");

        // The rest of the script, each panel shot once it shows.
        var data = Node.FindObjectOfType<TutorialLoader>()!.Data!;
        var bc = Node.FindObjectOfType<BoardController>()!;
        TapCell(window, mouse, data.moves[0].last);
        int? firstFull = null;
        for (int p = 4; p < data.panels.Count; p++)
        {
            UntilPanel(window, p);
            Shot(window, $"tutorial-{p:00}-{tag}.png");
            if (data.panels[p].Begin == "BeginFullTurn" && firstFull is null) firstFull = p;
            // Only the first full-turn panel gets a wide shot: with full turns at 6 and 8,
            // firstFull stays 6. While it is null the comparison is false.
            if (p == firstFull) Wide(window, $"tutorial-{p:00}-wide-{tag}.png");
            var tutorial = Node.FindObjectOfType<InGameTutorial>()!;
            // A panel with no Begin is left through its button, and a turn panel by playing the
            // move at the tutorial's current turn. The final panel, or one with another Begin,
            // gets no input, so the loop goes straight on to wait for the next panel.
            switch (data.panels[p].Begin)
            {
                case null when !data.panels[p].Final:
                    ClickNode(window, mouse, "Next");
                    break;
                case "BeginFullTurn" or "BeginTurn":
                    var step = data.moves[tutorial.turn];
                    TapCell(window, mouse, step.first);
                    TapCell(window, mouse, step.last);
                    // The two taps only propose the move; Next is clicked once it is pending,
                    // since that click is what lets the script go on.
                    Assert.True(Until(window, () => bc.lastMoves.Value is not null, 300), "the move did not become pending");
                    More(window, 10);
                    ClickNode(window, mouse, "Next");
                    break;
            }
        }
        Assert.True(Until(window, () => Node.FindByName("ContinueWin") is not null, 300), "no win panel");
        More(window, 60);
        Shot(window, $"tutorial-win-{tag}.png");
        Assert.True(GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone);
    }

    [Theory]
    [InlineData("English", "en")]
    [InlineData("Japanese", "ja")]
    public void The_desktop_family_s_first_run_shows_the_tutorial_beside_its_landscape_board(string language, string tag)
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-tutorial").FullName);
        Preferences.Reload();
        Preferences.SetString(Translate.PreferenceKey, language);
        var loop = new EngineLoop();
        Log.Clear();
        var (width, height) = Fit(1280, 720);
        using var window = new WindowHost(loop, "Quorvel tutorial", width, height);
        var mouse = new WindowDriver.Mouse();
        window.afterPoll = mouse.Apply;
        GameScenes.Boot(loop, MenuFamily.Desktop);
        More(window, 20);
        ClickNode(window, mouse, "Accept");
        Assert.True(Until(window, () => Node.FindObjectOfType<InGameTutorial>() is not null, 600, 1), "the first run did not enter the tutorial");
        UntilBegun(window);

        UntilPanel(window, 0);
        Shot(window, $"tutorial-desktop-welcome-{tag}.png");
        ClickNode(window, mouse, TutorialScreen.ButtonName);
        UntilPanel(window, 1);
        ClickNode(window, mouse, TutorialScreen.ButtonName);
        UntilPanel(window, 2);
        Shot(window, $"tutorial-desktop-select-{tag}.png");
        var data = Node.FindObjectOfType<TutorialLoader>()!.Data!;
        TapCell(window, mouse, data.moves[0].first);
        UntilPanel(window, 3);
        AssertDrawn(window);
        Shot(window, $"tutorial-desktop-move-{tag}.png");
        AssertPanelClear("wide");
        // On a display 720 high, 760×900 shrinks by 0.8 to 608×720, so the same cover check also
        // runs on a window taller than it is wide.
        Wide(window, $"tutorial-desktop-move-tall-{tag}.png", 760, 900, () => AssertPanelClear("tall"));
        TapCell(window, mouse, data.moves[0].last);
        UntilPanel(window, 4);
        Shot(window, $"tutorial-desktop-confirm-{tag}.png");
    }
}
