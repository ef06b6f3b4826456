/*
 * Builds the opponent search panel on a modal portrait canvas of its own and returns the component
 * that drives it. Build stacks the controls in one column, hands the title, timer, opponent icon
 * and computer button to MainMenuVS_Mobile, and only then wires the two buttons, because their
 * listeners are methods of that component.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>The touch menu's opponent search panel: the mode, the search, the countdown, the offer of the computer and giving up.</summary>
public static class SearchPanelScreen
{
    public const string RootName = "SearchPanel";
    /// <summary>
    /// Higher than the settings (30) and the social pop-ups, editors and veil (24 to 28), and lower
    /// than the scene fade (1000).
    /// </summary>
    public const int SortingOrder = 60;

    public static MainMenuVS_Mobile Build(Node? parent)
    {
        var canvas = Kit.Canvas(RootName, parent, portrait: true, SortingOrder, modal: true);
        var n = canvas.Node;
        Kit.Backdrop(n);
        var column = Kit.Column("Column", n, Shape.ColumnWidth, Spacing.L, TextAnchor.MiddleCenter, top: Spacing.XL, bottom: Spacing.XL);
        var title = Kit.Text("Title", column.Node, "", TypeScale.Title, Palette.Primary, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: 110);
        Kit.Text("Searching", column.Node, K.Search_Title, TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter).Sized(height: 150);
        LoadingDots.Build("Dots", column.Node, 34).Sized(height: 60);
        var timer = Kit.Text("Timer", column.Node, "", TypeScale.Display, Palette.Text, TextAnchor.MiddleCenter, localize: false, fit: true, wrap: false);
        timer.fontStyle = FontStyle.Bold;
        timer.Sized(height: 170);
        var found = Kit.Icon("Opponent", column.Node, Icons.Confirm, 140, Palette.Success);
        found.Sized(height: 150);
        var ai = Kit.PrimaryButton("PlayAI", column.Node, K.Search_PlayAI, null, Icons.Computer).Sized(height: Shape.ButtonHeight);
        var cancel = Kit.SecondaryButton("Cancel", column.Node, K.Button_Cancel).Sized(height: Shape.ButtonHeight);
        var panel = n.AddComponent(new MainMenuVS_Mobile { timer = timer, Title = title, oponent = found.Node, buttonAI = ai.Node });
        ai.onClick.AddListener(panel.PlayAgainstAI);
        cancel.onClick.AddListener(panel.CancelSearch);
        // The opponent icon and the computer button start hidden. The panel holds both nodes, as
        // oponent and buttonAI, so it can show them without a lookup by name.
        found.Node.SetActive(false);
        ai.Node.SetActive(false);
        return panel;
    }
}
