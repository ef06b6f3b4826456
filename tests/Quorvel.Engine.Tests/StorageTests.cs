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

    [Fact]
    public void A_malformed_file_is_moved_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(Preferences.FilePath, "{ not json");
        Preferences.Reload();
        Assert.False(Preferences.HasKey("k"));
        Assert.True(Log.Contains("unreadable", LogLevel.Error));
        var aside = Directory.GetFiles(DataDir, Preferences.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{ not json", File.ReadAllText(aside[0]));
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
