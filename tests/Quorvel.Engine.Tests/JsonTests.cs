/*
 * Checks JSON with embedded type names, limited to permitted types, and that unreadable text ends
 * as null plus a logged error that carries the caller's label.
 */
using Newtonsoft.Json;
using Quorvel.Engine.Json;

namespace Quorvel.Engine.Tests;

public class JsonTests
{
    public class Allowed { public List<byte[]> moves = new(); public string name = ""; }

    [Fact]
    public void Typed_json_round_trips_allowed_types_and_refuses_others()
    {
        var settings = JsonUtil.Typed(typeof(Allowed));
        var text = JsonUtil.Serialize(new Allowed { name = "g", moves = { new byte[] { 1, 2 } } }, Formatting.Indented, settings);
        Assert.Contains("\"$type\"", text);
        // Reading with the same settings shows that the "$type" entries written above are accepted
        // on the way back.
        var back = JsonConvert.DeserializeObject<Allowed>(text, settings)!;
        Assert.Equal("g", back.name);
        Assert.Equal(new byte[] { 1, 2 }, back.moves.Single());

        // The named type is not the one given to Typed, so no instance may be created, even though
        // the requested type is object.
        var hostile = "{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"x\"}";
        Assert.Null(JsonUtil.TryDeserialize<object>(hostile, settings, "peer record"));
        Assert.True(Quorvel.Engine.Log.Contains("peer record", LogLevel.Error));
    }

    public class Numbered { public byte[]? move; public int trama; }

    /// <summary>
    /// A byte holds 0 to 255, so -1 and 300 both fail; 99999999999 exceeds the int maximum of
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{\"move\":[-1,300],\"trama\":4}")]
    [InlineData("{\"move\":[1,2],\"trama\":99999999999}")]
    public void A_value_out_of_its_type_s_range_is_a_logged_null_not_an_exception(string text)
    {
        Assert.Null(JsonUtil.TryDeserialize<Numbered>(text, null, "peer record"));
        Assert.True(Quorvel.Engine.Log.Contains("peer record: unreadable", LogLevel.Error));
    }
}
