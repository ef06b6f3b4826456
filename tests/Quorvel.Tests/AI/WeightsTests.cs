/*
 * Checks how AI_Stats is written to JSON and read back, and what FromJson does with missing or
 * unknown keys, unreadable text and depths outside 1 to 6. FromJson reports problems through the
 * shared log, so the tests check log entries beside the returned value. The last test loads the
 * packaged weight files through the host and holds them to the same key list.
 */
using Newtonsoft.Json.Linq;
using Quorvel.AI;
using Quorvel.Engine;

namespace Quorvel.Tests.AI;

public sealed class WeightsTests : IDisposable
{
    /// <summary>
    /// Compared as a sequence, so order counts. A new AI_Stats field needs its name here, its
    /// default in the list of numbers below, and a key in each packaged file.
    /// </summary>
    private static readonly string[] Keys =
    [
        "depth", "sumito_3_2", "sumito_3_1", "sumito_2_1", "sumito_push_3_2", "sumito_push_3_1", "sumito_push_2_1",
        "position_distance_0", "position_distance_1", "position_distance_2", "position_distance_3", "position_distance_4",
        "position_distance_corners", "marble_value",
    ];

    /// <summary>
    /// The log is static and xUnit builds a new instance for each case, so entries left by one case
    /// cannot satisfy or spoil the checks of the next.
    /// </summary>
    public WeightsTests() => Log.Clear();

    public void Dispose() => Log.Clear();

    [Fact]
    public void The_json_form_lists_every_field_in_order_and_reads_back()
    {
        var stats = new AI_Runtime.AI_Stats { depth = 2, marble_value = 7, position_distance_corners = -3 };
        string json = stats.ToJson();
        Assert.Equal(Keys, JObject.Parse(json).Properties().Select(p => p.Name));
        Assert.Equal(json, AI_Runtime.AI_Stats.FromJson(json)!.ToJson());
        // Pins the defaults in the order of Keys, from depth 3 to marble_value 150.
        Assert.Equal(
            [3, 40, 14, 10, 80, 72, 72, 25, 4, 2, 1, -1, -5, 150],
            JObject.Parse(new AI_Runtime.AI_Stats().ToJson()).Properties().Select(p => (int)p.Value));
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_and_unknown_keys_are_ignored_with_a_warning()
    {
        var stats = AI_Runtime.AI_Stats.FromJson("""{ "depth": 2, "marble_value": 90, "speed": 9 }""");
        Assert.NotNull(stats);
        var expected = new AI_Runtime.AI_Stats { depth = 2, marble_value = 90 };
        Assert.Equal(expected.ToJson(), stats.ToJson());
        Assert.True(Log.Contains("unknown key 'speed'", LogLevel.Warning));
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ depth: ")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "depth": "deep" }""")]
    [InlineData("""{ "depth": null }""")]
    public void An_unreadable_text_is_logged_and_answered_with_null(string text)
    {
        // A depth of the wrong type rejects the whole text, whereas a number out of range is only
        // corrected, as the next test shows.
        Assert.Null(AI_Runtime.AI_Stats.FromJson(text));
        Assert.NotEmpty(Log.Errors);
    }

    // A depth the levels never use would hang the computer's turn or overflow its stack: it is logged and the
    // nearest bound is used; a fractional depth is logged and the default stands. The other keys still read.
    [Theory]
    [InlineData("1000000", 6)]
    [InlineData("12", 6)]
    [InlineData("7", 6)]
    [InlineData("2147483647", 6)]
    [InlineData("3000000000", 6)]
    [InlineData("1e30", 6)]
    [InlineData("0", 1)]
    [InlineData("-3", 1)]
    [InlineData("-2147483648", 1)]
    [InlineData("-1e30", 1)]
    [InlineData("2.5", 3)]
    [InlineData("5.0000001", 3)]
    [InlineData("6.5", 6)]
    [InlineData("-0.5", 1)]
    public void A_depth_outside_the_levels_range_is_logged_and_bounded(string depth, int used)
    {
        var stats = AI_Runtime.AI_Stats.FromJson($$"""{ "depth": {{depth}}, "marble_value": 90 }""");
        Assert.NotNull(stats);
        // The range is applied before the whole-number rule: 6.5 is above 6 and becomes 6, while
        // 2.5 lies inside and falls back to the default 3.
        Assert.Equal(used, stats.depth);
        Assert.Equal(90, stats.marble_value);
        Assert.True(Log.Contains("depth", LogLevel.Error), "no error logged");
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("6", 6)]
    [InlineData("4.0", 4)]
    public void A_whole_depth_within_the_range_is_read_as_it_stands(string depth, int used)
    {
        Assert.Equal(used, AI_Runtime.AI_Stats.FromJson($$"""{ "depth": {{depth}} }""")!.depth);
        // 4.0 counts as whole despite its decimal point, and both bounds are accepted without an
        // error.
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData("Easy")]
    [InlineData("Medium")]
    [InlineData("Hard")]
    [InlineData("Challenge")]
    public void Each_packaged_weight_file_loads_by_key_with_every_field(string difficulty)
    {
        using var host = new HeadlessHost();
        TextAsset? asset = null;
        host.Loop.Assets.LoadAsync<TextAsset>($"AI_conf_{difficulty}", a => asset = a);
        // The callback delivers the asset when the host steps; until then it is null.
        host.Step();
        Assert.NotNull(asset);
        // Checked on the raw text, because FromJson would fill a missing key with its default and
        // hide the gap.
        Assert.Equal(Keys, JObject.Parse(asset.text).Properties().Select(p => p.Name));
        var stats = AI_Runtime.AI_Stats.FromJson(asset.text, asset.name);
        Assert.NotNull(stats);
        Assert.InRange(stats.depth, 1, 4);
        // An unknown key would log a warning, so a misspelt name in a file fails here too.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }
}
