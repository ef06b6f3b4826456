using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Tests.Framework;

/// <summary>A fresh headless engine with its own data folder, for the localisation tests.</summary>
public abstract class LocalisationTestBase : IDisposable
{
    protected readonly HeadlessHost Host;
    readonly string dataDir;

    protected LocalisationTestBase()
    {
        dataDir = Directory.CreateTempSubdirectory("quorvel-l10n").FullName;
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, dataDir);
        Preferences.Reload();
        Log.Clear();
        Host = new HeadlessHost();
    }

    /// <summary>
    /// A Translate on a node of its own with the given table already parsed; the table also stands in for
    /// the "languages" asset, so the load at the first frame reads it again.
    /// </summary>
    protected Translate TranslateWith(string table)
    {
        Host.Loop.Assets.Register(Translate.TableAsset, new TextAsset(Translate.TableAsset, table));
        var t = new Node("Translate").AddComponent<Translate>();
        t.Parse(table);
        return t;
    }

    /// <summary>A Translate that loads the real table from the assets folder, as the game does.</summary>
    protected Translate LoadedTranslate()
    {
        var t = new Node("Translate").AddComponent<Translate>();
        Host.StepFrames(3);
        Assert.True(t.isInit);
        return t;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Preferences.Reload();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

/// <summary>A text label that counts the writes made to it.</summary>
public sealed class FakeLabel : Component, ITextLabel
{
    string value = "";
    public int Writes;

    public string text
    {
        get => value;
        set
        {
            this.value = value;
            Writes++;
        }
    }
}
