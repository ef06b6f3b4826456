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

    /// <summary>
    /// Keeps a copy of <paramref name="content"/> as "<paramref name="stem"/><paramref name="extension"/>" in the
    /// folder, or as stem-2, stem-3 ... when that name is taken: a kept copy is never overwritten. The path written.
    /// </summary>
    public static string KeepCopy(string directory, string stem, string extension, string content)
    {
        Directory.CreateDirectory(directory);
        var temp = Path.Combine(directory, $".{stem}{extension}.{Environment.ProcessId}.tmp");
        File.WriteAllText(temp, content, new System.Text.UTF8Encoding(false));
        try
        {
            for (int n = 1; ; n++)
            {
                var path = Path.Combine(directory, n == 1 ? stem + extension : $"{stem}-{n}{extension}");
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(temp, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Taken in the meantime: the next name.
                }
            }
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// Removes the temporary files that <see cref="WriteAtomically"/> left beside <paramref name="path"/> when a
    /// process was killed mid-write: those of this process and of processes no longer running.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return;
        var prefix = $".{Path.GetFileName(full)}.";
        foreach (var temp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
        {
            var pid = Path.GetFileName(temp)[prefix.Length..^".tmp".Length];
            if (!int.TryParse(pid, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)) continue;
            if (id != Environment.ProcessId && IsRunning(id)) continue;
            try
            {
                File.Delete(temp);
                Log.Warning($"Removed {Path.GetFileName(temp)}, left by an interrupted write");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove {Path.GetFileName(temp)}, left by an interrupted write ({ex.Message})");
            }
        }
    }

    static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
