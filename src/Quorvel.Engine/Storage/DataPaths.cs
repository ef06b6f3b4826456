namespace Quorvel.Engine;

/// <summary>Where the game keeps the player's files.</summary>
public static class DataPaths
{
    public const string OverrideVariable = "QUORVEL_DATA_DIR";

    /// <summary>The data folder: <c>QUORVEL_DATA_DIR</c> when set, else "Quorvel" under the user's data folder.</summary>
    public static string DataDirectory
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable(OverrideVariable);
            if (string.IsNullOrWhiteSpace(dir))
                dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Quorvel");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Writes a file so that a crash mid-write leaves the previous content intact.</summary>
    public static void WriteAtomically(string path, string content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(content);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
