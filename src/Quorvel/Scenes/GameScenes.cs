using System.Numerics;
using Quorvel.AI;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Framework;
using Sound;

namespace Quorvel.Scenes;

/// <summary>Registers the game's scenes and templates and loads the first scene.</summary>
public static class GameScenes
{
    public const string FirstScene = "Boot";

    /// <summary>The game scene: one board, its layout loader and the match controls.</summary>
    public const string GameScene = "Quorvel";

    /// <summary>Seconds a pushed-off marble takes to fly to its point.</summary>
    public const float FlyOutSeconds = 0.45f;

    public static void Register(EngineLoop loop)
    {
        GameGlobal.RegisterTemplate(loop);
        BoardTemplates.Register(loop);
        loop.Scenes.Register(FirstScene, BuildBoot);
        loop.Scenes.Register(GameScene, BuildGame);
        SoundAssets.Register(loop.Assets);
        SoundManager.RegisterTemplate(loop);
    }

    public static void Boot(EngineLoop loop)
    {
        Register(loop);
        loop.Scenes.LoadScene(FirstScene);
    }

    /// <summary>For now the first scene shows the board in its opening position.</summary>
    static void BuildBoot(Scene scene)
    {
        var cam = new Node("Main Camera");
        cam.AddComponent(new Camera { backgroundColor = new Color(0.07f, 0.08f, 0.10f) });
        cam.AddComponent<BoardCamera>();
        new Node("Board View").AddComponent<BoardView>().GenerateBoard(OpeningLayout());
        EngineLoop.Current.Templates.Instantiate(SoundManager.TemplateKey);
        new Node("Startup Services").AddComponent<StartupServices>();
    }

    /// <summary>
    /// Starts the game scene at once with the match set-up given (the developer option that stands in for the
    /// menus): the global object and the sound manager are made as the first scene makes them.
    /// </summary>
    public static void Play(EngineLoop loop, Action<GlobalVariables> setUp)
    {
        Register(loop);
        setUp(GameGlobal.Instance.global);
        _ = SoundManager.instance;
        var services = new Node("Startup Services");
        services.AddComponent<StartupServices>();
        Node.DontDestroyOnLoad(services);
        loop.Scenes.LoadScene(GameScene);
    }

    /// <summary>Two players on one device, from the standard opening.</summary>
    public static void LocalGame(GlobalVariables g)
    {
        g.islocal = true;
        g.isAI = false;
        g.newAI = false;
        g.isOnline = false;
        g.isRanked = false;
        g.isFriend = false;
        g.puzzleType = 0;
        g.puzzleIndex = 0;
        g.myOnlinePlayer = 0;
        g.initialPlayer = 0;
    }

    /// <summary>Against the computer at a level, from the standard opening, the player opening.</summary>
    public static Action<GlobalVariables> ComputerGame(AIDifficulty level) => g =>
    {
        LocalGame(g);
        g.islocal = false;
        g.isAI = true;
        g.newAI = true;
        g.aiDifficulty = (int)level;
    };

    static void BuildGame(Scene scene)
    {
        var cam = new Node("Main Camera");
        cam.AddComponent(new Camera { backgroundColor = new Color(0.07f, 0.08f, 0.10f) });
        cam.AddComponent<BoardCamera>();

        var board = new Node("Board Controller");
        var controller = board.AddComponent<BoardController>();
        var flyOut = new Node("PieceEated", board).AddComponent<FeedbackPlayer>();
        flyOut.Add(new PositionStep { label = "To the points", space = PositionSpace.World, duration = FlyOutSeconds, ease = Ease.InOutQuad });
        controller.pieceEated = flyOut;
        // Beside the board, each at its own side's end: the first takes the second side's marbles. They stand as high
        // as a pushed-off marble rises when it leaves, so that it flies on above the marbles on the board.
        float r = BoardDimensions.SlabRadius, high = BoardMotion.FlyOutRise * BoardDimensions.CellSpacing;
        controller.SetFeedbackDestinations(new Vector3(r * 0.95f, high, -r * 0.75f), new Vector3(-r * 0.95f, high, r * 0.75f));
        var loader = board.AddComponent<PuzzleLoader>();

        // The computer opponent: its bridge decides at creation whether it plays this game.
        var search = board.AddComponent<AI_Runtime>();
        var agent = board.AddComponent(new ML_Quorvel_AgentManager { aiRuntime = search });
        var bridge = board.AddComponent(new ML_Quorvel_BoardController { Board = controller, puzzle = loader });
        agent._board = bridge;
        search.bc = bridge;

        new Node("Match Buttons").AddComponent<MatchButtons>();
    }

    /// <summary>The usual opening: each side fills its two home rows and the middle three cells of the third.</summary>
    internal static BoardModel OpeningLayout()
    {
        var board = new BoardModel();
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < BoardModel.rows[r]; c++)
            {
                if (r == 2 && (c < 2 || c > 4)) continue;
                board.ChangePiece(new Coords(r, c), PlayerOrder.Player1);
                board.ChangePiece(new Coords(8 - r, c), PlayerOrder.Player2);
            }
        board.UpdatePieces(true);
        board.UpdatePieces(false);
        return board;
    }
}
