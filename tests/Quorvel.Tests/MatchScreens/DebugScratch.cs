/*
 * Steps a computer game from the menu through loading and notes each frame's scenes, loader step
 * and start menu count. The collected lines reach the test output as the message of the exception
 * thrown at the end.
 */
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;
using QK_events;
namespace Quorvel.Tests.MatchScreens;
public sealed class DebugScratch : Quorvel.Tests.Core.GameTest
{
    [Fact]
    public void Dbg()
    {
        GameScenes.Register(Host.Loop);
        var sb = new System.Text.StringBuilder();
        Host.Loop.Scenes.LoadScene(GameScenes.MenuScene);
        Host.StepFrames(10, 0.05f);
        GameScenes.ComputerGame(Quorvel.AI.AIDifficulty.Easy)(Global);
        GameEventUtils.RaiseEvent<ToGameEvent>(null);
        for (int i = 0; i < 200; i++)
        {
            Host.Step(0.05f);
            var names = string.Join(",", Host.Loop.Scenes.LoadedScenes.Select(s => s.Name + ":" + s.RootNodes.Count));
            // Without a loader this is null and prints as nothing.
            var step = Node.FindObjectOfType<Quorvel.Menus.UI.Loading.HandshakeLoading>()?.Step;
            sb.AppendLine($"{i} {names} {step} menus={Node.FindObjectsOfType<Quorvel.Menus.UI.MainMenu.StartMenu>().Count}");
        }
        throw new Exception(sb.ToString());
    }
}
