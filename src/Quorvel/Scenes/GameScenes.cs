using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Sound;

namespace Quorvel.Scenes;

/// <summary>Registers the game's scenes and templates and loads the first scene.</summary>
public static class GameScenes
{
    public const string FirstScene = "Boot";

    public static void Register(EngineLoop loop)
    {
        GameGlobal.RegisterTemplate(loop);
        BoardTemplates.Register(loop);
        loop.Scenes.Register(FirstScene, BuildBoot);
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
