using Quorvel.Engine;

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
    public void Options_parse(string[] args, bool headless, int? frames, string? error, string? play = null)
    {
        var o = LaunchOptions.Parse(args);
        Assert.Equal(error, o.Error);
        if (error is null)
        {
            Assert.Equal(headless, o.Headless);
            Assert.Equal(frames, o.Frames);
            Assert.Equal(play, o.Play);
        }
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
