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
    public void Headless_run_of_a_few_frames_exits_cleanly()
    {
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, Directory.CreateTempSubdirectory("quorvel-prog").FullName);
        Log.Clear();
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5" }));
        Assert.Equal(0, Program.Main(new[] { "--headless", "--play", "local", "--frames", "60" }));
        Assert.Contains(Log.Entries, e => e.Message == "hi 2");
        Assert.Equal(2, Program.Main(new[] { "--bogus" }));
    }
}
