/*
 * Runs one copy of the game without a window and lets a test steer it through text commands. A
 * background thread queues the lines from stdin; the main loop empties that queue, steps the host
 * by one frame and then gives Driver its own turn per frame. Driver.Run parses a line, Execute
 * does the work and the answer goes straight out. Much of that work ends later, so callbacks and
 * bus events leave traces in Driver's fields, which a later "state" command reports. Two flags
 * carry work from a command over to the frame in which the board is ready for it.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using QK_events;
using QK_Social;
using QK_Social.Hosted;
using QK_Social.QK_Multiplayer;
using QK_Social.QK_Store;
using Quorvel;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;

namespace Quorvel.OnlineClient;

/// <summary>
/// One headless copy of the game, started as the game starts with a backend address, driven by a test over
/// stdin and stdout: one JSON command a line in, one JSON answer a line out. Commands do what a player's screens
/// would (the screens themselves are not needed); "state" answers what the test checks. Frames run with a fixed
/// step, about as fast as the machine allows, so game time runs ahead of the clock.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 2 when no backend is given and 0 after a quit.
    /// </summary>
    public static int Main(string[] args)
    {
        string? backend = null;
        // Stops one short of the end so that args[i + 1] exists: a trailing "--backend" without a
        // value is passed over and leads to the usage message. With the option given twice, the
        // later value wins.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--backend") backend = args[i + 1];
        if (backend is null)
        {
            Console.Error.WriteLine("usage: Quorvel.OnlineClient --backend URL (commands on stdin)");
            return 2;
        }

        // The queue is what the two threads share. The reader just adds lines, and commands run on
        // the main thread between frames, so they don't cut into a step.
        var commands = new BlockingCollection<string>();
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line) commands.Add(line);
            // A closed stdin ends the copy the same way a command does, so it doesn't outlive a
            // test that has gone. The line has no id, so its answer carries -1.
            commands.Add("{\"op\":\"quit\"}");
        }) { IsBackground = true };
        // As a background thread, a reader still blocked in ReadLine doesn't keep the process
        // alive after a quit.
        reader.Start();

        using var host = new HeadlessHost();
        var driver = new Driver(host);
        // The preference, the backend and the tutorial flag are all set before Boot, so start-up
        // code finds them in place.
        Preferences.SetInt(IDFA.PreferenceKey, 1);
        HostedBackend.Configure(backend);
        // The copies play online games: their first run's tutorial game is taken as played.
        GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = true;
        GameScenes.Boot(host.Loop, MenuFamily.Touch);
        driver.Listen();

        // Waiting commands run before the step, so their effects are part of the next frame. A
        // quit doesn't cut the inner loop short: lines already queued behind it still run and are
        // answered.
        while (!driver.Quit)
        {
            while (commands.TryTake(out var line)) driver.Run(line);
            if (driver.Quit) break;
            // Each step is worth 1/60 s of game time whatever it costs. If work and sleep take 2
            // ms together, 60 steps advance the game by one second in 0.12 s, so a test should
            // poll "state" rather than count on clock time.
            host.Step(1f / 60f);
            // Comes after the step, so it sees the scene and board as that step left them.
            driver.Frame();
            Thread.Sleep(1);
        }
        GameGlobal.Instance.gameProgress.SetData();
        return 0;
    }
}

/// <summary>
/// Collects results that arrive after their command was answered. The lists and counts are not
/// cleared while the copy runs, so a test compares with an earlier "state" to see what is new.
/// </summary>
sealed class Driver(HeadlessHost host)
{
    /// <summary>
    /// Outcomes of callbacks and friend events in order of arrival, as a bare word such as "joined"
    /// or as a kind and an id, such as "gameMove:" plus the id.
    /// </summary>
    readonly List<string> notes = new();
    readonly Dictionary<string, int> events = new(StringComparer.Ordinal);
    readonly List<string> popups = new();
    readonly List<bool> connection = new();
    /// <summary>
    /// Set by "move" and cleared by Frame when it confirms that move.
    /// </summary>
    bool nextWhenPending;
    /// <summary>
    /// Set by "openFriendGame" before the match scene has loaded; it stays set until Frame finds a
    /// board that is built and in play.
    /// </summary>
    bool playNewestFriendMove;
    string sceneName = "";
    /// <summary>
    /// Frame calls since the active scene's name last changed, starting at 0. State uses it to hold
    /// back the name of a scene that has only just appeared.
    /// </summary>
    int sceneFrames;

    public bool Quit { get; private set; }

    /// <summary>
    /// These properties look their object up at each use instead of keeping it, so they follow
    /// scene loads and a replaced store. Board is null while no board exists, and Me is empty until
    /// there is a store with a client id.
    /// </summary>
    static SocialManager Social => SocialManager.Instance;
    static GlobalVariables Global => GameGlobal.Instance.global;
    static DTOGameProgress Progress => GameGlobal.Instance.gameProgress.myProgress;
    static BoardController? Board => Node.FindObjectOfType<BoardController>();
    static string Me => Social.currentStore?.StoreData.clientID ?? "";

    /// <summary>
    /// A missing key counts as 0, so the first event stores 1. An event that hasn't happened is
    /// absent from the answer, not listed as 0.
    /// </summary>
    void Count(string name) => events[name] = events.GetValueOrDefault(name) + 1;

    // Listeners are methods of this object, so the bus keeps them.
    void OnPopUp(string text) => popups.Add(text);
    void OnConnection(bool up) => connection.Add(up);
    void OnFriendRequest(Player p) => notes.Add("request:" + p.playerID);
    void OnAcceptedMe(string id) => notes.Add("acceptedMe:" + id);
    void OnDeclinedMe(string id) => notes.Add("declinedMe:" + id);
    void OnGameRequest(string id) => notes.Add("gameRequest:" + id);
    void OnGameMove(string id) => notes.Add("gameMove:" + id);
    void OnDisconnected() => Count(nameof(PlayerDisconnectedEvent));
    void OnReconnected() => Count(nameof(PlayerReconnected));
    // The player's own drop, and (from the match screen) the opponent's.
    void OnPopUpDisconnected(bool local) => Count(local ? nameof(OpenPopUpDisconnected) : nameof(OpenPopUpDisconnected) + ":opponent");
    void OnMenuPause() => Count(nameof(MenuPauseDisconnectionEvent));
    void OnGiveUp() => Count(nameof(FriendOponentGiveUp));
    void OnLeave() => Count(nameof(PlayerLeaveGameEvent));
    void OnRankings(List<Player> list, bool weekly) => Count(weekly ? "weeklyRanking" : "ranking");

    /// <summary>
    /// Main calls this once, after Boot, so what is recorded starts there. The type arguments after
    /// each event are its payload and have to match the handler's parameters.
    /// </summary>
    public void Listen()
    {
        this.RegisterListener<ShowPopUpOK, string>(OnPopUp);
        this.RegisterListener<ConnectionChangedEvent, bool>(OnConnection);
        this.RegisterListener<OnFriendRequestEnterEvent, Player>(OnFriendRequest);
        this.RegisterListener<OnFriendAcceptedMeEvent, string>(OnAcceptedMe);
        this.RegisterListener<OnFriendDeclinedMeEvent, string>(OnDeclinedMe);
        this.RegisterListener<OnFriendGameRequestEvent, string>(OnGameRequest);
        this.RegisterListener<OnFriendGameMoveEvent, string>(OnGameMove);
        this.RegisterListener<PlayerDisconnectedEvent>(OnDisconnected);
        this.RegisterListener<PlayerReconnected>(OnReconnected);
        this.RegisterListener<OpenPopUpDisconnected, bool>(OnPopUpDisconnected);
        this.RegisterListener<MenuPauseDisconnectionEvent>(OnMenuPause);
        this.RegisterListener<FriendOponentGiveUp>(OnGiveUp);
        this.RegisterListener<PlayerLeaveGameEvent>(OnLeave);
        this.RegisterListener<RankingsEnterEvent, List<Player>, bool>(OnRankings);
    }

    /// <summary>What the match screens would do each frame: confirm a move once it has played, play the friend's newest move.</summary>
    public void Frame()
    {
        var active = host.Loop.Scenes.ActiveScene.Name;
        // The counter restarts on a change of name, so loading a scene with the same name again
        // leaves it running.
        if (active != sceneName) (sceneName, sceneFrames) = (active, 0);
        else sceneFrames++;
        // Without a board both flags stay as they are and wait for a later frame.
        if (Board is not { } bc) return;
        // A move waits in lastMoves until DoNext confirms it. The flag is cleared first, so one
        // "move" command leads to one DoNext.
        if (nextWhenPending && bc.lastMoves.Value is not null)
        {
            nextWhenPending = false;
            bc.DoNext();
        }
        // The board must be built and its game running before a move can be played on it. The flag
        // is used up here even when there turns out to be no new move, so this is tried once per
        // opened game.
        if (playNewestFriendMove && bc.View is { IsBuilt: true } && !bc.isGameOver.Value)
        {
            playNewestFriendMove = false;
            if (Global.hasNewMove && bc.moves.Count > 0) bc.MoveFriendEnter(bc.moves[^1]);
        }
    }

    /// <summary>
    /// Echoes the command's id so that a test can pair answers with commands; a command without one
    /// is answered with -1.
    /// </summary>
    public void Run(string line)
    {
        JsonNode? command;
        try
        {
            command = JsonNode.Parse(line);
        }
        catch (JsonException)
        {
            Console.Out.WriteLine(JsonSerializer.Serialize(new { id = -1, ok = false, error = "not JSON" }));
            return;
        }
        int id = command?["id"]?.GetValue<int>() ?? -1;
        string op = command?["op"]?.GetValue<string>() ?? "";
        try
        {
            // The JSON text "null" parses to a null node. It then has an empty op, which falls
            // through to the unknown-command error before the node is read.
            object? value = Execute(op, command!);
            Console.Out.WriteLine(JsonSerializer.Serialize(new { id, ok = true, value }));
        }
        catch (Exception ex)
        {
            // A failed command becomes an answer and the copy keeps running. Leaving out "player",
            // for example, gives "ArgumentException: missing player".
            Console.Out.WriteLine(JsonSerializer.Serialize(new { id, ok = false, error = ex.GetType().Name + ": " + ex.Message }));
        }
        // The test waits for this line at the other end of a pipe, so it must not linger in a
        // buffer.
        Console.Out.Flush();
    }

    /// <summary>
    /// A key that is absent or JSON null is an error; an empty string passes.
    /// </summary>
    static string Text(JsonNode c, string name) => c[name]?.GetValue<string>() ?? throw new ArgumentException("missing " + name);

    /// <summary>
    /// The result becomes "value" in the answer. For commands that start something, ok means that
    /// it was started; whether it worked shows later in the notes, events or state.
    /// </summary>
    object? Execute(string op, JsonNode c)
    {
        var store = Social.currentStore;
        var multiplayer = Social.currentMultiplayer;
        switch (op)
        {
            case "state":
                return State();
            case "quit":
                Quit = true;
                return null;
            case "setName":
                Progress.data.userName = Text(c, "name");
                // The call is handed callbacks but no name, which is why the name goes into the
                // progress data first.
                store!.ChanegUserName(() => notes.Add("nameOk"), () => notes.Add("nameFailed"));
                return null;
            case "friend":
                string friend = Text(c, "player");
                switch (Text(c, "action"))
                {
                    case "request":
                        store!.UpdateFriendState(friend, IStore.FriendshipState.Pending, () => notes.Add("requested"), () => notes.Add("requestFailed"));
                        break;
                    case "accept":
                        // Accepting and removing go over the bus, so the game's own listeners do
                        // the work. Unlike "request", they leave no success or failure note from
                        // here.
                        this.RaiseEvent<OnFriendAcceptedEvent, string>(friend);
                        break;
                    case "remove":
                        this.RaiseEvent<OnFriendDeclinedEvent, string>(friend);
                        break;
                }
                return null;
            case "reloadFriends":
                store!.GetFriends(() => notes.Add("friendsLoaded"), () => notes.Add("friendsFailed"));
                return null;
            case "search":
                // The globals describe the wanted game and must be set before the search starts.
                // Joining only adds a note; the match scene is loaded by a separate "startOnline".
                Global.isOnline = true;
                Global.isRanked = c["ranked"]?.GetValue<bool>() ?? false;
                Global.gameMode = 1;
                Global.puzzleType = 0;
                Global.puzzleIndex = 0;
                Social.SearchGame(() => notes.Add("joined"), e => notes.Add("searchFailed:" + e));
                return null;
            case "startOnline":
                // An earlier game leaves its mode in the globals, so each mode flag is written
                // again before the scene loads. isRanked is left as "search" set it.
                Global.islocal = false;
                Global.isAI = false;
                Global.newAI = false;
                Global.isFriend = false;
                Global.isOnline = true;
                Global.myOnlinePlayer = c["seat"]!.GetValue<int>();
                Global.initialPlayer = 0;
                host.Loop.Scenes.LoadScene(GameScenes.GameScene);
                return null;
            case "move":
                // The move comes as hex, two digits a byte: "0A1F" gives the bytes 10 and 31. The
                // flag is set afterwards, so a move that throws leaves nothing to confirm.
                Board!.MoveEnter(Move.FromArray(Convert.FromHexString(Text(c, "move"))));
                nextWhenPending = true;
                return null;
            case "drop":
                ((PhotonMultiplayer)multiplayer!).Client.SimulateConnectionLoss();
                return null;
            case "endGame":
                // The end is sent before the game is left, while this copy still belongs to it.
                Social.SendEndGame();
                multiplayer!.LeaveGame();
                host.Loop.Scenes.LoadScene(GameScenes.MenuScene);
                return null;
            case "createFriendGame":
                string other = Text(c, "player");
                var name = FriendGameName.Make(Me, other, 1);
                multiplayer!.CreateAsyncGame(Me, other, name, () => notes.Add("gameCreated"), () => notes.Add("gameCreateFailed"));
                return null;
            case "openFriendGame":
                // Looked up before any global changes, so an unknown game id fails and leaves the
                // current mode alone.
                var game = Global.friendGames[Text(c, "game")];
                Global.islocal = false;
                Global.isAI = false;
                Global.newAI = false;
                Global.isOnline = false;
                Global.isRanked = false;
                Global.isFriend = true;
                Global.friendGameData = game;
                // Seats follow the game's record: Player1 has seat 0 and the other player seat 1,
                // so the two copies work out different seats without talking to each other.
                Global.myOnlinePlayer = game.Player1 == Me ? 0 : 1;
                Global.initialPlayer = 0;
                Global.puzzleType = 0;
                Global.puzzleIndex = 0;
                playNewestFriendMove = true;
                host.Loop.Scenes.LoadScene(GameScenes.GameScene);
                return null;
            case "giveUp":
                GiveUp();
                return null;
            case "tap":
                return host.ClickNode(Text(c, "node"));
            case "tapRow":
                return TapRow(Text(c, "list"), Text(c, "player"), Text(c, "control"));
            case "type":
                (Node.FindByName(Text(c, "node"))?.GetComponent<InputField>() ?? throw new ArgumentException("no field " + Text(c, "node"))).text = Text(c, "text");
                return null;
            case "leaderboards":
                store!.GetLeaderboard(true);
                store.GetWeeklyLeaderboard(true);
                return null;
            case "setRating":
                // Both ratings go into the sync data before the call, which itself is passed only
                // elo.
                Progress.syncData.elo = c["elo"]!.GetValue<int>();
                Progress.syncData.weeklyElo = c["weekly"]!.GetValue<int>();
                store!.SetLeaderboard(Progress.syncData.elo);
                return null;
            default:
                throw new ArgumentException("unknown command " + op);
        }
    }

    /// <summary>The give-up of a friend game, as the match screen does it: the notice, then the game is dropped.</summary>
    void GiveUp()
    {
        // The opponent is told first, while the game's data is still there. Only the copy of
        // Player1 deletes the groups, so the two sides don't both try.
        var game = Global.friendGameData;
        var other = game.Player1 == Me ? game.Player2! : game.Player1!;
        var connection = Social.currentMultiplayer!;
        connection.SendChatMessage(PrivateChatMessage.FriendGiveUp, other, true);
        if (game.Player1 == Me)
        {
            connection.DeleteGroup(game.ID!);
            connection.DeleteSharedGroup(game.ID!);
        }
        // Remembers the dropped game by name; TryAdd keeps an existing entry and doesn't throw on
        // a repeat. The list of games, in contrast, is keyed by id.
        Global.nonValids.TryAdd(game.name ?? "", game.ID ?? "");
        Global.friendGames.Remove(game.ID!);
        Global.isFriend = false;
        host.Loop.Scenes.LoadScene(GameScenes.MenuScene);
    }

    // The social panel, as a player uses it -------------------------------------------------------------------

    static MainMenuSocial_Mobile? Panel => Node.FindObjectOfType<MainMenuSocial_Mobile>(includeInactive: true);

    /// <summary>
    /// The names match the keys of SocialState, except "finished", which can be tapped but isn't
    /// reported there.
    /// </summary>
    static Transform? Holder(MainMenuSocial_Mobile panel, string list) => list switch
    {
        "friends" => panel.friendListContent,
        "requests" => panel.friendRequestContent,
        "opponents" => panel.oponentListContent,
        "games" => panel.friendMatchContent,
        "finished" => panel.finishedFriendMatchContent,
        _ => throw new ArgumentException("no list " + list),
    };

    /// <summary>
    /// Gives player ids in the order of the rows. Children that are no player row, or are about to
    /// be destroyed, are left out: two old rows on their way out beside two new ones give two ids.
    /// A row without a player gives an empty string.
    /// </summary>
    static string[] RowIds(Transform? holder) => holder is null ? Array.Empty<string>() : holder.Node.Children
        .Select(n => n.GetComponent<PlayerItemUI>()).Where(r => r is { IsDestroying: false }).Select(r => r!.playerRef?.playerID ?? "").ToArray();

    /// <summary>A tap on a control of the row of a player in one of the panel's lists.</summary>
    bool TapRow(string list, string player, string control)
    {
        // A missing panel or an unknown list name throws, so the command fails. A missing row, a
        // hidden control or one without a screen point gives false, which a test can simply try
        // again.
        var holder = Holder(Panel ?? throw new InvalidOperationException("no social panel"), list);
        var row = holder?.Node.GetComponentsInChildren<PlayerItemUI>().FirstOrDefault(r => r.playerRef?.playerID == player);
        var node = row?.Node.SelfAndDescendants().FirstOrDefault(n => n.Name == control && n.ActiveInHierarchy);
        if (node is null || host.ScreenPointOf(node) is not { } point) return false;
        host.Click(point);
        return true;
    }

    /// <summary>
    /// Null when there is no panel. "question" holds the pop-up's text only while it is shown with
    /// its Yes button active; for any other pop-up it is empty and "popUp" alone is true.
    /// </summary>
    static object? SocialState()
    {
        if (Panel is not { IsDestroyed: false } panel) return null;
        var popUps = Node.FindObjectOfType<PopUpMenu_parent>(includeInactive: true);
        return new
        {
            shown = panel.IsShown,
            friends = RowIds(panel.friendListContent),
            requests = RowIds(panel.friendRequestContent),
            opponents = RowIds(panel.oponentListContent),
            games = RowIds(panel.friendMatchContent),
            challenge = Node.FindObjectOfType<Social_FriendChallenge>(includeInactive: true)?.IsShown ?? false,
            question = popUps is { IsShown: true } && popUps.YesObj is { ActiveSelf: true } ? popUps.text?.text ?? "" : "",
            addFriendOpen = panel.inviteFriendPopup?.ActiveSelf ?? false,
            editing = panel.editFriendList,
            popUp = popUps?.IsShown ?? false,
        };
    }

    /// <summary>
    /// A null list becomes an empty array, so a test needn't tell "not loaded" from "none" by type.
    /// </summary>
    static object[] Ids(List<Player>? players) => (players ?? new List<Player>()).Select(p => (object)p.playerID).ToArray();

    /// <summary>
    /// May be asked at any time, even before a store, a connection or a board exists, so each
    /// missing part falls back to an empty value, zero, false or null.
    /// </summary>
    object State()
    {
        var store = Social.currentStore;
        var data = store?.StoreData ?? default;
        var multiplayer = Social.currentMultiplayer as PhotonMultiplayer;
        // The room is read only while the client is in one; otherwise the name is empty and the
        // player count 0.
        var room = multiplayer?.Client.InRoom == true ? multiplayer.Client.CurrentRoom : null;
        var bc = Board;
        var sync = Progress.syncData;
        // "scene" stays empty until the third Frame call in a scene, when sceneFrames goes from 0
        // over 1 to 2. "busy" also covers both waiting flags, so a test that waits for false knows
        // that its last move or the friend's newest one has been taken up.
        return new
        {
            scene = sceneFrames >= 2 ? sceneName : "",
            clientId = data.clientID ?? "",
            friendCode = data.friendID ?? "",
            name = Progress.data.userName ?? "",
            userName = store?.GetUserData()?.playerName ?? "",
            storeConnected = data.isConnected,
            syncLoaded = Global.syncDataLoaded,
            socialState = Social.ConnectionState.Value.ToString(),
            hasWifi = Global.HasWifi,
            connected = multiplayer?.MultiplayerData.isConnected ?? false,
            chat = multiplayer?.MultiplayerData.isChatConnected ?? false,
            room = room?.Name ?? "",
            players = room?.PlayerCount ?? 0,
            actor = multiplayer?.Client.LocalActorNumber ?? 0,
            friends = Ids(data.friends),
            pending = Ids(data.friendsPending),
            requests = Ids(data.friendsRequests),
            soft = sync.Soft,
            hard = sync.Hard,
            elo = sync.elo,
            lastWeek = sync.lastWeeklyRankReward,
            ranking = (data.leaderboards ?? new List<Player>()).Select(p => new { id = p.playerID, rank = p.rank, value = p.elo }).ToArray(),
            weekly = (data.weeklyLeaderboards ?? new List<Player>()).Select(p => new { id = p.playerID, rank = p.rank, value = p.elo }).ToArray(),
            games = Global.friendGames.Select(g => new { id = g.Key, moves = g.Value.moves.Count, player1 = g.Value.Player1 ?? "", player2 = g.Value.Player2 ?? "" }).ToArray(),
            board = bc is null ? null : new
            {
                built = bc.View is { IsBuilt: true },
                begun = !bc.isGameOver.Value,
                moves = bc.moves.Count,
                current = (int)bc.CurrentPlayer.Value,
                p1 = (int)bc.P1_Pieces.Value,
                p2 = (int)bc.P2_Pieces.Value,
                busy = bc.processing || bc.lastMoves.Value is not null || nextWhenPending || playNewestFriendMove,
            },
            notes = notes.ToArray(),
            events,
            popups = popups.ToArray(),
            connection = connection.ToArray(),
            social = SocialState(),
            seat = Global.myOnlinePlayer,
            isFriendGame = Global.isFriend,
        };
    }
}
