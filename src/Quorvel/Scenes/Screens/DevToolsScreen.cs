/*
 * Builds two separate developer interfaces: the remote-configuration tool with its own camera and
 * canvas, and the bug-report overlay placed under a given parent. Both follow one pattern: the
 * component is put on the canvas first, then the controls are created, stored in its fields and
 * bound to its methods. RemoteConfigCreator also receives four drawer functions, which make one
 * row of the list for a value of a given type.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Tools;
using Quorvel.UI.Kit;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The developer tools' screen: the remote-configuration viewer (where the title data comes from, the export)
/// beside the list of its rows. Also the bug-report overlay the report key opens in a developer run.
/// </summary>
public static class DevToolsScreen
{
    /// <summary>
    /// This is the loopback address, so by default the tool talks to a server on the same machine.
    /// </summary>
    public const string DefaultServer = "http://127.0.0.1:5080";

    public static RemoteConfigCreator Build()
    {
        new Node("Main Camera").AddComponent(new Camera { backgroundColor = Palette.Background });
        var canvas = Kit.Canvas("Developer Tools", null, portrait: false);
        Kit.Backdrop(canvas.Node);
        // The tool must exist before the controls, since the buttons below bind its methods and
        // the fields are stored in it.
        var tool = canvas.Node.AddComponent<RemoteConfigCreator>();
        var title = ToolControls.Text("Title", canvas.Node, "Remote configuration", TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.anchorMin = new Vector2(0, 0);
        title.rectTransform.anchorMax = new Vector2(1, 0);
        title.rectTransform.pivot = new Vector2(0.5f, 0);
        // The width is relative to the canvas because the anchors span it: minus two margins
        // leaves one Spacing.M free on either side.
        title.rectTransform.sizeDelta = new Vector2(-Spacing.M * 2, Shape.TitleBarHeight);
        title.rectTransform.anchoredPosition = Vector2.Zero;

        var side = Kit.Panel("Sources", canvas.Node);
        side.rectTransform.anchorMin = new Vector2(0, 0);
        side.rectTransform.anchorMax = new Vector2(0, 1);
        side.rectTransform.pivot = new Vector2(0, 0.5f);
        // The panel fills the height between the title bar and a bottom margin. Its pivot is in
        // the middle, so the offset is half the difference of the two. With a bar of 100, a margin
        // of 20 and a canvas of 1000, the height is 880 and the centre 540, so it runs from 100 to
        // 980.
        side.rectTransform.sizeDelta = new Vector2(700, -(Shape.TitleBarHeight + Spacing.M));
        side.rectTransform.anchoredPosition = new Vector2(Spacing.M, (Shape.TitleBarHeight - Spacing.M) / 2);
        var column = ToolControls.Column("Column", side.Node).Node;

        ToolControls.Text("File Caption", column, "Title-data file (empty: the game's own)").Sized(height: ToolControls.RowHeight * 0.7f);
        tool.fileField = ToolControls.Field("File", column, "the game's title-data file");
        tool.fileField.Sized(height: ToolControls.RowHeight);
        ToolControls.Button("Read File", column, "Read the file", tool.ReadFile).Sized(height: ToolControls.RowHeight);
        Kit.Spacer(column, Spacing.S, 0);
        ToolControls.Text("Server Caption", column, "Game server (its title data, with a login)").Sized(height: ToolControls.RowHeight * 0.7f);
        tool.serverField = ToolControls.Field("Server", column, DefaultServer);
        // The default is both hint and starting text, so the field can be used at once and still
        // shows the address after it is cleared.
        tool.serverField.text = DefaultServer;
        tool.serverField.Sized(height: ToolControls.RowHeight);
        ToolControls.Button("Read Server", column, "Read from the server", tool.ReadServer).Sized(height: ToolControls.RowHeight);
        var loading = ToolControls.Text("Loading", column, "Asking the server...", ToolControls.TextSize, Palette.Accent);
        loading.Sized(height: ToolControls.RowHeight * 0.7f);
        // The tool gets the node, not the label, so it can switch the whole line on and off.
        tool.Loading = loading.Node;
        // This spacer takes the column's spare height and so pushes the export button and the
        // status line to the bottom.
        Kit.Spacer(column, 0, 1);
        ToolControls.Button("Export", column, "Export " + RemoteConfigCreator.ExportFileName, () => tool.Save(), primary: true, icon: Icons.Check)
            .Sized(height: ToolControls.RowHeight + 16);
        tool.status = ToolControls.Text("Status", column, "", ToolControls.TextSize, Palette.TextMuted, TextAnchor.UpperLeft, wrap: true);
        tool.status.Sized(height: ToolControls.RowHeight * 3);

        var list = UIFactory.ScrollView("Rows", canvas.Node, null, Spacing.XS);
        if (list.Node.GetComponent<Image>() is { } bg) bg.Round(Palette.Surface, Shape.Radius);
        var lrt = list.rectTransform;
        // The left inset is the side panel's width of 700 plus a margin on both sides of it;
        // change it together with the panel's width above.
        lrt.Stretch(700 + Spacing.M * 2, Shape.TitleBarHeight, Spacing.M, Spacing.M);
        // New rows belong under the scroll view's content node, as its layout group stacks them
        // and the view scrolls it.
        tool.target = list.content!.Node;
        var content = list.content.Node.GetComponent<VerticalLayoutGroup>()!;
        content.padding = new RectOffset((int)Spacing.S, (int)Spacing.S, (int)Spacing.S, (int)Spacing.S);

        // The three text drawers differ just in the input the field accepts: whole numbers,
        // decimals or free text. Each call makes a new row under the parent it is given.
        tool.intDrawer = parent => Row(parent, InputField.ContentType.IntegerNumber);
        tool.floatDrawer = parent => Row(parent, InputField.ContentType.DecimalNumber);
        tool.stringDrawer = parent => Row(parent, InputField.ContentType.Standard);
        // A switch carries its own caption in a child named "Text", while Row finds its caption
        // under "Caption". If the child is not found the label stays null, and the drawer is still
        // returned.
        tool.boolDrawer = parent =>
        {
            var toggle = ToolControls.Switch("Row", parent, "");
            toggle.Sized(height: ToolControls.RowHeight);
            return toggle.Node.AddComponent(new QuorvelPropertyDrawer { toggle = toggle, label = toggle.Node.Find("Text")?.GetComponent<Label>() });
        };
        return tool;
    }

    /// <summary>
    /// Makes a captioned input field and a drawer that refers to both, for the int, float and
    /// string drawers.
    /// </summary>
    static QuorvelPropertyDrawer Row(Node parent, InputField.ContentType type)
    {
        QuorvelPropertyDrawer? drawer = null;
        InputField? field = null;
        // The lambda stores the field while Labeled runs. The next statement reads it, so Labeled
        // must call the lambda before it returns, or the drawer would get a null field.
        var row = ToolControls.Labeled("Row", parent, "", r => field = ToolControls.Field("Value", r, "", type), 560);
        drawer = row.Node.AddComponent(new QuorvelPropertyDrawer { field = field, label = row.Node.Find("Caption")?.GetComponent<Label>() });
        if (drawer.label is { } caption) caption.color = Palette.Text;
        return drawer;
    }

    /// <summary>The bug-report overlay: a modal dialog with a description, the pause switch, and the two actions.</summary>
    public static BugReportOverlay BugReport(Node? parent, bool portrait)
    {
        // The order of 5000 puts the overlay well above the editor's canvas at 10 and the
        // difficulty pop-up at 20.
        var canvas = Kit.Canvas("Bug Report", parent, portrait, 5000, modal: true);
        Kit.Scrim(canvas.Node);
        var (formPanel, column) = KitDialogs.Dialog("Form", canvas.Node, portrait ? 940 : 1100);
        var overlay = canvas.Node.AddComponent<BugReportOverlay>();
        var title = ToolControls.Text("Title", column.Node, "Bug report", TypeScale.Heading, Palette.Text, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: ToolControls.RowHeight);
        ToolControls.Text("Hint", column.Node, "What went wrong? The report keeps the moves of the game on screen.", ToolControls.TextSize, Palette.TextMuted, TextAnchor.UpperLeft, wrap: true)
            .Sized(height: ToolControls.RowHeight * 1.4f);
        overlay.description = ToolControls.Field("Description", column.Node, "a short description");
        overlay.description.Sized(height: ToolControls.RowHeight);
        overlay.pauseToggle = ToolControls.Switch("Pause", column.Node, "Game paused");
        overlay.pauseToggle.Sized(height: ToolControls.RowHeight);
        ToolControls.Across("Buttons", column.Node,
            row => ToolControls.Button("Send", row, "Save report", overlay.Send, primary: true, icon: Icons.Check),
            row => ToolControls.Button("Close", row, "Close", overlay.Close, icon: Icons.Close));
        // The form and the message are two dialogs over the same scrim. The overlay keeps the
        // outer panel node of each, so it can show one without the other.
        overlay.form = formPanel.Node;

        var (messagePanel, messageColumn) = KitDialogs.Dialog("Message", canvas.Node, portrait ? 940 : 1100);
        overlay.messageText = ToolControls.Text("Text", messageColumn.Node, "", ToolControls.TextSize, Palette.Text, TextAnchor.MiddleCenter, wrap: true);
        overlay.messageText.Sized(height: ToolControls.RowHeight * 2);
        overlay.message = messagePanel.Node;
        return overlay;
    }
}
