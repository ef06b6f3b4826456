/*
 * Covers saving and loading of the game's progress. A test prepares a state or a raw save text,
 * stores it in the preferences or a file, and mostly calls NewRun to load it as a newly started
 * game would. Fill and AssertSameFields use reflection to fill the records with recognisable
 * values and compare them field by field. SaveWith makes odd or damaged saves by editing the JSON
 * of a default state. The log and the files kept aside tell a repaired save from a rejected one.
 * The last tests cover the bounded queue held in the save.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Tests.Framework;

public sealed class SaveTests : StateTest
{
    const BindingFlags AllFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Sets every field, public or private, to a value unlike its default (nested records included).</summary>
    static void Fill(object target, ref int seed)
    {
        // victoryCondition can't take a generated number: loading resets a value above 5 to 0, and
        // Sample makes an int of seed * 3 + 1, which is already 7 at seed 2. Other fields advance
        // the shared seed, so two numbers or texts that get mixed up show.
        foreach (var f in target.GetType().GetFields(AllFields))
            f.SetValue(target, f.Name == nameof(DTOGameProgress.SaveData.victoryCondition)
                ? DTOGameProgress.SaveData.LastVictoryCondition // the highest value the game reads
                : Sample(f.FieldType, f.GetValue(target), ref seed));
    }

    /// <summary>
    /// Picks a value by type; a class not listed is created with its parameterless constructor and
    /// handed back to Fill, which covers nested records. A field type without such a constructor
    /// needs its own branch. current matters for bool, where the value unlike the default is its
    /// opposite.
    /// </summary>
    static object? Sample(Type t, object? current, ref int seed)
    {
        seed++;
        if (t == typeof(bool)) return !(bool)current!;
        if (t == typeof(int)) return seed * 3 + 1;
        // The number is far above 2^53, where doubles lie 128 apart, so a save that passed it
        // through a double would lose the small seed and fail the comparison.
        if (t == typeof(long)) return 638_000_000_000_000_000L + seed;
        if (t == typeof(uint)) return (uint)(0x8000_0000u + seed);
        if (t == typeof(string)) return $"text{seed}";
        if (t == typeof(string[])) return new[] { $"a{seed}", $"b{seed}" };
        if (t == typeof(List<string>)) return new List<string> { $"x{seed}", $"y{seed}" };
        // The first and last items are equal, so a save that dropped duplicates or sorted the list
        // would be caught: seed 5 gives 5, 12, 5.
        if (t == typeof(List<int>)) return new List<int> { seed, seed + 7, seed };
        if (t == typeof(FixedQueue<string>))
        {
            // Four ids go into a queue of three, so P1 falls out and P2, P3, P4 remain. The saved
            // queue is thus full and has already dropped an item.
            var q = new FixedQueue<string>(3);
            foreach (var id in new[] { "P1", "P2", "P3", "P4" }) q.Enqueue(id);
            return q;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            for (int i = 0; i < 2; i++) list.Add(Sample(t.GetGenericArguments()[0], null, ref seed));
            return list;
        }
        var made = Activator.CreateInstance(t)!;
        Fill(made, ref seed);
        return made;
    }

    static void AssertSameFields(object expected, object actual, string path)
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        // The queue comes before the general branches so that it is judged by what callers see,
        // not by its internal fields.
        if (expected is FixedQueue<string> eq)
        {
            var aq = (FixedQueue<string>)actual;
            Assert.True(eq.Limit == aq.Limit, $"{path}.Limit");
            Assert.True(eq.SequenceEqual(aq), $"{path} items");
            Assert.True(eq.currentList.SequenceEqual(aq.currentList), $"{path}.currentList");
            return;
        }
        if (expected is string || expected.GetType().IsPrimitive)
        {
            Assert.True(Equals(expected, actual), $"{path}: {expected} != {actual}");
            return;
        }
        if (expected is IList el)
        {
            var al = (IList)actual;
            Assert.True(el.Count == al.Count, $"{path}.Count");
            for (int i = 0; i < el.Count; i++) AssertSameFields(el[i]!, al[i]!, $"{path}[{i}]");
            return;
        }
        foreach (var f in expected.GetType().GetFields(AllFields))
        {
            var e = f.GetValue(expected);
            var a = f.GetValue(actual);
            if (e is null || a is null) Assert.True(e == a, $"{path}.{f.Name} null");
            else AssertSameFields(e, a, $"{path}.{f.Name}");
        }
    }

    [Fact]
    public void Every_field_of_the_three_records_survives_a_save_and_a_new_run()
    {
        var global = GameGlobal.Instance;
        Assert.False(global.gameProgress.dataLoaded);
        var state = global.gameProgress.myProgress;
        int seed = 0;
        Fill(state.remote, ref seed);
        Fill(state.data, ref seed);
        Fill(state.syncData, ref seed);
        // The old state object stays in memory as the expected value. NotSame below makes sure the
        // new run built its own, or an object would be compared with itself.
        var expected = state;
        global.gameProgress.SetData();

        var next = NewRun();

        Assert.True(next.gameProgress.dataLoaded);
        Assert.NotSame(expected, next.gameProgress.myProgress);
        AssertSameFields(expected, next.gameProgress.myProgress, "progress");
        Assert.Equal(new[] { "P2", "P3", "P4" }, next.gameProgress.myProgress.data.RecentOpponentsID);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_save_is_versioned_Base64_JSON_and_never_holds_the_password()
    {
        var progress = GameGlobal.Instance.gameProgress;
        progress.myProgress.data.mail = "ana@example.org";
        progress.myProgress.data.pass = "Sup3r-Secret";
        progress.SetData();

        var saved = Preferences.GetString(GameProgress.PrefsKey);
        var json = JObject.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(saved)));
        Assert.Equal(SaveFormat.Version, (int)json["version"]!);
        Assert.Equal("ana@example.org", (string?)json["data"]!["mail"]);
        // The decoded JSON is searched because Base64 would hide the password from a plain text
        // search; the file is then searched for a copy outside the encoded save.
        Assert.DoesNotContain("Sup3r-Secret", json.ToString());
        Assert.DoesNotContain("Sup3r-Secret", File.ReadAllText(Preferences.FilePath));

        var next = NewRun();
        Assert.Equal("Sup3r-Secret", next.gameProgress.myProgress.data.pass);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("Sup3r-Secret"));
    }

    [Fact]
    public void A_password_found_in_a_save_moves_to_the_credential_store()
    {
        var root = JObject.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(SaveFormat.Write(new DTOGameProgress()))));
        root["data"]!["pass"] = "old-secret";
        Preferences.SetString(GameProgress.PrefsKey, Convert.ToBase64String(Encoding.UTF8.GetBytes(root.ToString())));
        Preferences.Save();

        var global = NewRun();
        Assert.Equal("old-secret", Credentials.Store.Read(Credentials.EmailPassword));
        // By now loading has put the password in the store. The preferences are searched after
        // SetData has written the save again, so the test says nothing about the time between.
        global.gameProgress.SetData();
        Assert.DoesNotContain("old-secret", File.ReadAllText(Preferences.FilePath));
        Assert.DoesNotContain("old-secret",
            Encoding.UTF8.GetString(Convert.FromBase64String(Preferences.GetString(GameProgress.PrefsKey))));
    }

    static string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>A saved state as JSON with one part changed (null removes the part).</summary>
    static string SaveWith(string part, JToken? value)
    {
        var root = JObject.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(SaveFormat.Write(new DTOGameProgress()))));
        // Soft and userName get values unlike their defaults, 1000 and empty, so a test can tell a
        // kept record from a replaced one. This must precede the change of the part: a removed
        // syncData can't be indexed any more.
        root["syncData"]!["Soft"] = 4321;
        root["data"]!["userName"] = "Ana";
        // SelectToken returns the value, whose parent is the property; Json.NET doesn't let a
        // value be taken out of its property, so the whole property goes. JValue.CreateNull()
        // isn't a null reference: it takes the Replace branch and leaves the name with a JSON
        // null.
        if (value is null) root.SelectToken(part)!.Parent!.Remove();
        else root.SelectToken(part)!.Replace(value);
        return Encode(root.ToString());
    }

    /// <summary>
    /// Rows run from undecodable text through JSON of the wrong shape to unusable versions.
    /// 9223372036854775808 is one more than long.MaxValue and 1e23 is read as a floating-point
    /// number, so the version check must cope with more than plain integers.
    /// </summary>
    public static TheoryData<string, string?> Unreadable => new()
    {
        { "not Base64", "%%% not base64 %%%" },
        { "Base64 of bytes that are not JSON", Convert.ToBase64String(new byte[] { 0xde, 0xad, 0xbe, 0xef, 0x00, 0x01 }) },
        { "JSON without a version", Encode("{\"data\":{},\"syncData\":{},\"remote\":{}}") },
        { "a version this build does not know", SaveWith("version", 99) },
        { "a record of the wrong shape", SaveWith("syncData", "lots of coins") },
        { "a field of the wrong type", SaveWith("syncData.Soft", "many") },
        { "a JSON array", Encode("[1,2,3]") },
        { "empty text", "" },
        { "a version beyond 64 bits", SaveWith("version", JToken.Parse("100000000000000000000000")) },
        { "a version of 2^63", SaveWith("version", JToken.Parse("9223372036854775808")) },
        { "a version of 1e23", SaveWith("version", JToken.Parse("1e23")) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_is_kept_aside_and_logged_and_a_fresh_state_is_used(string name, string? text)
    {
        Preferences.SetString(GameProgress.PrefsKey, text!);
        Preferences.Save();

        var progress = NewRun().gameProgress;

        Assert.False(progress.dataLoaded, name);
        Assert.Equal(1000, progress.myProgress.syncData.Soft);
        Assert.True(progress.myProgress.syncData.hasAds);
        Assert.True(progress.myProgress.data.music && progress.myProgress.data.sound);
        Assert.Equal(20, progress.myProgress.data.RecentOpponentsID.Limit);
        Assert.Contains(Log.Errors, e => e.Message.StartsWith("Saved progress (preferences) is unreadable", StringComparison.Ordinal));

        var kept = KeptAside();
        // Empty text is still logged as an error, but it holds nothing to preserve, so no copy is
        // expected.
        if (text == "") Assert.Empty(kept);
        else
        {
            Assert.Equal(text, File.ReadAllText(Assert.Single(kept)));
            // Loading leaves the bad text in the preferences. SetData then saves the fresh state,
            // and the copy has to stay as it was, with no second one added.
            Assert.Equal(text, Preferences.GetString(GameProgress.PrefsKey));
            progress.SetData();
            Assert.Equal(text, File.ReadAllText(Assert.Single(KeptAside())));
        }
    }

    [Fact]
    public void No_save_gives_the_default_state_without_any_log()
    {
        var progress = GameGlobal.Instance.gameProgress;
        Assert.False(progress.dataLoaded);
        Assert.Equal(1000, progress.myProgress.syncData.Soft);
        Assert.Equal(20, progress.myProgress.data.RecentOpponentsID.Limit);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Empty(KeptAside());
    }

    /// <summary>
    /// The synchronised progress and the queue are tested both absent and present as null, and each
    /// pair must lead to the same repair. The third value is a piece of the expected warning.
    /// </summary>
    public static TheoryData<string, string, string> MissingParts => new()
    {
        { "no synchronised progress", SaveWith("syncData", null), "no synchronised progress" },
        { "synchronised progress null", SaveWith("syncData", JValue.CreateNull()), "no synchronised progress" },
        { "no remote configuration", SaveWith("remote", null), "no remote configuration" },
        { "no device settings", SaveWith("data", null), "no device settings" },
        { "no recent-opponents queue", SaveWith("data.RecentOpponentsID", null), "no recent-opponents queue" },
        { "recent-opponents queue null", SaveWith("data.RecentOpponentsID", JValue.CreateNull()), "no recent-opponents queue" },
    };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void A_save_missing_a_part_loads_with_that_part_repaired(string name, string text, string repair)
    {
        Preferences.SetString(GameProgress.PrefsKey, text);
        Preferences.Save();

        var state = NewRun().gameProgress;

        Assert.True(state.dataLoaded, name);
        var p = state.myProgress;
        Assert.NotNull(p.remote);
        Assert.NotNull(p.syncData);
        Assert.Equal(20, p.data.RecentOpponentsID.Limit);
        // The row's name decides what to expect: a lost syncData comes back with the default 1000,
        // otherwise the marker 4321 must remain, and userName follows the device settings
        // likewise. Renaming a row can therefore change what is checked.
        Assert.Equal(name.Contains("synchronised") ? 1000 : 4321, p.syncData.Soft);
        Assert.Equal(name.Contains("device settings") ? "" : "Ana", p.data.userName);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(repair));
        Assert.Empty(Log.Errors);
        Assert.Empty(KeptAside());
    }

    /// <summary>A saved recent-opponents queue of the given limit holding ids 0 to count - 1, oldest first.</summary>
    static string SaveWithQueue(int limit, int count) => SaveWith("data.RecentOpponentsID", new JObject
    {
        ["limit"] = limit,
        ["items"] = new JArray(Enumerable.Range(0, count).Select(i => $"id{i}")),
    });

    /// <summary>
    /// 5 is the last victory condition kept and 6 the first one reset. Of 100000 queued ids the
    /// newest 20 stay, so 99980 go and id99980 is the oldest left. A limit below 20 is honoured:
    /// with limit 3 and five ids, two go and id2 to id4 remain.
    /// </summary>
    public static TheoryData<string, string, Func<DTOGameProgress, object>, object, string?> Repaired => new()
    {
        // case, save, what is read, its value after the load, the warning expected
        { "victory condition 5", SaveWith("data.victoryCondition", 5), p => p.data.victoryCondition, 5, null },
        { "victory condition 6", SaveWith("data.victoryCondition", 6), p => p.data.victoryCondition, 0, "victory condition 6 is outside 0 to 5" },
        { "victory condition 7", SaveWith("data.victoryCondition", 7), p => p.data.victoryCondition, 0, "victory condition 7" },
        { "victory condition -100", SaveWith("data.victoryCondition", -100), p => p.data.victoryCondition, 0, "victory condition -100" },
        { "victory condition int.MaxValue", SaveWith("data.victoryCondition", int.MaxValue), p => p.data.victoryCondition, 0, "victory condition 2147483647" },
        { "a queue of 20", SaveWithQueue(20, 20), p => string.Join(",", p.data.RecentOpponentsID), string.Join(",", Enumerable.Range(0, 20).Select(i => $"id{i}")), null },
        { "a queue limit of 40000", SaveWithQueue(40_000, 3), p => p.data.RecentOpponentsID.Limit, 20, "recent-opponents limit 40000 is above 20" },
        { "a queue limit beyond 64 bits", SaveWith("data.RecentOpponentsID.limit", JToken.Parse("100000000000000000000000")),
            p => p.data.RecentOpponentsID.Limit, 20, "recent-opponents limit 100000000000000000000000 is above 20" },
        { "100000 queued ids", SaveWithQueue(100_000, 100_000), p => string.Join(",", p.data.RecentOpponentsID.currentList),
            string.Join(",", Enumerable.Range(99_980, 20).Select(i => $"id{i}")), "99980 oldest recent opponents dropped" },
        { "more ids than the limit", SaveWithQueue(3, 5), p => string.Join(",", p.data.RecentOpponentsID), "id2,id3,id4", "2 oldest recent opponents dropped" },
    };

    [Theory]
    [MemberData(nameof(Repaired))]
    public void Values_outside_the_game_s_range_are_repaired_with_a_warning(string name, string text, Func<DTOGameProgress, object> read, object expected, string? warning)
    {
        Preferences.SetString(GameProgress.PrefsKey, text);
        Preferences.Save();

        var progress = NewRun().gameProgress;

        Assert.True(progress.dataLoaded, name);
        Assert.Equal(expected, read(progress.myProgress));
        // The marker shows that repairing one value left the synchronised progress alone; a value
        // out of range doesn't make the save unreadable.
        Assert.Equal(4321, progress.myProgress.syncData.Soft);
        Assert.Empty(Log.Errors);
        Assert.Empty(KeptAside());
        if (warning is null) Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
        else Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(warning));
    }

    [Fact]
    public void GetData_on_an_unreadable_save_keeps_the_state_in_memory()
    {
        var progress = GameGlobal.Instance.gameProgress;
        progress.myProgress.syncData.Soft = 777;
        Preferences.SetString(GameProgress.PrefsKey, "broken");

        progress.GetData();

        Assert.Equal(777, progress.myProgress.syncData.Soft);
        Assert.Single(KeptAside());
        Assert.Single(Log.Errors);

        // A second unreadable text at the very same instant is kept beside the first.
        var now = DateTime.Now;
        // The frozen clock gives both rounds the same time, so a copy named by the time alone
        // would overwrite the one before. The texts are compared sorted, because the order of the
        // files isn't part of the rule.
        Clock.Set(() => now);
        foreach (var text in new[] { "broken again", "and again" })
        {
            Preferences.SetString(GameProgress.PrefsKey, text);
            progress.GetData();
        }
        Assert.Equal(new[] { "and again", "broken", "broken again" }, KeptAside().Select(File.ReadAllText).Order());
    }

    [Fact]
    public void The_save_file_holds_the_same_state()
    {
        var progress = GameGlobal.Instance.gameProgress;
        progress.myProgress.syncData.Hard = 42;
        progress.SetDataToFile();
        Assert.True(File.Exists(Path.Combine(DataDir, "DataSave", "mySave.sav")));

        var next = NewRun().gameProgress;
        // isFileSave is set before HasSaveGame, so that the file is consulted. No GetData call
        // follows: the state must be in memory once HasSaveGame has answered.
        next.isFileSave = true;
        Assert.True(next.HasSaveGame());
        Assert.Equal(42, next.myProgress.syncData.Hard);
        Assert.True(next.dataLoaded);
    }

    [Fact]
    public void FixedQueue_keeps_its_limit_oldest_first()
    {
        var q = new FixedQueue<string>(3);
        foreach (var id in new[] { "A", "B", "C", "D" }) q.Enqueue(id);
        Assert.Equal(new[] { "B", "C", "D" }, q.currentList);
        q.Remove("C");
        Assert.Equal(new[] { "B", "D" }, q.currentList);
        // A second B makes B, D, B, still within the limit of 3; Remove takes out both, leaving D.
        q.Enqueue("B");
        q.Remove("B");
        Assert.Equal(new[] { "D" }, q.currentList);
        var before = q.currentList;
        q.Remove("Z");
        Assert.Equal(new[] { "D" }, q.currentList);
        Assert.NotSame(before, q.currentList);
        q.Enqueue("E");
        q.Limit = 1;
        Assert.Equal(new[] { "E" }, q);
        Assert.Equal("E", q.Dequeue());
        Assert.Empty(q.currentList);
    }

    [Fact]
    public void FixedQueue_without_a_limit_refuses_an_item_and_keeps_what_it_holds()
    {
        var q = new FixedQueue<string>();
        Assert.Equal(-1, q.Limit);
        Assert.Throws<InvalidOperationException>(() => q.Enqueue("A"));
        var limited = new FixedQueue<string>(2);
        limited.Enqueue("A");
        // The field is written directly because setting Limit trims the queue, as the test above
        // shows, and A has to be in it when Enqueue refuses B. GetField looks the field up by
        // name, so renaming it breaks this test at run time.
        typeof(FixedQueue<string>).GetField("limit", AllFields)!.SetValue(limited, 0);
        Assert.Throws<InvalidOperationException>(() => limited.Enqueue("B"));
        Assert.Equal(new[] { "A" }, limited);
    }
}
