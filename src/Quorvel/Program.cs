/*
 * Turns the command line into one run of the game and the outcome into an exit code: 0 for a
 * normal end or the help text, 1 for a display problem, 2 for a bad command line.
 * LaunchOptions.Parse reports a mistake as text in its result, so Main looks at Help and Error
 * before it uses the other values. Main then drives either a headless host for a set number of
 * steps or a window host with a frame limit. Both paths call Start, which sets the static switches
 * and opens the first scene, before the first frame runs.
 */
using System.Globalization;
using QK_Social.Hosted;
using Quorvel.AI;
using Quorvel.Engine;
using Quorvel.Engine.Raylib;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;

namespace Quorvel;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        if (options.Help)
        {
            Console.Out.WriteLine(LaunchOptions.HelpText);
            return 0;
        }
        if (options.Error is { } error)
        {
            // Mistakes go to standard error with the short usage line, which keeps standard output
            // for the help text and the frame times.
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        // This branch returns before the display probe below, which is what lets it run on a
        // machine without a display.
        if (options.Headless)
        {
            using var host = new HeadlessHost();
            var family = options.Family();
            var size = WindowShape.For(family).DefaultSize;
            // No window exists to give the screen a size, so the family's default is set before
            // Start builds a scene. The saved window size is neither read nor written here.
            Screen.SetSize(size.width, size.height);
            Start(host.Loop, options, family);
            var frames = options.Stats ? new FrameStats() : null;
            // One mark before the first step and one after each step: 60 steps give 61 marks, so
            // every step lies between two of them.
            frames?.Mark();
            for (int i = 0, n = options.Frames ?? 60; i < n; i++)
            {
                host.Step();
                frames?.Mark();
            }
            if (frames is not null) Console.WriteLine($"Frame times, headless, {frames}");
            return 0;
        }

        // Asked before the loop and window are created, so a missing display ends in a readable
        // message and exit code 1.
        if (DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine("Run the game without a window with --headless (for example: --headless --frames 600), or start it where a display is available (for example under xvfb-run).");
            return 1;
        }

        var loop = new EngineLoop();
        var chosen = options.Family();
        var shape = WindowShape.For(chosen);
        var (width, height) = shape.SavedSize();
        using var window = new WindowHost(loop, "Quorvel", width, height);
        if (options.Stats) window.Stats = new FrameStats();
        Start(loop, options, chosen);
        // Without --frames the limit is int.MaxValue, which at 60 frames a second is more than a
        // year.
        window.Run(options.Frames ?? int.MaxValue);
        // Reached once Run has returned, so the size saved is the one the screen had at the end.
        // It goes to the shape of the family chosen for this run.
        shape.Save(Screen.width, Screen.height);
        if (window.Stats is { } stats)
            Console.WriteLine($"Frame times, {window.RendererName ?? "unknown renderer"}, multisampling {(window.Multisampled ? "on" : "off")}, {stats}");
        return 0;
    }

    /// <summary>The first scene, or with <c>--play</c> the game scene at once, or a developer tool.</summary>
    static void Start(EngineLoop loop, LaunchOptions options, MenuFamily family)
    {
        // Done before any scene opens. The value is null when --backend was not given.
        HostedBackend.Configure(options.Backend);
        // The editor takes precedence over the tools screen; with both options, --dev-tools just
        // turns on the report key inside the editor. Returning here also means that the reward and
        // store switches below are not applied.
        if (options.Editor)
        {
            DeveloperScenes.Editor(loop, family, reportKey: options.DevTools);
            return;
        }
        // With --play the tools screen is passed over: the chosen game starts and the bug report
        // is installed at the end of this method.
        if (options.DevTools && options.Play is null)
        {
            DeveloperScenes.Tools(loop, family);
            return;
        }
        // Both switches are static and are written on this path even when false, before the scene
        // that follows is opened.
        RewardValues.TestValues = options.DevRewards;
        MainMenuStore_Mobile.Shown = options.DevStore;
        switch (options.Play)
        {
            case LaunchOptions.PlayLocal:
                GameScenes.Play(loop, GameScenes.LocalGame, family);
                break;
            case LaunchOptions.PlayEasy:
                GameScenes.Play(loop, GameScenes.ComputerGame(AIDifficulty.Easy), family);
                break;
            case LaunchOptions.PlayMedium:
                GameScenes.Play(loop, GameScenes.ComputerGame(AIDifficulty.Medium), family);
                break;
            case LaunchOptions.PlayHard:
                GameScenes.Play(loop, GameScenes.ComputerGame(AIDifficulty.Hard), family);
                break;
            // Parse lets through no other text than the four modes, so this case means that --play
            // was not given.
            default:
                GameScenes.Boot(loop, family);
                break;
        }
        // Both developer screens have returned by now, so this is reached with DevTools set when
        // --play was given too.
        if (options.DevTools) DeveloperScenes.InstallBugReport(family);
    }
}

/// <summary>Command-line options of the executable.</summary>
public sealed record LaunchOptions(bool Headless, int? Frames, string? Error, string? Play = null, MenuFamily? Menu = null, bool Help = false, string? Backend = null,
    bool DevRewards = false, bool DevStore = false)
{
    /// <summary>Print the average, 95th percentile and worst frame time at exit (a developer option).</summary>
    public bool Stats { get; init; }

    /// <summary>The layout editor with its test game (a developer option).</summary>
    public bool Editor { get; init; }

    /// <summary>The developer tools: the remote-configuration viewer, and the bug-report key in every scene (a developer option).</summary>
    public bool DevTools { get; init; }

    /// <summary>The menu family of the run: as chosen; else landscape for the developer screens; else the deployment's.</summary>
    public MenuFamily Family() => Menu ?? (Editor || (DevTools && Play is null) ? MenuFamily.Desktop : MenuFamilies.FromDeployment());

    /// <summary>Two players on one device, straight into the game scene (a developer option).</summary>
    public const string PlayLocal = "local";

    /// <summary>Against the computer at a level, straight into the game scene.</summary>
    public const string PlayEasy = "ai-easy";
    public const string PlayMedium = "ai-medium";
    public const string PlayHard = "ai-hard";

    /// <summary>
    /// Parse checks --play against this list and prints it in the error message. A new mode also
    /// needs a case in Start, which would otherwise boot to the first scene, and a mention in Usage
    /// and HelpText.
    /// </summary>
    static readonly string[] PlayModes = { PlayLocal, PlayEasy, PlayMedium, PlayHard };

    /// <summary>
    /// Printed alone after an error and also used as the head of HelpText, so it must stay a
    /// constant for that concatenation to be one.
    /// </summary>
    public const string Usage = "usage: Quorvel [--help] [--menu touch|desktop] [--backend URL] [--headless] [--frames N] [--play local|ai-easy|ai-medium|ai-hard] [--stats] [--editor] [--dev-tools] [--dev-rewards] [--dev-store]";

    /// <summary>
    /// The two empty lines that open the raw string end the usage line and leave one blank line
    /// under it. The indentation of the closing quotes is cut from every line of the text.
    /// </summary>
    public const string HelpText = Usage + """


        Starts the game in a window: the boot screen, then the main menu.

          --menu touch      the touch menus in a portrait window (the default; 540x960 until resized)
          --menu desktop    the keyboard and gamepad menus in a landscape window (1280x720 until resized)
                            (without --menu, the "menu" deployment setting chooses; the window size is remembered)
          --backend URL     play online against the game server at URL (for example http://127.0.0.1:5080);
                            without it the "backendUrl" deployment setting is used, and with neither the game
                            plays offline
          --headless        run without a window (nothing is drawn; for machines without a display)
          --frames N        stop after N frames (headless: 60 unless given)
          --play MODE       skip the menus and start a game at once:
                            local (two players on one device), ai-easy, ai-medium or ai-hard
          --stats           print the average, 95th-percentile and worst frame time at exit
          --editor          the layout editor: place marbles, save layouts, settings and computer
                            templates by name, and play a layout against the computer
          --dev-tools       the remote-configuration viewer and exporter; F8 opens a bug report in
                            any scene of the run (with --play or --editor: in that game or editor)
                            (the developer tools keep their files in the folder "editor" and the
                            reports in "bug-reports" under the user's data folder)
          --dev-rewards     a developer option: show the daily chest and the fortune wheel with test
                            values (100 coins and 5 gems; wheels of coins, gems and a theme) in place of the
                            remote values, which hide them while they are the built-in ones; nothing of
                            the test values is saved
          --dev-store       a developer option: keep the touch menu's store panel (the menu ships without
                            it) and its footer tab; choosing an item there equips it
          --help, -h        show this text

        Saved data lives under the user's data folder; QUORVEL_DATA_DIR points it elsewhere.
        """;

    /// <summary>
    /// Reads the arguments from left to right and returns at the first mistake. An option with a
    /// value has two cases: the guarded one takes a valid value and steps i past it, and the plain
    /// one below catches a missing or bad value, so their order matters. A repeated option keeps
    /// its last value.
    /// </summary>
    public static LaunchOptions Parse(string[] args)
    {
        bool headless = false, stats = false, editor = false, devTools = false;
        int? frames = null;
        string? play = null;
        MenuFamily? menu = null;
        string? backend = null;
        bool devRewards = false, devStore = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Help ends the reading at once, so "--help --bogus" shows the help while "--bogus
                // --help" is an error.
                case "--help" or "-h":
                    return new LaunchOptions(headless, frames, null, play, menu, Help: true);
                case "--headless":
                    headless = true;
                    break;
                case "--stats":
                    stats = true;
                    break;
                case "--editor":
                    editor = true;
                    break;
                case "--dev-tools":
                    devTools = true;
                    break;
                // NumberStyles.None accepts digits alone, so "+5", "1,000" and " 5" fail. "0"
                // fails the test n > 0, and "3000000000" does not fit an int; all of these fall
                // through to the error case.
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--frames":
                    return new LaunchOptions(headless, frames, "--frames needs a positive whole number");
                case "--play" when i + 1 < args.Length && PlayModes.Contains(args[i + 1]):
                    play = args[i + 1];
                    i++;
                    break;
                case "--play":
                    return new LaunchOptions(headless, frames, $"--play needs one of: {string.Join(", ", PlayModes)}");
                case "--menu" when i + 1 < args.Length && MenuFamilies.TryParse(args[i + 1], out var family):
                    menu = family;
                    i++;
                    break;
                case "--menu":
                    return new LaunchOptions(headless, frames, "--menu needs one of: touch, desktop");
                // The address is checked here but kept as text; Start passes it on.
                case "--backend" when i + 1 < args.Length && HostedBackend.TryParseAddress(args[i + 1], out _):
                    backend = args[i + 1];
                    i++;
                    break;
                case "--backend":
                    return new LaunchOptions(headless, frames, "--backend needs an http or https address, for example http://127.0.0.1:5080");
                case "--dev-rewards":
                    devRewards = true;
                    break;
                case "--dev-store":
                    devStore = true;
                    break;
                default:
                    return new LaunchOptions(headless, frames, $"unknown option '{args[i]}'");
            }
        }
        // Checked after the loop, so the conflict is found in whichever order the two options
        // came.
        if (editor && play is not null) return new LaunchOptions(headless, frames, "--editor starts its own test games; it does not go with --play");
        return new LaunchOptions(headless, frames, null, play, menu, Backend: backend, DevRewards: devRewards, DevStore: devStore) { Stats = stats, Editor = editor, DevTools = devTools };
    }
}
