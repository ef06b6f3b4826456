using Quorvel.Engine;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The looks of a challenge row of the gamepad and keyboard screens: the connectors to the rows before and
/// after it, and the mark of the chosen row (which stays visible while the chosen row cannot be clicked).
/// </summary>
public sealed class ChallengeRowLook : Component
{
    public Node? before, after, chosen;

    /// <summary>Shows or hides the chosen mark of a row.</summary>
    public static void Chosen(CustomButton row, bool on) => row.GetComponent<ChallengeRowLook>()?.chosen?.SetActive(on);

    /// <summary>Each row's connectors: none before the first row, none after the last.</summary>
    public static void Connect(IReadOnlyList<CustomButton> rows)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].GetComponent<ChallengeRowLook>() is not { } look) continue;
            look.before?.SetActive(i > 0);
            look.after?.SetActive(i < rows.Count - 1);
        }
    }
}
