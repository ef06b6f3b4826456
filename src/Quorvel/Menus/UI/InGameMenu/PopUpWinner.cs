using System.Globalization;
using QK_Social;
using Quorvel.Core.Tools;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// The end-of-game panel's content: both player rows with the winner's mark, the title, confetti and, in a
/// challenge, the retry button. The pop-up host fills it when it shows the win panel.
/// </summary>
public class PopUpWinner : Component
{
    public OponentPlayerView? player2;
    public Node? player2Winner;
    public OponentPlayerView? player1;
    public Node? player1Winner;
    public Label? winTitle;
    public Label? coinreward;
    public Node? reward;
    public Node? confeti;
    public Node? retryButton;
    /// <summary>The win animation; its step labelled <see cref="RetryStep"/> (the retry button's entrance) plays only in challenges.</summary>
    public FeedbackPlayer? winFeedback;

    public const string RetryStep = "Retry";

    static bool IsChallenge => GameGlobal.Instance.global.puzzleType == (int)PuzzleType.Challenge;

    /// <summary>The panel is first shown.</summary>
    protected override void Awake()
    {
        reward?.SetActive(false);
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Puzzle Type on reach winner is 1? {0}", IsChallenge));
        // Only the retry button's entrance waits for a challenge (a panel without one keeps every step).
        if (winFeedback is not null)
            foreach (var step in winFeedback.steps)
                if (step.label == RetryStep) step.active = IsChallenge;
        if (!IsChallenge) return;
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Feedback list count {0}", winFeedback?.steps.Count ?? 0));
        var group = retryButton?.GetComponent<CanvasGroup>();
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Retry Button Canvas Group is null? {0}", group is null));
        if (group is not null)
        {
            group.blocksRaycasts = true;
            group.interactable = true;
        }
    }

    /// <summary>Shows the opponent (<paramref name="id2"/>), the player (<paramref name="id1"/>) and who won.</summary>
    public void ShowWinnerStandalone(Player? id2, Player? id1, bool winner)
    {
        retryButton?.SetActive(IsChallenge);
        player2?.PopulateItem(id2);
        player1?.PopulateItem(id1);
        if (winTitle is not null) winTitle.text = GameGlobal.Instance.translate.Localize(TranslationKeys.ID_Winner) ?? "";
        player1Winner?.SetActive(winner);
        player2Winner?.SetActive(!winner);
        confeti?.SetActive(true);
        reward?.SetActive(false);
        winFeedback?.Initialize();
        winFeedback?.Play();
    }
}
