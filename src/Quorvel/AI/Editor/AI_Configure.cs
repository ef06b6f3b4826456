using System.Globalization;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.AI.Editor;

/// <summary>
/// The template sub-panel of the layout editor: shows a weight template (its name, depth and weights), saves the
/// edited values over it or, under a new name, as a new template.
/// </summary>
public class AI_Configure : Component
{
    public Dropdown? AI_type;
    public InputField? AI_name;
    public Slider? depth;
    public InputField? Sumito_32, Sumito_31, Sumito_21;
    public InputField? Sumito_push_32, Sumito_push_31, Sumito_push_21;
    public InputField? Center_0, Center_1, Center_2, Center_3, Center_4;
    public InputField? Corners, MarbleValue;

    /// <summary>The editor panel this sub-panel belongs to (found among its parents).</summary>
    public PuzzleCreator? creator;

    bool listening;

    protected override void OnEnable() => Prepare();

    /// <summary>Fills the template list from the editor and shows the editor's current template.</summary>
    public void Prepare()
    {
        creator ??= GetComponentInParent<PuzzleCreator>();
        if (creator is null || AI_type is null) return;
        int current = Math.Clamp(creator.AIDropDown?.value ?? 0, 0, Math.Max(0, creator.aI_Templates.Count - 1));
        AI_type.ClearOptions();
        AI_type.AddOptions(creator.aI_Templates.Select(t => t.name));
        AI_type.SetValueWithoutNotify(current);
        if (!listening)
        {
            AI_type.onValueChanged.AddListener(Change);
            listening = true;
        }
        if (current < creator.aI_Templates.Count) Populate(creator.aI_Templates[current]);
    }

    /// <summary>The sub-panel's template list changed its choice.</summary>
    public void Change(int index)
    {
        if (creator is not null && index >= 0 && index < creator.aI_Templates.Count) Populate(creator.aI_Templates[index]);
    }

    /// <summary>Shows a template on the controls.</summary>
    public void Populate(PuzzleCreator.AI_Template t)
    {
        var s = t.stats;
        if (AI_name is not null) AI_name.text = t.name;
        if (depth is not null) depth.value = s.depth;
        foreach (var (field, get, _) in Weights())
            if (field is not null) field.text = get(s).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Saves the controls as a template: over the chosen one when the name is unchanged, as a new one under a new
    /// name. Refused (and the panel stays open) for a name another template has, a name that is not valid, or a
    /// weight that is not a whole number.
    /// </summary>
    public void Save()
    {
        if (creator is null || AI_type is null) return;
        var templates = creator.aI_Templates;
        int selected = AI_type.value;
        var selectedName = selected >= 0 && selected < templates.Count ? templates[selected].name : "";
        Log.Info("Template: " + selectedName);
        var name = (AI_name?.text ?? "").Trim();
        if (EditorFiles.NameProblem(name) is { } problem)
        {
            PuzzleCreator.Toast(problem);
            return;
        }
        if (name != selectedName && templates.Exists(t => t.name == name))
        {
            PuzzleCreator.Toast("Ya hay un template con ese nombre");
            return;
        }

        var stats = new AI_Runtime.AI_Stats { depth = (int)Math.Round(depth?.value ?? 0, MidpointRounding.ToEven) };
        foreach (var (field, _, set) in Weights())
        {
            var text = field?.text ?? "";
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int weight))
            {
                Log.Error($"Template '{name}': the weight {field?.Name} is not a whole number ('{text}'); nothing is saved");
                PuzzleCreator.Toast($"{field?.Name} is not a whole number");
                return;
            }
            set(stats, weight);
        }

        if (creator.AIDropDown is not null) creator.AIDropDown.value = selected;
        int saved;
        if (name == selectedName && selected >= 0 && selected < templates.Count)
        {
            templates[selected] = new PuzzleCreator.AI_Template { name = name, stats = stats };
            saved = selected;
        }
        else
        {
            templates.Add(new PuzzleCreator.AI_Template { name = name, stats = stats });
            saved = templates.Count - 1;
        }
        if (creator.SaveTemplates(saved)) PuzzleCreator.Toast($"Template \"{name}\" saved");
        Close();
    }

    public void Close() => Node.SetActive(false);

    /// <summary>Each weight field with the weight it shows and edits, in the order of the weight record.</summary>
    IEnumerable<(InputField? field, Func<AI_Runtime.AI_Stats, int> get, Action<AI_Runtime.AI_Stats, int> set)> Weights()
    {
        yield return (Sumito_32, s => s.sumito_3_2, (s, v) => s.sumito_3_2 = v);
        yield return (Sumito_31, s => s.sumito_3_1, (s, v) => s.sumito_3_1 = v);
        yield return (Sumito_21, s => s.sumito_2_1, (s, v) => s.sumito_2_1 = v);
        yield return (Sumito_push_32, s => s.sumito_push_3_2, (s, v) => s.sumito_push_3_2 = v);
        yield return (Sumito_push_31, s => s.sumito_push_3_1, (s, v) => s.sumito_push_3_1 = v);
        yield return (Sumito_push_21, s => s.sumito_push_2_1, (s, v) => s.sumito_push_2_1 = v);
        yield return (Center_0, s => s.position_distance_0, (s, v) => s.position_distance_0 = v);
        yield return (Center_1, s => s.position_distance_1, (s, v) => s.position_distance_1 = v);
        yield return (Center_2, s => s.position_distance_2, (s, v) => s.position_distance_2 = v);
        yield return (Center_3, s => s.position_distance_3, (s, v) => s.position_distance_3 = v);
        yield return (Center_4, s => s.position_distance_4, (s, v) => s.position_distance_4 = v);
        yield return (Corners, s => s.position_distance_corners, (s, v) => s.position_distance_corners = v);
        yield return (MarbleValue, s => s.marble_value, (s, v) => s.marble_value = v);
    }
}

/// <summary>A component of the editor module with no behaviour.</summary>
public sealed class AI_Debug : Component;
