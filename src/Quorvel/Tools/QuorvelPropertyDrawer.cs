using System.Globalization;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;

namespace Quorvel.Tools;

/// <summary>One row of the remote-configuration viewer: a field's name and its value, editable as text or as a switch.</summary>
public class QuorvelPropertyDrawer : Component
{
    public Label? label;
    /// <summary>Whole numbers, decimals and texts.</summary>
    public InputField? field;
    /// <summary>Booleans.</summary>
    public ToggleElement? toggle;

    public void Draw(string label, string value)
    {
        Show(label);
        if (field is not null) field.text = value ?? "";
    }

    public void Draw(string label, int value) => Draw(label, value.ToString(CultureInfo.InvariantCulture));

    public void Draw(string label, float value) => Draw(label, value.ToString(CultureInfo.InvariantCulture));

    public void Draw(string label, bool value)
    {
        Show(label);
        toggle?.ForceState(value);
    }

    void Show(string text)
    {
        Node.SetActive(true);
        if (label is not null) label.text = text;
    }

    public string GetString() => field?.text ?? "";

    /// <summary>The field read as a whole number; a text that is not one throws <see cref="FormatException"/>.</summary>
    public int GetInt() => int.Parse(GetString().Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The field read as a decimal; a text that is not one throws <see cref="FormatException"/>.</summary>
    public float GetFloat() => float.Parse(GetString().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

    public bool GetBool() => toggle?.IsOn ?? false;
}

/// <summary>A label that shows a slider's value as a whole number.</summary>
public class ShowSliderValue : Component
{
    public Label? text;

    protected override void Awake() => text ??= GetComponent<Label>();

    public void SetValue(float value)
    {
        text ??= GetComponent<Label>();
        if (text is not null) text.text = ((int)Math.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
    }
}
