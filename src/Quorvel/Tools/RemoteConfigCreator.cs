using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using QK_Social;
using Quorvel.AI.Editor;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Tools;

/// <summary>
/// The remote-configuration viewer: reads title data (from a local title-data file, or from the game server),
/// shows one editable row per whole-number, text, boolean and decimal field of the remote configuration, and
/// exports the edited values as a title-data file into the tools' folder.
/// </summary>
public class RemoteConfigCreator : Component
{
    /// <summary>The remote configuration shown: the built-in defaults, filled from the title data read last.</summary>
    public DTOGameProgress.RemoteConfig remotes = new();

    /// <summary>Each shown field with its row, in the order the rows were made.</summary>
    public readonly List<KeyValuePair<FieldInfo, QuorvelPropertyDrawer>> drawers = new();

    /// <summary>Field name to value text, made at each export.</summary>
    public Dictionary<string, string> dict = new();

    /// <summary>Row builders (scene data): each makes a row under the node it is given.</summary>
    public Func<Node, QuorvelPropertyDrawer>? intDrawer, floatDrawer, boolDrawer, stringDrawer;

    /// <summary>Where the rows are placed.</summary>
    public Node? target;

    /// <summary>Shown while the server is asked.</summary>
    public Node? Loading;

    /// <summary>Where the tool says what it did.</summary>
    public Label? status;

    /// <summary>A local title-data file to read (empty: the file shipped with the game).</summary>
    public InputField? fileField;

    /// <summary>The game server's address.</summary>
    public InputField? serverField;

    /// <summary>The transport to the server (tests give their own).</summary>
    public HttpMessageHandler? handler;

    /// <summary>The server request under way, if any.</summary>
    internal Task? Pending { get; private set; }

    static readonly FieldInfo[] Fields = typeof(DTOGameProgress.RemoteConfig)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    protected override void Start()
    {
        Loading?.SetActive(false);
        ReadFile();
    }

    // Reading ----------------------------------------------------------------------------------------------------

    /// <summary>Reads the title-data file named in the file field, or the one shipped with the game.</summary>
    public void ReadFile()
    {
        var path = fileField?.text.Trim() ?? "";
        string? text;
        string source;
        if (path.Length == 0)
        {
            source = "the game's title-data file";
            text = EngineLoop.Current.Assets.Load<TextAsset>(TitleData.PackagedKey)?.text;
            if (text is null)
            {
                Failed($"{source} is missing");
                return;
            }
        }
        else
        {
            source = path;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Failed($"{path} could not be read ({ex.Message})");
                return;
            }
        }
        try
        {
            Apply(TitleData.Parse(text), source);
        }
        catch (FormatException ex)
        {
            Failed($"{source} is not title data ({ex.Message})");
        }
    }

    /// <summary>Asks the game server at the address in the server field for its title data; the answer is taken in a later frame.</summary>
    public void ReadServer()
    {
        if (TitleDataClient.ParseAddress(serverField?.text, out var problem) is not { } address)
        {
            Show(problem!);
            return;
        }
        if (Pending is { IsCompleted: false }) return;
        Loading?.SetActive(true);
        Show($"Asking {address} ...");
        var loop = EngineLoop.Current;
        var client = new TitleDataClient(address, handler);
        var id = TitleDataClient.CustomId();
        Pending = client.GetAsync(id).ContinueWith(t =>
        {
            client.Dispose();
            loop.MainThread.Post(() =>
            {
                if (IsDestroyed) return;
                if (t.IsCompletedSuccessfully) Apply(t.Result, address.ToString());
                else Failed(t.Exception?.GetBaseException().Message ?? "the request was cancelled");
            });
        }, TaskScheduler.Default);
    }

    /// <summary>Fills the configuration from the title data and shows its rows.</summary>
    public void Apply(IReadOnlyDictionary<string, string> data, string source)
    {
        Loading?.SetActive(false);
        remotes = new DTOGameProgress.RemoteConfig();
        string? note = null;
        if (data.Count > 0)
        {
            try
            {
                remotes.SetRemotes(data);
            }
            catch (FormatException ex)
            {
                Log.Error($"Title data from {source}: {ex.Message}");
                note = $" (stopped at a bad value: {ex.Message})";
            }
        }
        Populate();
        Show($"Read {data.Count} keys from {source}{note}");
    }

    void Failed(string error)
    {
        Log.Error("Got error getting titleData: " + error);
        Loading?.SetActive(false);
        Show("Got error getting titleData: " + error);
    }

    // Rows -------------------------------------------------------------------------------------------------------

    /// <summary>One row per whole-number, text, boolean and decimal field, in declaration order (made anew).</summary>
    public void Populate()
    {
        foreach (var (_, row) in drawers)
            if (!row.IsDestroyed) Node.Destroy(row.Node);
        drawers.Clear();
        if (target is null) return;
        foreach (var field in Fields)
        {
            var value = field.GetValue(remotes);
            var make = value switch { int => intDrawer, string => stringDrawer, bool => boolDrawer, float => floatDrawer, _ => null };
            if (make is null) continue;
            var row = make(target);
            if (value is bool on) row.Draw(field.Name, on);
            else row.Draw(field.Name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
            drawers.Add(new(field, row));
        }
    }

    // Export -----------------------------------------------------------------------------------------------------

    /// <summary>The title id the export is named after ("local" when no title id is set).</summary>
    public static string TitleId => SocialSecrets.PlayfabID.Length > 0 ? SocialSecrets.PlayfabID : "local";

    public static string ExportFileName => TitleId + "-title-data.json";

    /// <summary>
    /// Writes every row as title data (all values texts; booleans "True" or "False") into the tools' folder as
    /// "&lt;title id&gt;-title-data.json" and says where. A number row that does not read stops the export before
    /// anything is written. The path written, or null.
    /// </summary>
    public string? Save()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (field, row) in drawers)
        {
            try
            {
                values[field.Name] = field.FieldType == typeof(int) ? row.GetInt().ToString(CultureInfo.InvariantCulture)
                    : field.FieldType == typeof(float) ? row.GetFloat().ToString(CultureInfo.InvariantCulture)
                    : field.FieldType == typeof(bool) ? (row.GetBool() ? "True" : "False")
                    : row.GetString();
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                Log.Error($"Export stopped: {field.Name} is '{row.GetString()}', not a value of its kind ({ex.Message})");
                Show($"Nothing exported: {field.Name} is not a {(field.FieldType == typeof(int) ? "whole number" : "number")}");
                return null;
            }
        }
        dict = values;
        if (EditorFiles.NameProblem(Path.GetFileNameWithoutExtension(ExportFileName)) is { } problem)
        {
            Show($"Nothing exported: the title id gives no file name ({problem})");
            return null;
        }
        var path = EditorFiles.Write(EditorFiles.Folder, ExportFileName, JsonConvert.SerializeObject(dict, Formatting.Indented));
        if (path is null)
        {
            Show("Nothing exported: the file could not be written (see the log)");
            return null;
        }
        Log.Info("Title data exported to " + path);
        Show("Exported to " + path);
        return path;
    }

    void Show(string message)
    {
        if (status is not null) status.text = message;
    }
}
