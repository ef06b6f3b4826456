/*
 * Exercises the game's global object, reached through GameGlobal.Instance, and the services of its
 * GlobalVariables component: connection state, asset loading, random names, the rating against the
 * computer and friend codes. The tests run on the engine loop of the StateTest host, so work that
 * waits for a frame shows only after Host.Step or StepFrames. Several tests also read the log,
 * because warnings are part of the behaviour they fix.
 */
using System.Text.RegularExpressions;
using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Tests.Framework;

public sealed class GlobalTests : StateTest
{
    [Fact]
    public void The_global_object_is_made_once_and_survives_scene_loads()
    {
        Host.Loop.Scenes.Register("Other", _ => new Node("thing"));
        var first = GameGlobal.Instance;

        Assert.Equal("00GameGlobal", first.singletonObject.Name);
        Assert.Equal("Singleton", first.singletonObject.Tag);
        // The object lives in the persistent scene, which is why the load of "Other" below leaves
        // it in place.
        Assert.Same(Host.Loop.Scenes.Persistent, first.singletonObject.Scene);
        Assert.NotNull(first.global);
        Assert.NotNull(first.gameProgress);
        Assert.NotNull(first.file);
        Assert.Same(Loader.instance, first.file.loader);

        Host.Loop.Scenes.LoadScene("Other");
        Host.Step();
        var again = GameGlobal.Instance;
        Assert.Same(first, again);
        Assert.Same(first.global, again.global);
        Assert.False(again.singletonObject.IsDestroyed);
        // A second GlobalVariables would mean that the load, or the later Instance call, had built
        // another global object.
        Assert.Single(Node.FindObjectsOfType<GlobalVariables>());
    }

    [Fact]
    public void An_object_tagged_Singleton_is_taken_as_the_global_object()
    {
        // The node must be made before Instance is first read in this run; Instance then adopts it
        // instead of making its own.
        GameGlobal.RegisterTemplate(Host.Loop);
        var node = Host.Loop.Templates.Instantiate(GameGlobal.TemplateKey)!;
        Assert.Same(node, GameGlobal.Instance.singletonObject);
        Assert.Same(node.GetComponent<GameProgress>(), GameGlobal.Instance.gameProgress);
    }

    [Fact]
    public void Set_up_fields_start_at_their_values()
    {
        var g = GameGlobal.Instance.global;
        Assert.Equal((3, 1, true, true, true, "No_Wifi_Info"), (g.aiDifficulty, g.gameMode, g.isAI, g.newAI, g.HasWifi, g.WifiAlertID));
        Assert.False(g.isOnline || g.isRanked || g.isFriend || g.islocal || g.inGame);
        Assert.Null(g.oponent);
        Assert.Equal(-1, g.friendGameData.lastMove);
        // The lookup gives null until the HUD field is filled, and the name must match in case:
        // "hud" finds nothing afterwards.
        Assert.Null(g.prefabLoader.GetPrefab("HUD"));
        g.prefabLoader.HUD = new Template("HUD");
        Assert.Same(g.prefabLoader.HUD, g.prefabLoader.GetPrefab("HUD"));
        Assert.Null(g.prefabLoader.GetPrefab("hud"));
    }

    [Fact]
    public void The_connection_state_follows_the_event_once_started()
    {
        var g = GameGlobal.Instance.global;
        // The component listens only once it has started, so a frame must pass before the event is
        // raised.
        Host.Step();
        this.RaiseEvent<ConnectionChangedEvent, bool>(false);
        Assert.False(g.HasWifi);
        Node.Destroy(g);
        Host.Step();
        // HasWifi was left false, so a listener that outlived the component would turn it true
        // here. The step after Destroy lets the removal take effect.
        this.RaiseEvent<ConnectionChangedEvent, bool>(true);
        Assert.False(g.HasWifi);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_privacy_address_is_a_deployment_setting()
    {
        Assert.StartsWith("https://", GameGlobal.privacyURL);
        Assert.Contains("privacyURL", File.ReadAllText(Path.Combine(Application.assetsPath, "deployment.json")));
    }

    // Assets -------------------------------------------------------------------------------------------------

    [Fact]
    public void LoadAsset_of_the_empty_key_answers_null_at_once_with_a_warning()
    {
        var answers = new List<TextAsset?>();
        GameGlobal.Instance.global.LoadAsset<TextAsset>("", answers.Add);
        // No frame has been stepped, so the callback ran inside the LoadAsset call itself.
        Assert.Equal(new TextAsset?[] { null }, answers);
        // The two spaces surround the empty key in the message.
        Assert.True(Log.Contains("Key  not found in Addressable System", LogLevel.Warning));
    }

    [Fact]
    public void LoadAssets_answers_every_key_and_completes_once()
    {
        Host.Loop.Assets.Register("one", new TextAsset("one", "1"));
        Host.Loop.Assets.Register("two", new TextAsset("two", "2"));
        var each = new List<TextAsset?>();
        var completed = new List<List<TextAsset?>>();

        GameGlobal.Instance.global.LoadAssets<TextAsset>(new[] { "one", "missing", "two" }, each.Add, completed.Add);
        // Unlike the empty key, these requests answer in later frames, so nothing may have arrived
        // yet.
        Assert.Empty(each);
        Host.StepFrames(2);

        Assert.Equal(3, each.Count);
        Assert.Single(each, a => a is null);
        // The completed list keeps a null for the missing key, so its length equals the number of
        // keys asked for.
        Assert.Equal(3, Assert.Single(completed).Count);
        Assert.True(Log.Contains("Key missing not found in Addressable System", LogLevel.Warning));
        Assert.True(Log.Contains("TextAsset from Addressable one Achieved", LogLevel.Info));
    }

    [Fact]
    public void LoadAsset_of_the_wrong_kind_answers_null()
    {
        Host.Loop.Assets.Register("clip", new object());
        // Starts non-null, so a null at the end proves that the callback ran.
        TextAsset? got = new("x", "x");
        GameGlobal.Instance.global.LoadAsset<TextAsset>("clip", a => got = a);
        Host.Step();
        Assert.Null(got);
        Assert.True(Log.Contains("Cant get TextAsset from Addressable clip", LogLevel.Warning));
    }

    // Names, ratings, friend codes ---------------------------------------------------------------------------

    [Fact]
    public void Random_names_are_two_words_and_a_number()
    {
        var colour = "(Peach|Navy|Turquoise|White|Orange|Violet|Blue|Crimson|Gray|Red|Gold|Pink|Cyan|Green|Olive)";
        var thing = "(Bookmark|Teddies|Shirt|Ring|Perfume|Vase|Door|Thermometer|Book|Chocolate|Radio|Truck|Bow|Table|Chair)";
        var g = GameGlobal.Instance.global;
        for (int i = 0; i < 300; i++)
        {
            var name = g.GenerateRandomName();
            // Each word pattern holds one capturing group, which makes the number group 3 in both
            // orders.
            var a = Regex.Match(name, $"^{colour}{thing}(\\d+)$");
            var b = Regex.Match(name, $"^{thing}{colour}(\\d+)$");
            Assert.True(a.Success || b.Success, name);
            // The number's range depends on the word order: 0 to 235 with the colour first, 0 to
            // 9998 with the thing first.
            if (a.Success && !b.Success) Assert.InRange(int.Parse(a.Groups[3].Value), 0, 235);
            if (b.Success) Assert.InRange(int.Parse(b.Groups[3].Value), 0, 9998);
        }
    }

    [Fact]
    public void The_rating_against_the_computer_weighs_wins_and_losses()
    {
        var global = GameGlobal.Instance;
        var p = global.gameProgress.myProgress;
        p.syncData.easyWin = 3;
        p.syncData.hardLost = 1;
        p.syncData.easyPlayed = 40;
        p.remote.PLA_AIEasy.win = 10;
        p.remote.PLA_AIHard.lost = 25;
        var heard = new List<int>();
        Action<int> listener = heard.Add;
        this.RegisterListener<UserAIEloEvent, int>(listener);

        // 3 easy wins at weight 10 less 1 hard loss at weight 25 gives 30 - 25 = 5; the 40 easy
        // games played add nothing here.
        Assert.Equal(5, global.global.CalculateAIDifficulty());
        Assert.Equal(new[] { 5 }, heard);
        // The rating is logged at Error level even when the calculation succeeds, so a test that
        // expects no errors cannot call this.
        Assert.True(Log.Contains("User AI Elo 5", LogLevel.Error));

        // A new configuration has zero weights, so the same record of games now rates 0.
        p.remote = new DTOGameProgress.RemoteConfig();
        Assert.Equal(0, global.global.CalculateAIDifficulty());
    }

    /// <summary>
    /// Codes are base 35: FF is 255 = 7 * 35 + 10, giving "7A", and hex 23 is 35, giving "10".
    /// These short ids carry a leading zero, while the largest 64-bit id has none. White space
    /// around the hex is ignored.
    /// </summary>
    [Theory]
    [InlineData("FF", "07A")]
    [InlineData("0", "00")]
    [InlineData(" ff \n", "07A")]
    [InlineData("23", "010")]
    [InlineData("FFFFFFFFFFFFFFFF", "5G24A25UXKXFF")]
    public void HexToCustom_makes_friend_codes(string hex, string code)
    {
        var g = GameGlobal.Instance.global;
        Assert.Equal(code, g.HexToCustom(hex));
        Assert.DoesNotContain('O', code);
        // The way back gives upper-case hex without padding or spaces, so " ff \n" returns as
        // "FF".
        Assert.Equal(Convert.ToUInt64(hex.Trim(), 16).ToString("X"), g.CustomToHex(code));
    }

    [Fact]
    public void Friend_code_digits_skip_the_letter_O()
    {
        // The digits are 0-9 and A-Z without O, 35 in total; N is 23 and P follows directly as 24.
        Assert.Equal("10", GlobalVariables.IntToStringFast(35));
        Assert.Equal("N", GlobalVariables.IntToStringFast(23));
        Assert.Equal("P", GlobalVariables.IntToStringFast(24));
        Assert.Equal(24UL, GlobalVariables.StringToInt("P"));
        var g = GameGlobal.Instance.global;
        Assert.Equal(13, g.HexToCustom("A3F29C01B77E4D25").Length);
        Assert.Equal("A3F29C01B77E4D25", g.CustomToHex(g.HexToCustom("a3f29c01b77e4d25")));
    }

    /// <summary>
    /// Refused are lower case, the letter O, inner spaces, empty text, too many digits even when
    /// the value is small, and thirteen Zs, whose value exceeds 64 bits.
    /// </summary>
    [Theory]
    [InlineData("07a")]
    [InlineData("0O1")]
    [InlineData("07 A")]
    [InlineData("")]
    [InlineData("00000000000001")]
    [InlineData("ZZZZZZZZZZZZZ")]
    public void An_invalid_friend_code_is_reported_not_read_as_another_id(string code)
    {
        // CustomToHex turns the failure into an empty string and a warning, while StringToInt
        // throws for the same code.
        Assert.Equal("", GameGlobal.Instance.global.CustomToHex(code));
        Assert.True(Log.Contains("Friend code is not valid", LogLevel.Warning));
        Assert.ThrowsAny<Exception>(() => GlobalVariables.StringToInt(code));
    }

    /// <summary>
    /// A "0x" prefix counts as a format error, and a seventeenth hex digit overflows.
    /// </summary>
    [Theory]
    [InlineData("0xFF", typeof(FormatException))]
    [InlineData("player", typeof(FormatException))]
    [InlineData("1FFFFFFFFFFFFFFFF", typeof(OverflowException))]
    public void HexToCustom_refuses_what_is_not_a_64_bit_hex_id(string hex, Type error)
    {
        Assert.Throws(error, () => GameGlobal.Instance.global.HexToCustom(hex));
    }
}
