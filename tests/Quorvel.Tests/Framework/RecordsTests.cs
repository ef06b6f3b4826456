/*
 * Covers the data records the game stores or exchanges: friend games, move notices, player
 * statistics and the remote configuration. Friend games travel as JSON with type names under the
 * "data" key of a dictionary, and FromDict must refuse text that is not such a record. SetNewData
 * merges a newer copy of a game into the held one. SetRemotes fills configuration fields from key
 * and text pairs, one after another, and stops at the first value that does not fit.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using QK_Social;
using Quorvel.Framework;
using Remote = Quorvel.Framework.DTOGameProgress.RemoteConfig;

namespace Quorvel.Tests.Framework;

public sealed class RecordsTests : StateTest
{
    /// <summary>
    /// The moves include an empty array and the bytes 0xff and 0x00, so the round trip also covers
    /// those edge cases.
    /// </summary>
    static FriendGameData SampleGame() => new()
    {
        moves = { new byte[] { 1, 2, 3 }, new byte[] { 0xff, 0x00 }, Array.Empty<byte>() },
        completed = true,
        ID = "GRP-1",
        name = "0A1:FF2#3",
        Player1 = "0A1",
        Player2 = "FF2",
        Player1Leave = false,
        Player2Leave = true,
        lastMove = 1,
    };

    [Fact]
    public void A_friend_game_goes_through_its_dictionary_form_unchanged()
    {
        var game = SampleGame();
        var back = FriendGameData.FromDict(game.ToDict());

        // Comparing the JSON of both objects covers the serialised fields without listing them.
        Assert.Equal(JsonConvert.SerializeObject(game), JsonConvert.SerializeObject(back));
        Assert.Equal(game.moves, back.moves);
        // An unplayed game starts at -1, not at the int default of 0, and the round trip must not
        // lose that.
        Assert.Equal(-1, FriendGameData.FromDict(new FriendGameData().ToDict()).lastMove);
    }

    [Fact]
    public void The_friend_game_JSON_is_indented_type_named_with_fields_in_order()
    {
        var text = new FriendGameData().ToDict()["data"];
        var o = JObject.Parse(text);

        Assert.Equal(new[] { "$type", "moves", "completed", "ID", "name", "Player1", "Player2", "Player1Leave", "Player2Leave", "lastMove" },
            o.Properties().Select(p => p.Name));
        Assert.StartsWith("Quorvel.Framework.FriendGameData, Quorvel", (string)o["$type"]!);
        // With type names on, the list is wrapped in an object, so its items sit under "$values"
        // rather than directly in an array.
        Assert.Equal(new[] { "$type", "$values" }, ((JObject)o["moves"]!).Properties().Select(p => p.Name));
        Assert.Empty((JArray)o["moves"]!["$values"]!);
        Assert.Equal(JTokenType.Null, o["ID"]!.Type);
        // Carriage returns are removed so that the check holds with either kind of line ending.
        Assert.Contains("\n  \"moves\": {", text.Replace("\r", ""));

        var withMove = JObject.Parse(SampleGame().ToDict()["data"]);
        // Bytes are written as base64: 1, 2, 3 becomes "AQID".
        Assert.Equal("AQID", (string)withMove["moves"]!["$values"]![0]!["$value"]!);
    }

    [Fact]
    public void A_move_notice_round_trips_with_the_shared_settings()
    {
        var notice = new FriendGameMoveDone { ID = "GRP-1", move = new byte[] { 9, 8, 7 }, trama = 4 };
        var text = JsonConvert.SerializeObject(notice, GlobalVariables.jsonSerializerSettings);
        var back = JsonConvert.DeserializeObject<FriendGameMoveDone>(text, GlobalVariables.jsonSerializerSettings)!;

        Assert.Equal(new[] { "$type", "ID", "move", "trama" }, JObject.Parse(text).Properties().Select(p => p.Name));
        Assert.Equal(("GRP-1", 4), (back.ID, back.trama));
        Assert.Equal(notice.move, back.move);
    }

    /// <summary>
    /// Each row is a case name and a text that FromDict must refuse. One has a valid outer type
    /// with a wrong list type inside; another is the JSON word null, which parses but yields no
    /// record.
    /// </summary>
    public static TheoryData<string, string> HostileRecords => new()
    {
        { "a type outside the game's records", "{\"$type\":\"System.IO.FileInfo, System.Private.CoreLib\",\"fileName\":\"/etc/passwd\"}" },
        { "another record type", "{\"$type\":\"Quorvel.Framework.FriendGameMoveDone, Quorvel\",\"ID\":\"x\",\"trama\":1}" },
        { "a foreign type inside", "{\"$type\":\"Quorvel.Framework.FriendGameData, Quorvel\",\"moves\":{\"$type\":\"System.Collections.Generic.List`1[[System.IO.DirectoryInfo, System.Private.CoreLib]], System.Private.CoreLib\",\"$values\":[]}}" },
        { "not JSON", "{\"$type\":" },
        { "null", "null" },
    };

    [Theory]
    [MemberData(nameof(HostileRecords))]
    public void A_friend_game_from_the_other_player_is_refused_when_it_is_not_such_a_record(string name, string text)
    {
        // Parsing and type errors must surface as InvalidDataException, so callers have one
        // exception to handle.
        var ex = Assert.Throws<InvalidDataException>(() => FriendGameData.FromDict(new Dictionary<string, string> { ["data"] = text }));
        Assert.Contains("Friend game record", ex.Message);
        Assert.NotEmpty(name);
    }

    [Fact]
    public void A_dictionary_without_data_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => FriendGameData.FromDict(new Dictionary<string, string>()));
    }

    [Fact]
    public void SetNewData_takes_completion_and_moves_only_when_they_differ()
    {
        var game = new FriendGameData { ID = "G", Player1 = "A", Player2 = "B", lastMove = 0 };
        game.moves.Add(new byte[] { 1 });
        var newer = new FriendGameData { ID = "other", Player1 = "X", lastMove = 1 };
        newer.moves.AddRange(new[] { new byte[] { 1 }, new byte[] { 2 } });

        // Only the second move is new. The game keeps its own ID, players and lastMove, though the
        // newer record differs in them.
        Assert.True(game.SetNewData(newer));
        Assert.Equal(("G", "A", "B", 0), (game.ID, game.Player1, game.Player2, game.lastMove));
        // The move array is shared with the newer record, not copied, so changing its bytes later
        // would change both games.
        Assert.Same(newer.moves[1], game.moves[1]);
        Assert.False(game.SetNewData(newer));

        var sameLength = new FriendGameData();
        sameLength.moves.AddRange(new[] { new byte[] { 5 }, new byte[] { 6 } });
        // The moves differ in content ({5}, {6} against {1}, {2}) but not in number, and that
        // counts as no change.
        Assert.False(game.SetNewData(sameLength));
        sameLength.completed = true;
        // Completion alone is enough to report a change.
        Assert.True(game.SetNewData(sameLength));
    }

    [Fact]
    public void A_players_statistics_are_held_by_value()
    {
        var player = new Player();
        Assert.Equal(("", null, null, 0), (player.playerID, player.playerTitleID, player.playerName, player.elo));
        player.data = new Player.Player_Data(10, 4, 2, 1500, 7);
        // Player_Data is copied on assignment, so to change a player's statistics the whole value
        // must be assigned back to player.data.
        var copy = player.data;
        copy.numOfGames = 99;
        Assert.Equal(10, player.data.numOfGames);
        Assert.Equal(7, player.data.challenges);
    }

    // Remote configuration -----------------------------------------------------------------------------------

    [Fact]
    public void A_fresh_configuration_holds_the_built_in_defaults()
    {
        var r = new Remote();
        Assert.Equal(0, r.ADS_ChallengesPaidGames + r.ADS_SinglePlayerWithAds + r.PLA_InitialElo + r.PLA_InitialSoftMoney + r.PLA_AIEasy.win + r.PLA_AIElo.hard);
        Assert.Equal("", r.PLA_StoreStock);
        Assert.Empty(r.ECO_Roulette!.piecesData);
        Assert.Empty(r.ECO_WeeklyRankReward);
        Assert.Empty(r.ECO_Specials);
    }

    [Fact]
    public void SetRemotes_fills_the_fields_its_keys_name()
    {
        var r = new Remote();
        // The keys must match the field names in case, so "pla_initialsoftmoney" is ignored like
        // "Unknown", while numbers may have spaces around them.
        r.SetRemotes(new Dictionary<string, string>
        {
            ["PLA_InitialElo"] = " 1200 ",
            ["pla_initialsoftmoney"] = "50",
            ["Unknown"] = "whatever",
            ["ADS_ChallengesPaidGames"] = "-2",
            ["ECO_DailyReward"] = "{\"soft\":100,\"Hard\":2}",
            ["ECO_Roulette"] = "[{\"value\":\"50\",\"type\":\"Soft\"},{\"value\":\"1\",\"type\":\"Hard\"}]",
            ["ECO_RouletteSpecial"] = "[]",
            ["ECO_WeeklyRankReward"] = "[{\"from\":1,\"to\":3,\"soft\":500,\"hard\":5}]",
            ["ECO_Specials"] = "[\"a\",\"b\"]",
            ["PLA_StoreStock"] = "[{\"id\":1}]",
            ["ECO_FreeSkin"] = "not json",
            ["PLA_AIMultiWait"] = "{\"baseWait\":4}",
        });

        Assert.Equal((1200, 0, -2), (r.PLA_InitialElo, r.PLA_InitialSoftMoney, r.ADS_ChallengesPaidGames));
        // Inside the JSON values, names match without regard to case: "soft" fills Soft.
        Assert.Equal((100, 2), (r.ECO_DailyReward.Soft, r.ECO_DailyReward.Hard));
        // The roulette value is a bare JSON array, which becomes the piecesData of the object.
        Assert.Equal(new[] { ("50", "Soft"), ("1", "Hard") }, r.ECO_Roulette!.piecesData.Select(p => (p.value!, p.type!)));
        Assert.Empty(r.ECO_RouletteSpecial!.piecesData);
        Assert.Equal((1, 3, 500, 5), (r.ECO_WeeklyRankReward[0].from, r.ECO_WeeklyRankReward[0].to, r.ECO_WeeklyRankReward[0].soft, r.ECO_WeeklyRankReward[0].hard));
        Assert.Equal(new[] { "a", "b" }, r.ECO_Specials);
        // Text fields take the value as it stands without parsing it, so "not json" is accepted.
        Assert.Equal(("[{\"id\":1}]", "not json"), (r.PLA_StoreStock, r.ECO_FreeSkin));
        // A property absent from the JSON leaves its field at 0.
        Assert.Equal((4, 0), (r.PLA_AIMultiWait.baseWait, r.PLA_AIMultiWait.offsetWait));
        Assert.True(Quorvel.Engine.Log.Contains("remoteData", Quorvel.Engine.LogLevel.Info));
    }

    [Theory]
    [InlineData("PLA_InitialElo", "twelve")]
    [InlineData("PLA_AIEasy", "{\"win\":")]
    [InlineData("ECO_Roulette", "{\"value\":1}")]
    [InlineData("PLA_AIHard", "null")]
    public void A_value_that_does_not_fit_stops_the_pass_with_an_error(string key, string text)
    {
        var r = new Remote();
        // A list keeps the order fixed, with the bad value between two good ones.
        var data = new List<KeyValuePair<string, string>>
        {
            new("PLA_MatchCost", "5"),
            new(key, text),
            new("PLA_MatchWin", "9"),
        };
        var ex = Assert.Throws<FormatException>(() => r.SetRemotes(data));
        Assert.Contains(key, ex.Message);
        // The pass is not undone: PLA_MatchCost, set before the error, keeps 5, and PLA_MatchWin
        // after it is never reached.
        Assert.Equal((5, 0), (r.PLA_MatchCost, r.PLA_MatchWin));
        // The text "null" is an error too, so the object field is not replaced by null.
        Assert.NotNull(r.PLA_AIHard);
    }
}
