/*
 * Covers two developer tools: the viewer that shows, edits and exports the remote configuration,
 * and the bug-report overlay opened with F8. The viewer tests supply title data from a packaged
 * asset, an exported file or a stubbed HTTP server, and then read the rows in drawers. The
 * bug-report tests install the hooks, press the key and watch the time scale and the pause events,
 * because opening the overlay stops the game and closing it must let the game go on. Files written
 * by the tools are looked for under the test's data folder.
 */
using System.Net;
using System.Net.Http.Json;
using Newtonsoft.Json.Linq;
using QK_events;
using Quorvel.AI.Editor;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Online.Contracts;
using Quorvel.Scenes;
using Quorvel.Tests.Core;
using Quorvel.Tools;

namespace Quorvel.Tests.Editor;

public class RemoteConfigViewerTests : ViewTest
{
    /// <summary>The game server's two calls the viewer makes, answered from a table; every request is kept.</summary>
    sealed class StubServer : HttpMessageHandler
    {
        /// <summary>
        /// Kept in order of arrival, which the server test relies on when it reads by index: 0 is
        /// the login, 1 the title data, and 2 the login of the second read.
        /// </summary>
        public readonly List<(HttpMethod method, string path, string? bearer, string body)> Requests = new();
        /// <summary>
        /// Affects the title-data answer alone, so a test can let the login succeed and the request
        /// after it fail.
        /// </summary>
        public HttpStatusCode TitleDataStatus = HttpStatusCode.OK;
        public Dictionary<string, string> Data = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            // The body is read while the request is being handled, since its content may be
            // disposed once the call returns. A request without content is recorded with an empty
            // string.
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancel);
            Requests.Add((request.Method, request.RequestUri!.AbsolutePath, request.Headers.Authorization?.Parameter, body));
            if (request.RequestUri.AbsolutePath == Routes.Login)
                return Json(new LoginResponse("1234567890ABCDEF", "ABCDEF1234567890", false, "token-1",
                    new PlayerProfile("1234567890ABCDEF", "", "", null, new Dictionary<string, int>()), new Dictionary<string, string>()));
            // Title data is given out for the token that the login answer carries. Without it the
            // request falls through to Unauthorized, so the viewer has to log in first and pass
            // the token on.
            if (request.RequestUri.AbsolutePath == Routes.TitleData && request.Headers.Authorization?.Parameter == "token-1")
                return TitleDataStatus == HttpStatusCode.OK ? Json(new TitleDataResponse(Data)) : new HttpResponseMessage(TitleDataStatus);
            return new HttpResponseMessage(HttpStatusCode.Unauthorized);
        }

        /// <summary>
        /// Uses the contract's own JSON options, so that the answers have the form its types are
        /// read with.
        /// </summary>
        static HttpResponseMessage Json<T>(T value) => new(HttpStatusCode.OK) { Content = JsonContent.Create(value, options: ContractJson.Options) };
    }

    RemoteConfigCreator Open(string? titleData = null)
    {
        // Title data has to be registered before the tools scene opens, because the viewer reads
        // it while starting. With null the assets stay as the host set them up.
        if (titleData is not null) Host.Loop.Assets.Register(TitleData.PackagedKey, new TextAsset(TitleData.PackagedKey, titleData));
        DeveloperScenes.Tools(Host.Loop, MenuFamily.Desktop);
        RemoteConfigCreator? tool = null;
        // The viewer counts as ready once it has at least one row. The wait is bounded, so a
        // viewer that draws none fails here instead of hanging.
        Assert.True(Host.StepUntil(() => (tool = Node.FindObjectOfType<RemoteConfigCreator>()) is { drawers.Count: > 0 }, 100, Dt));
        return tool!;
    }

    /// <summary>
    /// Single() throws when the field has no row or more than one, so a renamed configuration field
    /// is noticed here.
    /// </summary>
    static QuorvelPropertyDrawer Row(RemoteConfigCreator tool, string field) => tool.drawers.Single(d => d.Key.Name == field).Value;

    /// <summary>
    /// Keeps the order in which reflection returns the fields, and the tests expect the rows and
    /// the exported properties in that same order. Fields of other types are left out, such as the
    /// price list ECO_SinglePlayerPrices_New.
    /// </summary>
    static readonly string[] SimpleFields = typeof(DTOGameProgress.RemoteConfig).GetFields()
        .Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(string) || f.FieldType == typeof(bool) || f.FieldType == typeof(float))
        .Select(f => f.Name).ToArray();

    [Fact]
    public void Title_data_without_any_key_shows_every_simple_field_with_its_built_in_default()
    {
        // An empty JSON object is valid input. It counts as 0 keys, and the rows show the
        // configuration's own defaults, such as 0 for a number and empty text for a string.
        var tool = Open("{}");
        Assert.Equal(SimpleFields, tool.drawers.Select(d => d.Key.Name));
        Assert.Equal("0", Row(tool, "PLA_MatchCost").GetString());
        Assert.Equal("", Row(tool, "ECO_FreeSkin").GetString());
        Assert.Equal("Read 0 keys from the game's title-data file", tool.status!.text);
    }

    [Fact]
    public void The_export_holds_every_field_as_text_in_the_tools_folder_and_reads_back_as_title_data()
    {
        var tool = Open();
        Assert.Equal("10", Row(tool, "ADS_MultiplayerPaidGames").GetString());
        Row(tool, "PLA_MatchCost").field!.text = "7";
        Row(tool, "ECO_FreeSkin").field!.text = "Marble_3";

        var path = tool.Save()!;
        Assert.Equal(Path.Combine(DataDir, EditorFiles.FolderName, "local-title-data.json"), path);
        Assert.Equal("Exported to " + path, tool.status!.text);
        var text = File.ReadAllText(path);
        // A line break shows that the JSON is spread over several lines.
        Assert.Contains("\n", text);
        var exported = JObject.Parse(text);
        Assert.Equal(SimpleFields, exported.Properties().Select(p => p.Name));
        // Numbers are exported as strings too, so 7 becomes "7". That matches title data, which
        // the stub server also holds as a table from string to string.
        Assert.All(exported.Properties(), p => Assert.Equal(JTokenType.String, p.Value.Type));
        Assert.Equal("7", (string)exported["PLA_MatchCost"]!);
        Assert.Equal("Marble_3", (string)exported["ECO_FreeSkin"]!);

        // Feeding the export back closes the circle: the 7 typed as text must come out as a number
        // in remotes and as text in the redrawn row.
        tool.fileField!.text = path;
        tool.ReadFile();
        Host.StepFrames(2, Dt);
        Assert.Equal(7, tool.remotes.PLA_MatchCost);
        Assert.Equal("7", Row(tool, "PLA_MatchCost").GetString());
    }

    [Fact]
    public void A_number_row_that_does_not_read_stops_the_export_before_anything_is_written()
    {
        var tool = Open();
        // A lone minus sign is the start of a negative number but does not parse as one. Save then
        // returns null, names the field in the log and leaves no file behind.
        Row(tool, "PLA_MatchWin").field!.text = "-";
        Assert.Null(tool.Save());
        Assert.False(File.Exists(Path.Combine(DataDir, EditorFiles.FolderName, RemoteConfigCreator.ExportFileName)));
        Assert.Contains(Log.Errors, e => e.Message.Contains("Export stopped: PLA_MatchWin"));
    }

    [Fact]
    public async Task The_server_s_title_data_is_read_after_a_login_under_the_tools_own_id_with_the_session_token()
    {
        var server = new StubServer { Data = new() { ["PLA_MatchCost"] = "25", ["ECO_FreeSkin"] = "Board_2" } };
        var tool = Open();
        // The stub must be in place before ReadServer runs; it answers the requests itself, so
        // nothing has to listen at the address below.
        tool.handler = server;
        tool.serverField!.text = "http://127.0.0.1:5080";
        tool.ReadServer();
        // ReadServer returns while its requests are still running, and Pending is that work. The
        // time limit turns a hang into a failure, and the two frames afterwards let the rows take
        // the new values.
        await tool.Pending!.WaitAsync(TimeSpan.FromSeconds(10));
        Host.StepFrames(2, Dt);
        Assert.Equal("25", Row(tool, "PLA_MatchCost").GetString());
        Assert.Equal("Board_2", Row(tool, "ECO_FreeSkin").GetString());
        Assert.False(tool.Loading!.ActiveSelf);

        // The id is stored in the preferences, which is how the second read further down can log
        // in with the same one.
        var id = Preferences.GetString(TitleDataClient.CustomIdKey);
        Assert.StartsWith("devtools-", id);
        Assert.Equal((HttpMethod.Post, Routes.Login), (server.Requests[0].method, server.Requests[0].path));
        Assert.Equal(id, (string)JObject.Parse(server.Requests[0].body)["customId"]!);
        Assert.Equal((HttpMethod.Get, Routes.TitleData, "token-1"), (server.Requests[1].method, server.Requests[1].path, server.Requests[1].bearer));

        // A failed request leaves the rows as they were, with the error in the log; the same id logs in again.
        server.TitleDataStatus = HttpStatusCode.ServiceUnavailable;
        tool.ReadServer();
        await tool.Pending!.WaitAsync(TimeSpan.FromSeconds(10));
        Host.StepFrames(2, Dt);
        Assert.Contains(Log.Errors, e => e.Message.StartsWith("Got error getting titleData: ") && e.Message.Contains("503"));
        Assert.Equal("25", Row(tool, "PLA_MatchCost").GetString());
        Assert.Equal(id, (string)JObject.Parse(server.Requests[2].body)["customId"]!);

        // Another scheme is turned down before a request goes out: the count stays at four, two
        // from the first read and two from the one that failed.
        tool.serverField.text = "ftp://127.0.0.1";
        tool.ReadServer();
        Assert.Equal("The server address must be an http:// or https:// address", tool.status!.text);
        Assert.Equal(4, server.Requests.Count);
    }
}

public class BugReportTests : GameTest
{
    /// <summary>
    /// A test must set this from InstallBugReport before it calls OpenByKey, which reads it.
    /// </summary>
    BugReportHooks hooks = null!;

    BugReportOverlay OpenByKey()
    {
        // The key is handled as frames run, so the overlay is looked up after two of them.
        Host.PressKey(Key.F8);
        Host.StepFrames(2, Dt);
        Assert.True(hooks.IsOpen);
        return Node.FindObjectOfType<BugReportOverlay>()!;
    }

    [Fact]
    public void The_report_key_pauses_the_game_and_the_written_report_carries_its_moves_then_the_game_goes_on()
    {
        StartGame(PuzzleLoaderTestLayout());
        hooks = DeveloperScenes.InstallBugReport(MenuFamily.Touch);
        // Plays one move from (2, 3) to (3, 4) and completes it with DoNext. Bc.moves then has the
        // single entry that the report must print as move 1 from row 2, column 3 in direction NE.
        Bc.PieceSelected(C(2, 3));
        Bc.PieceSelected(C(3, 4));
        UntilPending();
        Bc.DoNext();
        Assert.Single(Bc.moves);
        var pauses = Listen<GamePauseEvent>();
        var unpauses = Listen<GameUnpauseEvent>();

        var overlay = OpenByKey();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, pauses.Count);
        Assert.True(Bc.pause);

        // The switch lets the game run and stops it again.
        overlay.pauseToggle!.ToogleValue();
        // The switch raises the same unpause event as closing the overlay does, which is why the
        // count ends at 2 and not 1.
        Assert.Equal((1f, 1), (Time.timeScale, unpauses.Count));
        Assert.False(Bc.pause);
        overlay.pauseToggle.ToogleValue();
        Assert.Equal(0f, Time.timeScale);

        overlay.description!.text = "The marble jumped";
        Assert.True(Host.ClickNode("Send"));
        Host.StepFrames(2, Dt);
        var path = overlay.written!;
        Assert.StartsWith(Path.Combine(DataDir, BugReport.FolderName), path);
        var text = File.ReadAllText(path);
        Assert.Contains("The marble jumped", text);
        Assert.Contains("Moves (1):\n1. [Move] [COORD] row: 2 col: 3\n [DIR] NE\n", text);
        Assert.Equal("Report saved to " + path, overlay.messageText!.text);

        // The message goes after its time (the clock stands still meanwhile), and the game goes on.
        Assert.Equal(1, unpauses.Count);
        // The time scale is 0 here, so the message can go away only if its timer runs on unscaled
        // time. The extra tenth of a second carries the clock past the limit.
        Host.StepSeconds(BugReportOverlay.MessageSeconds + 0.1f, Dt);
        Assert.False(hooks.IsOpen);
        Assert.Equal(2, unpauses.Count);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Bc.pause);
    }

    [Fact]
    public void A_report_outside_a_game_has_no_moves_and_closing_the_overlay_lets_the_game_go_on()
    {
        hooks = DeveloperScenes.InstallBugReport(MenuFamily.Desktop);
        Host.StepFrames(1, Dt);
        var unpauses = Listen<GameUnpauseEvent>();
        var overlay = OpenByKey();
        // Without a running game the report is still built, with an empty list of moves that its
        // text shows as "Moves (0):".
        Assert.Empty(overlay.report!.moves);
        Assert.Contains("Moves (0):", overlay.report.ToText());
        Assert.True(Host.ClickNode("Close"));
        Host.StepFrames(2, Dt);
        Assert.False(hooks.IsOpen);
        Assert.Equal(1, unpauses.Count);
        Assert.Equal(1f, Time.timeScale);
        // Closing without Send writes nothing, so not even the report folder is created.
        Assert.False(Directory.Exists(Path.Combine(DataDir, BugReport.FolderName)));
    }

    /// <summary>
    /// The first fallback puzzle gives a known position in which the move from (2, 3) to (3, 4) can
    /// be played.
    /// </summary>
    static Quorvel.Core.Tools.Puzzle PuzzleLoaderTestLayout() => PuzzleLoaderTest.Fallback().puzzles[0];
}
