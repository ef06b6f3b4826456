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
        var back = JsonConvert.DeserializeObject<Allowed>(text, settings)!;
        Assert.Equal("g", back.name);
        Assert.Equal(new byte[] { 1, 2 }, back.moves.Single());

        var hostile = "{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"x\"}";
        Assert.Null(JsonUtil.TryDeserialize<object>(hostile, settings, "peer record"));
        Assert.True(Quorvel.Engine.Log.Contains("peer record", LogLevel.Error));
    }
}
