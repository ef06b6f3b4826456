/*
 * Checks the panel that edits the computer player's weights: what it shows, what it saves to the
 * templates file, and what it refuses. Each panel test opens the editor, then the panel through
 * OpenTemplates, fills fields and presses "Save Template". A good save closes the panel and
 * chooses the saved template, so the next OpenTemplates shows that one; a refused save leaves the
 * panel open with its fields, and the test goes on from there.
 */
using Newtonsoft.Json.Linq;
using Quorvel.AI;
using Quorvel.AI.Editor;
using Quorvel.Engine;

namespace Quorvel.Tests.Editor;

public class TemplateEditorTests : EditorTest
{
    /// <summary>
    /// Needs an open editor and a closed panel. Call it again after each good save, since that
    /// hides the panel.
    /// </summary>
    AI_Configure OpenTemplates()
    {
        Press("Edit Template");
        var panel = Node.FindObjectOfType<AI_Configure>()!;
        Assert.True(panel.Node.ActiveInHierarchy);
        return panel;
    }

    [Fact]
    public void A_template_saved_under_a_new_name_is_added_beside_the_old_one_chosen_and_kept_in_its_file()
    {
        OpenEditor();
        var panel = OpenTemplates();
        // A fresh AI_Stats supplies the expected defaults.
        var defaults = new AI_Runtime.AI_Stats();
        Assert.Equal(PuzzleCreator.DefaultTemplateName, panel.AI_name!.text);
        Assert.Equal("40", panel.Sumito_32!.text);
        Assert.Equal("-5", panel.Corners!.text);
        Assert.Equal(defaults.depth, (int)panel.depth!.value);
        Assert.Equal("3", Node.FindByName("Depth Value")!.GetComponent<Quorvel.Engine.UI.Label>()!.text);

        panel.AI_name.text = "Aggressive";
        panel.MarbleValue!.text = "200";
        panel.depth.value = 5;
        // No frame is stepped in between, so the label must follow the slider at once.
        Assert.Equal("5", Node.FindByName("Depth Value")!.GetComponent<Quorvel.Engine.UI.Label>()!.text);
        Press("Save Template");

        Assert.False(panel.Node.ActiveInHierarchy);
        Assert.Equal(new[] { "default", "Aggressive" }, Creator.aI_Templates.Select(t => t.name));
        // The first template keeps its old value, which proves that the edit went into a separate
        // set of stats.
        Assert.Equal(defaults.marble_value, Creator.aI_Templates[0].stats.marble_value);
        Assert.Equal(200, Creator.aI_Templates[1].stats.marble_value);
        Assert.Equal(5, Creator.aI_Templates[1].stats.depth);
        // The new template becomes the chosen one, which is why the reopened panel shows
        // "Aggressive".
        Assert.Equal(1, Creator.AIDropDown!.value);
        var file = JArray.Parse(File.ReadAllText(DataFile(EditorFiles.Templates)));
        // The keys are compared in order, so an added or moved field fails here.
        Assert.Equal(new[] { "name", "stats" }, ((JObject)file[1]).Properties().Select(p => p.Name));
        Assert.Equal(200, (int)file[1]["stats"]!["marble_value"]!);

        // The same name again changes that template in place.
        panel = OpenTemplates();
        Assert.Equal("Aggressive", panel.AI_name!.text);
        panel.Sumito_21!.text = "11";
        Press("Save Template");
        Assert.Equal(2, Creator.aI_Templates.Count);
        Assert.Equal(11, Creator.aI_Templates[1].stats.sumito_2_1);

        NewRun();
        OpenEditor();
        Assert.Equal(new[] { "default", "Aggressive" }, Creator.aI_Templates.Select(t => t.name));
    }

    /// <summary>
    /// A first good save creates the file and a second template. Three bad saves then follow in the
    /// same open panel, and the file must keep its text through all of them.
    /// </summary>
    [Fact]
    public void Another_template_s_name_a_bad_name_or_a_weight_that_is_not_a_whole_number_saves_nothing_and_keeps_the_panel_open()
    {
        OpenEditor();
        var panel = OpenTemplates();
        panel.AI_name!.text = "Second";
        Press("Save Template");
        Assert.True(File.Exists(DataFile(EditorFiles.Templates)));
        var before = File.ReadAllText(DataFile(EditorFiles.Templates));

        panel = OpenTemplates();
        // "Second" is the chosen template now, so "default" belongs to another one and clashes.
        panel.AI_name!.text = "default";
        Press("Save Template");
        Assert.Equal("Ya hay un template con ese nombre", ToastText);
        Assert.True(panel.Node.ActiveInHierarchy);

        panel.AI_name.text = "Second/../x";
        Press("Save Template");
        Assert.Equal(EditorFiles.NameProblem("Second/../x"), ToastText);

        panel.AI_name.text = "Second";
        // The name is valid again, so only the weight can be refused. 99999999999 has no fraction
        // but exceeds 2147483647, the largest Int32, and gets the same message as text that is no
        // whole number.
        panel.Center_2!.text = "99999999999";
        Press("Save Template");
        Assert.True(panel.Node.ActiveInHierarchy);
        Assert.Contains(Log.Errors, e => e.Message.Contains("Center_2 is not a whole number"));
        Assert.Equal(before, File.ReadAllText(DataFile(EditorFiles.Templates)));
        Assert.Equal(2, Creator.aI_Templates.Count);

        Press("Close Template");
        Assert.False(panel.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// An empty array is valid JSON but would leave nothing to choose, so the editor must fall back
    /// to the default template, in the list and in the drop-down.
    /// </summary>
    [Fact]
    public void An_empty_template_file_reads_as_the_one_default_template()
    {
        Directory.CreateDirectory(EditorFiles.DataFolder);
        File.WriteAllText(DataFile(EditorFiles.Templates), "[]");
        OpenEditor();
        Assert.Equal(new[] { PuzzleCreator.DefaultTemplateName }, Creator.aI_Templates.Select(t => t.name));
        Assert.Equal("default", Creator.AIDropDown!.options[0].text);
    }
}
