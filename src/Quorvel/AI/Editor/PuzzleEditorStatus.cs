using System.Globalization;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.AI.Editor;

/// <summary>Shows the editing board's state on the panel: the colour a tap places and the marbles of each side on the board.</summary>
public sealed class PuzzleEditorStatus : Component
{
    public BoardControllerPuzzle? board;

    /// <summary>The colour button's text and its swatch.</summary>
    public Label? colourText;
    public Image? swatch;
    public Color firstColour = Color.white, secondColour = Color.black;

    public Label? countsText;

    /// <summary>The layout list, which says so when it is empty.</summary>
    public Dropdown? layouts;

    public const string NoLayouts = "(none saved yet)";

    PlayerOrder? shownSide;
    int shownFirst = -1, shownSecond = -1;

    protected override void LateUpdate()
    {
        if (layouts is { options.Count: 0, captionText: { text.Length: 0 } caption }) caption.text = NoLayouts;
        if (board is null || board.IsDestroyed) return;
        var side = board.CurrentPlayer.Value;
        if (side != shownSide)
        {
            shownSide = side;
            if (colourText is not null) colourText.text = side == PlayerOrder.Player1 ? "Player 1" : "Player 2";
            if (swatch is not null) swatch.color = side == PlayerOrder.Player1 ? firstColour : secondColour;
        }
        int first = board.Board.GetPieces(true), second = board.Board.GetPieces(false);
        if (first != shownFirst || second != shownSecond)
        {
            shownFirst = first;
            shownSecond = second;
            if (countsText is not null)
                countsText.text = string.Create(CultureInfo.InvariantCulture, $"On the board: Player 1 {first} / Player 2 {second} (at most 14 each)");
        }
    }
}
