using Quorvel.Engine;

namespace Quorvel.Framework;

/// <summary>
/// Owner of the player's persistent state. Loads it from the device when the global object is made; every
/// change is written back through <see cref="SetData"/>. A saved text that cannot be read is kept aside, never
/// overwritten, before a fresh state takes its place.
/// </summary>
public class GameProgress : Component
{
    public const string PrefsKey = "progress";
    /// <summary>Used when an unreadable text cannot be written to a file of its own.</summary>
    public const string UnreadableKey = "progress.unreadable";
    public const string SaveFolder = "DataSave";
    public const string SaveFileName = "mySave.sav";

    /// <summary>Test for a save in the save file instead of the preferences.</summary>
    public bool isFileSave;
    public DTOGameProgress myProgress = new();
    /// <summary>The state was read from a save in this run.</summary>
    public bool dataLoaded;

    protected override void Awake() => LoadAtStart();

    void LoadAtStart()
    {
        try
        {
            DataPaths.RemoveStaleTemporaries(Path.Combine(DataPaths.DataDirectory, SaveFolder, SaveFileName));
            if (!HasSaveGame()) CreateDefaultDTO();
            else if (GetDataPlayerPref()) dataLoaded = true;
            else CreateDefaultDTO();
        }
        catch (Exception ex)
        {
            Log.Error("Saved progress could not be loaded; a fresh state is used", ex);
            try
            {
                if (Preferences.HasKey(PrefsKey)) KeepUnreadable(Preferences.GetString(PrefsKey), "preferences", ex.Message);
            }
            catch (Exception keep)
            {
                Log.Error("The unreadable saved progress could not be kept aside", keep);
            }
            CreateDefaultDTO();
        }
    }

    // Writing ------------------------------------------------------------------------------------------------

    public void SetData()
    {
        myProgress.data ??= new DTOGameProgress.SaveData();
        SetDataPlayerPref();
    }

    public void SetDataPlayerPref()
    {
        Preferences.SetString(PrefsKey, SaveFormat.Write(myProgress));
        Preferences.Save();
    }

    public void SetDataToFile() => DataPaths.WriteAtomically(CheckPath(), SaveFormat.Write(myProgress));

    // Reading ------------------------------------------------------------------------------------------------

    /// <summary>Reads the device state again; an unreadable one is kept aside and logged, and the state in memory stays.</summary>
    public void GetData()
    {
        if (GetDataPlayerPref()) dataLoaded = true;
    }

    /// <summary>Reads "progress" into <see cref="myProgress"/> with the repairs; false (kept aside, logged) when unreadable.</summary>
    public bool GetDataPlayerPref() => Take(Preferences.GetString(PrefsKey), "preferences");

    public bool GetDataFromFile()
    {
        var path = CheckPath();
        return File.Exists(path) && Take(File.ReadAllText(path), "save file");
    }

    public bool HasSaveGame()
    {
        if (!isFileSave) return Preferences.HasKey(PrefsKey);
        if (!ExistFile(CheckPath())) return false;
        if (dataLoaded) return true;
        if (!GetDataFromFile()) return false;
        dataLoaded = true;
        return true;
    }

    public void CreateDefaultDTO() => myProgress = new DTOGameProgress();

    /// <summary>The save file's path; makes its folder when missing.</summary>
    public string CheckPath()
    {
        var dir = Path.Combine(DataPaths.DataDirectory, SaveFolder);
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, SaveFileName);
    }

    /// <summary>Whether the save file exists (the argument is not consulted).</summary>
    public bool ExistFile(string path) => File.Exists(CheckPath());

    public void DeleteFile() { }

    public void FakeInit() { }

    bool Take(string text, string source)
    {
        var result = SaveFormat.Read(text);
        if (result.State is null)
        {
            KeepUnreadable(text, source, result.Problem!);
            return false;
        }
        foreach (var repair in result.Repairs) Log.Warning($"Saved progress ({source}): {repair}; repaired");
        myProgress = result.State;
        return true;
    }

    /// <summary>Keeps an unreadable saved text in a file of its own beside the preferences.</summary>
    static void KeepUnreadable(string text, string source, string problem)
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Error($"Saved progress ({source}) is unreadable: {problem}");
            return;
        }
        try
        {
            var file = Path.GetFileName(DataPaths.KeepCopy(DataPaths.DataDirectory, $"progress.unreadable-{Clock.UtcNow:yyyyMMdd-HHmmss-fff}", ".txt", text));
            Log.Error($"Saved progress ({source}) is unreadable: {problem}; the text was kept as {file}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Preferences.SetString(UnreadableKey, text);
            Log.Error($"Saved progress ({source}) is unreadable: {problem}; the text was kept under the key {UnreadableKey} ({ex.Message})");
        }
    }
}
