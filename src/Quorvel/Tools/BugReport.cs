using System.Collections;
using System.Globalization;
using System.Text;
using QK_events;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;

namespace Quorvel.Tools;

/// <summary>A bug report: when and where it was made, the developer's description and the game's confirmed moves.</summary>
public sealed class BugReport
{
    public const string FolderName = "bug-reports";

    public DateTime time;
    public string scene = "";
    public string description = "";

    /// <summary>The confirmed moves of the game on screen, in order, as their text; empty outside a game.</summary>
    public List<string> moves = new();

    /// <summary>A report of this moment: the moves of the board controller when one exists.</summary>
    public static BugReport Capture()
    {
        var report = new BugReport
        {
            time = Clock.Now,
            scene = EngineLoop.Current.Scenes.LoadedScenes.Count > 0 ? EngineLoop.Current.Scenes.ActiveScene.Name : "",
        };
        if (Node.FindObjectOfType<BoardController>() is { } board)
            foreach (var m in board.moves) report.moves.Add(m.ToString());
        return report;
    }

    public string ToText()
    {
        var text = new StringBuilder();
        text.Append("Quorvel bug report\n");
        text.Append("Time: ").Append(time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("Scene: ").Append(scene).Append('\n');
        text.Append("Description:\n").Append(description.Length > 0 ? description : "(none)").Append("\n\n");
        text.Append("Moves (").Append(moves.Count.ToString(CultureInfo.InvariantCulture)).Append("):\n");
        for (int i = 0; i < moves.Count; i++)
            text.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(". ").Append(moves[i]).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes the report into the reports folder under the user's data folder (never over another); the path.</summary>
    public string Write()
    {
        var folder = Path.Combine(DataPaths.DataDirectory, FolderName);
        var stem = "report-" + time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        return DataPaths.KeepCopy(folder, stem, ".txt", ToText());
    }
}

/// <summary>
/// The bug-report key of a developer run: it opens the report overlay over whatever is on screen. The overlay
/// pauses the game's clock and the game (<see cref="GamePauseEvent"/>); resuming, closing, or the end of the
/// message after a report was written lets it go on (<see cref="GameUnpauseEvent"/>).
/// </summary>
public sealed class BugReportHooks : Component
{
    public const string ObjectName = "[Bug Report]";

    public Key key = Key.F8;

    /// <summary>Builds the overlay (scene data).</summary>
    public Func<Node?, BugReportOverlay>? overlay;

    BugReportOverlay? open;

    public bool IsOpen => open is { IsDestroyed: false };

    /// <summary>Installs the hooks for the rest of the run.</summary>
    public static BugReportHooks Install(Func<Node?, BugReportOverlay> overlay)
    {
        var node = new Node(ObjectName);
        Node.DontDestroyOnLoad(node);
        return node.AddComponent(new BugReportHooks { overlay = overlay });
    }

    protected override void Update()
    {
        if (!IsOpen && EngineLoop.Current.Input.GetKeyDown(key)) Open();
    }

    /// <summary>Opens the overlay with a report of this moment.</summary>
    public BugReportOverlay? Open()
    {
        if (IsOpen) return open;
        if (overlay is null) return null;
        open = overlay(Node);
        open.Begin(BugReport.Capture());
        return open;
    }
}

/// <summary>The report overlay: a description, the pause switch, and the buttons that write the report or close it.</summary>
public sealed class BugReportOverlay : Component
{
    /// <summary>Seconds (real time) the "saved" message stays.</summary>
    public const float MessageSeconds = 3f;

    public InputField? description;
    public ToggleElement? pauseToggle;
    /// <summary>The form, hidden while the message shows.</summary>
    public Node? form;
    public Node? message;
    public Label? messageText;

    public BugReport? report;

    /// <summary>The path of the report written, once it is.</summary>
    public string? written;

    bool closing;

    /// <summary>Shows the form for the report and pauses the game.</summary>
    public void Begin(BugReport r)
    {
        report = r;
        message?.SetActive(false);
        form?.SetActive(true);
        pauseToggle?.onValueChanged.AddListener(SetPaused);
        if (pauseToggle is { IsOn: true }) SetPaused(true);
        else pauseToggle?.SetValue(true);
    }

    /// <summary>The pause switch: the game's clock stops (and the game pauses) or runs again.</summary>
    public void SetPaused(bool paused)
    {
        if (closing) return;
        Time.timeScale = paused ? 0f : 1f;
        if (paused) this.RaiseEvent<GamePauseEvent>();
        else this.RaiseEvent<GameUnpauseEvent>();
    }

    /// <summary>Writes the report, then shows where for a moment; the game goes on when the message is gone.</summary>
    public void Send()
    {
        if (report is null || written is not null) return;
        report.description = description?.text ?? "";
        try
        {
            written = report.Write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("The bug report could not be written", ex);
            if (messageText is not null) messageText.text = "The report could not be written (see the log)";
            message?.SetActive(true);
            return;
        }
        Log.Info("Bug report written to " + written);
        form?.SetActive(false);
        if (messageText is not null) messageText.text = "Report saved to " + written;
        message?.SetActive(true);
        StartCoroutine(HideMessage());
    }

    IEnumerator HideMessage()
    {
        yield return new WaitForSecondsRealtime(MessageSeconds);
        message?.SetActive(false);
        Finish();
    }

    /// <summary>Closes the overlay; the game goes on.</summary>
    public void Close() => Finish();

    void Finish()
    {
        if (closing) return;
        closing = true;
        Time.timeScale = 1f;
        this.RaiseEvent<GameUnpauseEvent>();
        Node.Destroy(Node);
    }
}
