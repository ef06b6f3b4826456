using System.Collections;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Core;

/// <summary>Shows the single-player or the multiplayer button, by whether the store reports itself connected.</summary>
public class MenuChooseMode : Component
{
    public Node? sp;
    public Node? mp;

    public void OnActivatePanel()
    {
        bool connected = SocialManager.Instance.currentStore?.StoreData.isConnected ?? false;
        sp?.SetActive(!connected);
        mp?.SetActive(connected);
    }
}

/// <summary>A menu's tutorial holder: it waits one frame when it starts and does nothing more.</summary>
public class MenuTutorial : Component
{
    public TutorialManager? tutorialManager;
    public bool isGameNewTutorial;
    public float timeToStart;

    protected override void Start() => StartCoroutine(WaitFrame());

    static IEnumerator WaitFrame()
    {
        yield return null;
    }
}

/// <summary>The start button of a game with a price; it has no behaviour.</summary>
public class StartGameButton : Component
{
    public int gamePrice;
    public Label? text;
}
