using Quorvel.Engine;
using Quorvel.Scenes;

namespace Quorvel.Tests;

public class ProgramTests
{
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "5" }, true, 5, null)]
    [InlineData(new string[0], false, null, null)]
    [InlineData(new[] { "--frames", "0" }, false, null, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames" }, false, null, "--frames needs a positive whole number")]
    [InlineData(new[] { "--fly" }, false, null, "unknown option '--fly'")]
    [InlineData(new[] { "--play", "local", "--frames", "3" }, false, 3, null, "local")]
    [InlineData(new[] { "--headless", "--play", "ai-hard" }, true, null, null, "ai-hard")]
    [InlineData(new[] { "--stats", "--headless" }, true, null, null)]
    [InlineData(new[] { "--play" }, false, null, "--play needs one of: local, ai-easy, ai-medium, ai-hard")]
    [InlineData(new[] { "--play", "online" }, false, null, "--play needs one of: local, ai-easy, ai-medium, ai-hard")]
    [InlineData(new[] { "--menu", "desktop", "--headless" }, true, null, null, null, MenuFamily.Desktop)]
    [InlineData(new[] { "--menu", "touch" }, false, null, null, null, MenuFamily.Touch)]
    [InlineData(new[] { "--menu", "tv" }, false, null, "--menu needs one of: touch, desktop")]
    [InlineData(new[] { "--backend", "http://127.0.0.1:5080", "--headless" }, true, null, null, null, null, "http://127.0.0.1:5080")]
    [InlineData(new[] { "--backend", "ftp://host" }, false, null, "--backend needs an http or https address, for example http://127.0.0.1:5080")]
    [InlineData(new[] { "--backend", "http://user:secret@host" }, false, null, "--backend needs an http or https address, for example http://127.0.0.1:5080")]
    [InlineData(new[] { "--backend" }, false, null, "--backend needs an http or https address, for example http://127.0.0.1:5080")]
    public void Options_parse(string[] args, bool headless, int? frames, string? error, string? play = null, MenuFamily? menu = null, string? backend = null)
    {
        var o = LaunchOptions.Parse(args);
        Assert.False(o.Help);
        Assert.Equal(error, o.Error);
        if (error is null)
        {
            Assert.Equal(headless, o.Headless);
            Assert.Equal(frames, o.Frames);
            Assert.Equal(play, o.Play);
            Assert.Equal(menu, o.Menu);
            Assert.Equal(backend, o.Backend);
        }
    }

    [Theory]
    [InlineData(new[] { "--editor" }, true, false, null, MenuFamily.Desktop)]
    [InlineData(new[] { "--editor", "--dev-tools", "--menu", "touch" }, true, true, null, MenuFamily.Touch)]
    [InlineData(new[] { "--dev-tools", "--headless" }, false, true, null, MenuFamily.Desktop)]
    [InlineData(new[] { "--dev-tools", "--play", "local" }, false, true, null, null)]
    [InlineData(new[] { "--editor", "--play", "local" }, false, false, "--editor starts its own test games; it does not go with --play", null)]
    public void Developer_options_parse_and_choose_a_landscape_window_for_their_own_screens(string[] args, bool editor, bool tools, string? error, MenuFamily? family)
    {
        var o = LaunchOptions.Parse(args);
        Assert.Equal(error, o.Error);
        if (error is not null) return;
        Assert.Equal((editor, tools), (o.Editor, o.DevTools));
        Assert.Equal(family ?? MenuFamilies.FromDeployment(), o.Family());
    }

    [Fact]
    public void Help_lists_every_option_and_no_display_points_to_headless()
    {
        Assert.True(LaunchOptions.Parse(new[] { "--frames", "3", "-h" }).Help);
        foreach (var option in new[] { "--menu", "--backend", "--headless", "--frames", "--play", "--help", "--editor", "--dev-tools", "--dev-rewards", "--dev-store" })
            Assert.Contains(option, LaunchOptions.HelpText);
        Assert.True(LaunchOptions.Parse(new[] { "--dev-rewards", "--headless" }) is { DevRewards: true, DevStore: false, Headless: true, Error: null });
        Assert.True(LaunchOptions.Parse(new[] { "--dev-store" }) is { DevStore: true, DevRewards: false, Error: null });
        Assert.False(LaunchOptions.Parse(new[] { "--headless" }).DevRewards);
        Assert.Equal(0, Program.Main(new[] { "--help" }));

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Console.SetError(captured);
            Assert.Equal(1, Program.Main(new[] { "--frames", "1" }));
        }
        finally
        {
            Console.SetError(error);
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
        Assert.Contains("No display was found", captured.ToString());
        Assert.Contains("--headless", captured.ToString());
    }

    [Theory]
    [InlineData(null, 540, 960)]
    [InlineData("700x1000", 700, 1000)]
    [InlineData("wide", 540, 960)]
    [InlineData("10x10", 540, 960)]
    [InlineData("99999x800", 540, 960)]
    public void The_window_opens_at_its_remembered_size(string? saved, int width, int height)
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-prog").FullName);
        Preferences.Reload();
        if (saved is not null) Preferences.SetString(WindowShape.Touch.PreferenceKey, saved);
        Assert.Equal((width, height), WindowShape.Touch.SavedSize());
        WindowShape.Touch.Save(800, 1200);
        Preferences.Reload();
        Assert.Equal((800, 1200), WindowShape.Touch.SavedSize());
        Assert.Equal((1280, 720), WindowShape.Desktop.SavedSize());
    }

    [Fact]
    public void Headless_run_of_a_few_frames_exits_cleanly_and_prints_no_error_line()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-prog").FullName);
        Log.Clear();
        var printed = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(printed);
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5" }));
            Assert.Equal(0, Program.Main(new[] { "--headless", "--play", "local", "--frames", "60" }));
            Assert.Equal(0, Program.Main(new[] { "--headless", "--play", "ai-easy", "--frames", "60" }));
            Assert.Equal(0, Program.Main(new[] { "--headless", "--editor", "--frames", "120" }));
            Assert.Equal(0, Program.Main(new[] { "--headless", "--dev-tools", "--frames", "30" }));
        }
        finally
        {
            Console.SetError(stderr);
        }
        Assert.DoesNotContain("[Error]", printed.ToString());
        var output = new StringWriter();
        var stdout = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "20", "--stats" })); }
        finally { Console.SetOut(stdout); }
        Assert.Matches(@"20 frames: average [0-9.]+ ms, 95th percentile [0-9.]+ ms, worst [0-9.]+ ms", output.ToString());
        Assert.DoesNotContain(Log.Entries, e => e.IsFault);
        // The game's own trace lines stay in its error log, marked as diagnostics.
        Assert.Contains(Log.Entries, e => e.Message == "hi 2" && e.Level == LogLevel.Error && e.Diagnostic);
        Assert.Equal(2, Program.Main(new[] { "--bogus" }));
    }
}
