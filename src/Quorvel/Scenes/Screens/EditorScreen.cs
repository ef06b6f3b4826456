/*
 * Builds the layout editor's scene and returns its PuzzleCreator. The camera and board come first,
 * then the canvas with a side panel whose controls are stored in the creator and bound to its
 * methods. PuzzleEditorStatus links the board to the colour button, the marble swatch and the
 * counts line. BuildTemplatePanel makes the AI_Configure dialog in the same way; Build hides it at
 * the end, and the settings button beside the template list shows it again. Much of the wiring is
 * done in lambdas that the ToolControls helpers run while they build a row, so later lines count
 * on those fields being set.
 */
using System.Numerics;
using Quorvel.AI.Editor;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.UI.Kit;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The layout editor's scene: the editing board on the left and the editor panel on the right, with the
/// template sub-panel over everything when it is open and a toast for the editor's messages.
/// </summary>
public static class EditorScreen
{
    /// <summary>
    /// The panel's width in canvas units. The camera framing gets the panel's rectangle and not
    /// this number, so it can follow a change of width.
    /// </summary>
    public const float PanelWidth = 760;

    /// <summary>
    /// The position in this list is what a choice selects, and position i reads 6 - i: position 0
    /// is "Push off 6" and position 2 is "Push off 4". Reordering the texts changes what a stored
    /// position means.
    /// </summary>
    static readonly string[] VictoryOptions =
    {
        "Push off 6", "Push off 5", "Push off 4", "Push off 3", "Push off 2", "Push off 1",
    };

    public static PuzzleCreator Build()
    {
        var cam = new Node("Main Camera");
        cam.AddComponent(new Camera { backgroundColor = Palette.Background });
        cam.AddComponent<BoardCamera>();
        // Kept in a variable because its panel can be set only once the panel exists, further
        // down.
        var framing = cam.AddComponent<SideBoardCamera>();

        var board = new Node("Board Controller").AddComponent<BoardControllerPuzzle>();

        var canvas = Kit.Canvas("Editor", null, portrait: false, sortingOrder: 10);
        var creator = canvas.Node.AddComponent<PuzzleCreator>();
        var panel = Kit.Panel("Editor Panel", canvas.Node);
        var rt = panel.rectTransform;
        rt.anchorMin = new Vector2(1, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(1, 0.5f);
        // The panel hangs on the right edge over the full height. Minus two margins leaves
        // Spacing.M free above and below, and the offset leaves the same at the right.
        rt.sizeDelta = new Vector2(PanelWidth, -Spacing.M * 2);
        rt.anchoredPosition = new Vector2(-Spacing.M, 0);
        framing.panel = rt;

        var column = ToolControls.Column("Column", panel.Node).Node;
        var title = ToolControls.Text("Title", column, "Layout editor", TypeScale.Heading, Palette.Text);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: ToolControls.RowHeight);

        // The assignment is also the lambda's result, so one expression stores the control in the
        // creator and gives it to the row. The list starts without options.
        ToolControls.Labeled("Layout Row", column, "Layout", row => creator.puzzleDropDown = ToolControls.Choice("Layouts", row, Array.Empty<string>()));
        ToolControls.Labeled("Name Row", column, "Name", row => creator.nameInputField = ToolControls.Field("Name", row, "letters, digits, - and _"));
        ToolControls.Across("Files", column,
            row => ToolControls.Button("Save", row, "Save", creator.SavePuzzle, icon: Icons.Check),
            row => ToolControls.Button("Delete", row, "Delete", creator.DeletePuzzle, icon: Icons.Close));

        // Created before the board tools because the lambda for the colour button fills its
        // colourText and swatch.
        var status = canvas.Node.AddComponent(new PuzzleEditorStatus { board = board, firstColour = Palette.MarbleLight, secondColour = Palette.MarbleDark });
        ToolControls.Across("Board Tools", column, row =>
        {
            var colour = ToolControls.Button("Colour", row, "Player 1", board.ChangeCurrentPlayer);
            // The caption is found by its path inside the button. A missing caption leaves
            // colourText null, but the "Content" node itself is required by the next statement.
            status.colourText = colour.Node.Find("Content/Text")?.GetComponent<Label>();
            // The colour as a marble: a disc in the side's colour inside a light ring, so either side shows.
            var ring = UIFactory.Image("Swatch", colour.Node.Find("Content")!, Palette.TextMuted, new Vector2(48, 48), Shapes.Disc);
            ring.raycastTarget = false;
            ring.preserveAspect = true;
            // Puts the disc ahead of the caption in the button's content, so the layout places it
            // first.
            ring.Node.SetAsFirstSibling();
            ring.Sized(48, 48);
            var swatch = UIFactory.Image("Marble", ring.Node, Palette.MarbleLight, null, Shapes.Disc);
            // An inset of 4 on each side turns the ring's 48 into a marble of 40, which leaves a
            // rim 4 wide.
            swatch.rectTransform.Stretch(4, 4, 4, 4);
            swatch.preserveAspect = true;
            swatch.raycastTarget = false;
            status.swatch = swatch;
            // The caption shares the button with the swatch, so its FitWidth is told to leave out
            // the swatch's 48 and the gap.
            if (colour.Node.Find("Content/Text")?.GetComponent<FitWidth>() is { } fit) fit.reserved = 48 + Spacing.S;
            return colour;
        }, row => ToolControls.Button("Clear", row, "Clear", creator.Clear, icon: Icons.Undo));
        // Reads the drop-down stored by the layout row above, so it has to come after that row.
        status.layouts = creator.puzzleDropDown;
        status.countsText = ToolControls.Text("Counts", column, "", ToolControls.TextSize, Palette.TextMuted).Sized(height: ToolControls.RowHeight * 0.7f);

        creator.chBegin = ToolControls.Switch("Player1 Opens", column, "Player 1 opens");
        creator.chBegin.Sized(height: ToolControls.RowHeight);
        ToolControls.Labeled("Victory Row", column, "Victory", row => creator.chVictoryDropDown = ToolControls.Choice("Victory", row, VictoryOptions));

        // Built before the settings button, whose click refers to it, and after the side panel, so
        // that it is drawn over the panel.
        var configure = BuildTemplatePanel(canvas.Node);
        var templateRow = ToolControls.Labeled("Template Row", column, "Computer", row => creator.AIDropDown = ToolControls.Choice("Template", row, Array.Empty<string>()));
        Kit.IconButton("Edit Template", templateRow.Node, Icons.Settings, () => configure.Node.SetActive(true), ToolControls.RowHeight).Sized(ToolControls.RowHeight, ToolControls.RowHeight);

        // The spacer takes the spare height and keeps the play button and the hint at the bottom
        // of the panel.
        Kit.Spacer(column, 0, 1);
        ToolControls.Button("Play", column, "Play against the computer", creator.Play, primary: true, icon: Icons.Play).Sized(height: ToolControls.RowHeight + 16);
        ToolControls.Text("Hint", column, "Tap a cell to put a marble of the colour on it; tap it again to take it off.", TypeScale.Minimum + 2, Palette.TextMuted, TextAnchor.UpperLeft, wrap: true)
            .Sized(height: ToolControls.RowHeight);

        // Hidden once its controls are wired. The toast is added after it and so is drawn above
        // the dialog when that is open.
        configure.Node.SetActive(false);
        Kit.Toast("Toast", canvas.Node);
        return creator;
    }

    /// <summary>The template sub-panel: a modal dialog over the editor, under the editor's node.</summary>
    static AI_Configure BuildTemplatePanel(Node parent)
    {
        var root = UIFactory.Node("AI Configure", parent);
        root.Stretch();
        Kit.Scrim(root.Node);
        var (panel, column) = KitDialogs.Dialog("Panel", root.Node, 1500);
        // The spacing is changed on the dialog's own layout group; a dialog column without one
        // would throw at the next line.
        var layout = column.Node.GetComponent<VerticalLayoutGroup>()!;
        layout.spacing = Spacing.S;
        // Added before the controls because the lambdas below store them in it.
        var c = root.Node.AddComponent<AI_Configure>();
        var title = ToolControls.Text("Title", column.Node, "Computer template", TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: ToolControls.RowHeight);

        ToolControls.Across("Choice", column.Node,
            row => ToolControls.Labeled("Template Row", row, "Template", r => c.AI_type = ToolControls.Choice("Template List", r, Array.Empty<string>()), 200),
            row => ToolControls.Labeled("Name Row", row, "Name", r => c.AI_name = ToolControls.Field("Template Name", r, "letters, digits, - and _"), 200));

        var depthRow = ToolControls.Labeled("Depth Row", column.Node, "depth", r => c.depth = ToolControls.SliderBar("Depth", r, 1, 6, whole: true), 200);
        // The "3" is a starting text. From then on the label changes when the slider reports a new
        // value, from 1 to 6 in whole steps.
        var value = ToolControls.Text("Depth Value", depthRow.Node, "3", ToolControls.TextSize, Palette.Text, TextAnchor.MiddleCenter).Sized(80, ToolControls.RowHeight);
        var shown = value.Node.AddComponent(new Quorvel.Tools.ShowSliderValue { text = value });
        c.depth!.onValueChanged.AddListener(shown.SetValue);

        // One entry per weight: the field's node name, its caption and the setter that stores it
        // in AI_Configure. A new weight needs a line here and a field there; the rows follow from
        // the table.
        var names = new (string node, string caption, Action<InputField> set)[]
        {
            ("Sumito_32", "sumito_3_2", f => c.Sumito_32 = f), ("Sumito_push_32", "sumito_push_3_2", f => c.Sumito_push_32 = f),
            ("Sumito_31", "sumito_3_1", f => c.Sumito_31 = f), ("Sumito_push_31", "sumito_push_3_1", f => c.Sumito_push_31 = f),
            ("Sumito_21", "sumito_2_1", f => c.Sumito_21 = f), ("Sumito_push_21", "sumito_push_2_1", f => c.Sumito_push_21 = f),
            ("Center_0", "position_distance_0", f => c.Center_0 = f), ("Center_1", "position_distance_1", f => c.Center_1 = f),
            ("Center_2", "position_distance_2", f => c.Center_2 = f), ("Center_3", "position_distance_3", f => c.Center_3 = f),
            ("Center_4", "position_distance_4", f => c.Center_4 = f), ("Corners", "position_distance_corners", f => c.Corners = f),
            ("MarbleValue", "marble_value", f => c.MarbleValue = f),
        };
        // Takes the table two entries at a time. The 13 entries give i = 0, 2, ... 12 and so seven
        // rows, "Weights 1" to "Weights 7", the last holding MarbleValue alone.
        for (int i = 0; i < names.Length; i += 2)
        {
            var pair = names.Skip(i).Take(2).ToArray();
            // Turns each entry into a function that builds its field when Across calls it. The
            // entry is the lambda's own parameter, so each function keeps its own name and setter.
            var makers = pair.Select(n => (Func<Node, Component>)(row => ToolControls.Labeled(n.node + " Row", row, n.caption, r =>
            {
                var f = ToolControls.Field(n.node, r, "", InputField.ContentType.IntegerNumber);
                n.set(f);
                return f;
            }, 400))).ToList();
            // An empty node fills the second place of an odd last row, so the single field keeps
            // the width it would have in a pair.
            if (pair.Length == 1) makers.Add(row => UIFactory.Node("Empty", row));
            ToolControls.Across("Weights " + (i / 2 + 1), column.Node, makers.ToArray());
        }

        ToolControls.Across("Buttons", column.Node,
            row => ToolControls.Button("Save Template", row, "Save template", c.Save, primary: true, icon: Icons.Check),
            row => ToolControls.Button("Close Template", row, "Close", c.Close, icon: Icons.Close));
        _ = panel;
        return c;
    }
}
