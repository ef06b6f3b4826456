using System.Globalization;
using Lumbra;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// An older pair of the desktop match screen: two counters of the marbles each side may still lose before the
/// six-marble game ends, and a panel that names the winner when a counter reaches 0. Nothing places it.
/// </summary>
public class GameUI : Component
{
    /// <summary>14 marbles less the six of the standard game: the count at which a side has lost.</summary>
    public const int LostAt = 8;

    public WinPanel? winPanel;
    public Label? counterBlack, counterWhite;
    public BoardController? bc;

    readonly List<IObserver> observers = new();

    protected override void Awake()
    {
        bc ??= Node.FindObjectOfType<BoardController>();
        if (bc is null) return;
        observers.Add(bc.Core.Player1Marbles.Observe(v => Show(counterBlack, v, PlayerOrder.Player2)));
        observers.Add(bc.Core.Player2Marbles.Observe(v => Show(counterWhite, v, PlayerOrder.Player1)));
    }

    protected override void Start() => winPanel?.Node.SetActive(false);

    void Show(Label? counter, short marbles, PlayerOrder winner)
    {
        int left = marbles - LostAt;
        if (counter is not null) counter.text = left.ToString(CultureInfo.InvariantCulture);
        if (left == 0) winPanel?.SetWinner(winner);
    }

    /// <summary>Shows the win panel for a side (nothing in the game calls it).</summary>
    public void ShowWinner(PlayerOrder player) => winPanel?.SetWinner(player);

    protected override void OnDestroy()
    {
        foreach (var o in observers) o.Dispose();
        observers.Clear();
    }
}

/// <summary>The older win panel: "Winner: Player 1" or "Winner: Player 2".</summary>
public class WinPanel : Component
{
    public Label? text;

    public void SetWinner(PlayerOrder player)
    {
        Node.SetActive(true);
        var t = GameGlobal.Instance.translate;
        var name = (t.Localize(TranslationKeys.Game_PlayerName) ?? "Player %NUM%")
            .Replace("%NUM%", player == PlayerOrder.Player1 ? "1" : "2");
        if (text is not null) text.text = (t.Localize(TranslationKeys.Game_Win) ?? "%PLAYER%").Replace("%PLAYER%", name);
    }
}
