using System.Text.RegularExpressions;
using Quorvel.Engine;

namespace Quorvel.AI.Editor;

/// <summary>
/// Where the developer tools keep their files: the folder "editor" under the user's data folder (never the
/// install folder), with the layout editor's own files in its "Data" folder. Names typed in the tools pass
/// <see cref="NameProblem"/> before anything is written, and every path is checked to stay inside the folder.
/// </summary>
public static class EditorFiles
{
    public const string FolderName = "editor";
    public const string DataFolderName = "Data";

    /// <summary>The layout list (a layout container, as the game's layout files).</summary>
    public const string Layouts = "c_p.pzl";
    /// <summary>One settings entry per layout.</summary>
    public const string Settings = "conf.ch";
    /// <summary>The named weight templates.</summary>
    public const string Templates = "temp.ai";

    /// <summary>The longest name the tools take.</summary>
    public const int MaxNameLength = 64;

    static readonly Regex NameForm = new("^[A-Za-z0-9_-]+$", RegexOptions.CultureInvariant);

    /// <summary>The tools' folder under the user's data folder (made when missing).</summary>
    public static string Folder
    {
        get
        {
            var dir = Path.Combine(DataPaths.DataDirectory, FolderName);
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>The layout editor's "Data" folder (made when missing).</summary>
    public static string DataFolder
    {
        get
        {
            var dir = Path.Combine(Folder, DataFolderName);
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>
    /// Why a typed name cannot be used, or null when it can: one to <see cref="MaxNameLength"/> characters, each an
    /// ASCII letter, a digit, '-' or '_'. Such a name is safe as a file name on every system and cannot name a path.
    /// </summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "Empty name";
        if (name.Length > MaxNameLength) return $"A name may be at most {MaxNameLength} characters long";
        if (!NameForm.IsMatch(name)) return "A name may hold only letters, digits, '-' and '_'";
        return null;
    }

    /// <summary>The path of a file in a folder of the tools; a file name that would lead out of it is refused.</summary>
    public static string PathIn(string folder, string fileName)
    {
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, fileName));
        if (Path.GetFileName(path) != fileName || !string.Equals(Path.GetDirectoryName(path), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' is not a file name of {root}", nameof(fileName));
        return path;
    }

    /// <summary>The text of a file of the "Data" folder, or null when there is none.</summary>
    public static string? ReadData(string fileName)
    {
        var path = PathIn(DataFolder, fileName);
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Editor file '{path}' could not be read", ex);
            return null;
        }
    }

    /// <summary>Rewrites a file of the "Data" folder whole (atomically). False (logged) when it could not be written.</summary>
    public static bool WriteData(string fileName, string text) => Write(DataFolder, fileName, text) is not null;

    /// <summary>Writes a file of a tools folder whole (atomically); its path, or null (logged) when it could not be written.</summary>
    public static string? Write(string folder, string fileName, string text)
    {
        var path = PathIn(folder, fileName);
        try
        {
            DataPaths.WriteAtomically(path, text);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Editor file '{path}' could not be written", ex);
            return null;
        }
    }

    /// <summary>
    /// Keeps an unreadable file of the "Data" folder aside (beside it, under a new name), so that the next save,
    /// which rewrites the file whole, loses nothing of it.
    /// </summary>
    public static void KeepAside(string fileName, string text)
    {
        try
        {
            var kept = DataPaths.KeepCopy(DataFolder, Path.GetFileNameWithoutExtension(fileName) + ".unreadable", Path.GetExtension(fileName), text);
            Log.Error($"Editor file '{fileName}' does not read; it is kept as '{kept}' and the editor starts without it");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Editor file '{fileName}' does not read and could not be kept aside", ex);
        }
    }
}
