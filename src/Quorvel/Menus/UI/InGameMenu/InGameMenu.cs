using System.Collections;
using Quorvel.Engine;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>The match's scene switcher: back to the menu, or the game again, through a short loading scene.</summary>
public class InGameMenu : Component
{
    /// <summary>The short loading scene shown on top while the next scene loads.</summary>
    public const string LoadingScene = "LoadingScreen";

    public const float LoadingSeconds = 1f;

    public Node? inGameMenu;

    public void BackToMainMenu() => StartCoroutine(Switch(GameScenes.MenuScene));

    public void RestartGame() => StartCoroutine(Switch(GameScenes.GameScene));

    IEnumerator Switch(string scene)
    {
        var scenes = EngineLoop.Current.Scenes;
        if (scenes.IsRegistered(LoadingScene)) scenes.LoadScene(LoadingScene, LoadSceneMode.Additive);
        yield return new WaitForSeconds(LoadingSeconds);
        scenes.LoadScene(scene);
    }

    public void OpenInGameMenu() => inGameMenu?.SetActive(true);

    public void CloseInGameMenu() => inGameMenu?.SetActive(false);
}
