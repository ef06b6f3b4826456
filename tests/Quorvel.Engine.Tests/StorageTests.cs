/*
 * Covers what the engine keeps on disk: the preferences file and assets loaded by key. The
 * preference tests write values or raw file text into the test's data folder, call Reload to read
 * the file again, then check the values, the log and the files lying beside it. Unreadable content
 * is set aside as a copy with a .corrupt- name, while entries that still parse stay usable. The
 * last test covers the asset loader, whose answers arrive through callbacks, either at once or in
 * a later frame.
 */
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

public class StorageTests : EngineTest
{
    [Fact]
    public void Preferences_survive_a_restart()
    {
        Preferences.SetString("name", "Ana");
        Preferences.SetInt("coins", 1200);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.SetInt("gone", 1);
        // Deleted before the save, so the check after the reload shows that the key did not reach
        // the file.
        Preferences.DeleteKey("gone");
        Preferences.Save();

        Preferences.Reload();
        Assert.Equal("Ana", Preferences.GetString("name"));
        Assert.Equal(1200, Preferences.GetInt("coins"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(7, Preferences.GetInt("name", 7)); // another type reads as the default
    }

    [Fact]
    public void A_torn_write_leaves_the_previous_file_intact()
    {
        Preferences.SetString("k", "first");
        Preferences.Save();
        // A crash after the temporary file was started but before the rename.
        File.WriteAllText(Path.Combine(DataDir, "." + Preferences.FileName + ".999.tmp"), "{\"k\": {\"s\": \"sec");
        Preferences.Reload();
        Assert.Equal("first", Preferences.GetString("k"));
    }

    /// <summary>
    /// Lists the copies of unreadable files; the wildcard stands for whatever suffix keeps their
    /// names apart.
    /// </summary>
    string[] SetAside() => Directory.GetFiles(DataDir, Preferences.FileName + ".corrupt-*");

    /// <summary>
    /// Three entries without the outer braces, so that a case can put broken entries before or
    /// after them. Each value sits under a letter for its type: s for text, i for int, f for float.
    /// </summary>
    const string Good = "\"name\": {\"s\": \"Ana\"}, \"coins\": {\"i\": 1200}, \"volume\": {\"f\": 0.25}";

    /// <summary>
    /// The numeric cases are well-formed but out of range: 4294967296 is 2 to the power 32, too big
    /// for an int, and -1e39 lies beyond the float limit of about 3.4e38. An entry also fails when
    /// it has no type letter (5), is empty, or holds a fraction under i (1.5).
    /// </summary>
    [Theory]
    // file, the entries that cannot be read (null: the whole file)
    [InlineData("{ not json", null)]
    [InlineData("[1, 2]", null)]
    [InlineData("{" + Good + ", \"big\": {\"i\": 4294967296}}", "big")]
    [InlineData("{" + Good + ", \"huge\": {\"i\": 100000000000000000000000}}", "huge")]
    [InlineData("{" + Good + ", \"far\": {\"f\": 1e400}, \"near\": {\"f\": -1e39}}", "far,near")]
    [InlineData("{" + Good + ", \"nan\": {\"f\": NaN}, \"inf\": {\"f\": Infinity}, \"minus\": {\"f\": -Infinity}}", "nan,inf,minus")]
    [InlineData("{\"bare\": 5, " + Good + ", \"empty\": {}, \"half\": {\"i\": 1.5}}", "bare,empty,half")]
    public void Every_entry_that_reads_is_kept_and_a_copy_of_the_file_is_set_aside(string text, string? bad)
    {
        File.WriteAllText(Preferences.FilePath, text);
        Preferences.Reload();

        if (bad is null) Assert.False(Preferences.HasKey("name"));
        else
        {
            Assert.Equal("Ana", Preferences.GetString("name"));
            Assert.Equal(1200, Preferences.GetInt("coins"));
            Assert.Equal(0.25f, Preferences.GetFloat("volume"));
            foreach (var key in bad.Split(','))
            {
                Assert.False(Preferences.HasKey(key), key);
                Assert.True(Log.Contains($"'{key}'", LogLevel.Error), key);
            }
        }
        // Assert.Single returns the one element it finds, so this checks both that there is
        // exactly one copy and that its text equals the broken file.
        Assert.Equal(text, File.ReadAllText(Assert.Single(SetAside())));
        Assert.Contains(Log.Errors, e => e.Message.Contains("kept as " + Preferences.FileName + ".corrupt-"));

        // The readable entries replace the file at the next write; the copy stays.
        Preferences.Save();
        // Were the broken entries still in the saved file, this reload would set a second copy
        // aside and the Single below would fail.
        Preferences.Reload();
        Assert.Equal(bad is null ? "" : "Ana", Preferences.GetString("name"));
        Assert.Equal(text, File.ReadAllText(Assert.Single(SetAside())));
    }

    [Fact]
    public void Two_unreadable_files_within_one_second_are_both_kept()
    {
        var now = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Local);
        // With the clock frozen, both copies are made at the same second, so a name built from the
        // time alone would let the second overwrite the first.
        Clock.Set(() => now);
        foreach (var text in new[] { "{ first", "{ second" })
        {
            File.WriteAllText(Preferences.FilePath, text);
            Preferences.Reload();
            Assert.False(Preferences.HasKey("k"));
        }
        // Sorted because a directory listing promises no order.
        Assert.Equal(new[] { "{ first", "{ second" }, SetAside().Select(File.ReadAllText).Order());
    }

    [Fact]
    public void Temporary_files_left_by_killed_writes_are_removed_at_the_next_start()
    {
        Preferences.SetString("k", "first");
        Preferences.Save();
        string Temp(int pid) => Path.Combine(DataDir, $".{Preferences.FileName}.{pid}.tmp");
        // Left by a process that is gone, by an earlier run under this process id, and one being written by a running process.
        foreach (var pid in new[] { int.MaxValue, Environment.ProcessId, 1 })
            File.WriteAllText(Temp(pid), "{\"k\": {\"s\": \"sec");

        // The process id in the file name decides: the files of a dead process and of this process
        // go, that of a running one stays.
        Preferences.Reload();
        Assert.Equal("first", Preferences.GetString("k"));
        Assert.False(File.Exists(Temp(int.MaxValue)));
        Assert.False(File.Exists(Temp(Environment.ProcessId)));
        Assert.True(File.Exists(Temp(1)));
        Assert.Empty(SetAside());
    }

    [Fact]
    public void Asset_loader_answers_null_for_empty_and_missing_keys()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-assets").FullName;
        File.WriteAllText(Path.Combine(dir, "o_p.json"), "{}");
        Application.assetsPath = dir;

        bool emptyAnswered = false;
        Host.Loop.Assets.LoadAsync<TextAsset>("", a => { emptyAnswered = true; Assert.Null(a); });
        Assert.True(emptyAnswered); // at once

        TextAsset? found = null;
        bool missingAnswered = false;
        // The key carries no extension, yet it finds o_p.json.
        Host.Loop.Assets.LoadAsync<TextAsset>("o_p", a => found = a);
        Host.Loop.Assets.LoadAsync<TextAsset>("nothing", a => { missingAnswered = true; Assert.Null(a); });
        Host.Loop.Assets.LoadAsync<TextAsset>("../o_p", a => Assert.Null(a));
        Assert.Null(found); // answers come in the next frame
        Host.Step();
        Assert.Equal("{}", found!.text);
        Assert.True(missingAnswered);
        Assert.True(Log.Contains("'nothing' not found", LogLevel.Error));
    }
}
