using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The left-and-right option picker of the gamepad and keyboard screens: a list of option texts, the current
/// one shown between two arrow buttons, each arrow shown only where it leads to another option. Every refresh
/// raises <see cref="onValueChange"/>.
/// </summary>
public class DiscreteSliderUI : CustomButton
{
    /// <summary>Seconds an arrow stays lit after a step.</summary>
    public const float ArrowLight = 0.25f;

    public readonly UIEvent<int> onValueChange = new();

    /// <summary>The options.</summary>
    public List<string> values = new();

    public CustomButton? sliderDown, sliderUp;

    /// <summary>Shows the current option.</summary>
    public Label? value;

    /// <summary>The current option, 0 to option count − 1.</summary>
    public int index;

    /// <summary>
    /// The text shown for an option (a translation, a language's own name); without it, or when it answers
    /// null, the option itself with every "_" as a space, trimmed.
    /// </summary>
    public Func<string, string?>? display;

    /// <summary>The font an option is shown in (null: the label's own).</summary>
    public Func<string, Font?>? font;

    Translate.Languages shownIn;

    protected override void Awake()
    {
        base.Awake();
        sliderDown?.onClick.AddListener(() =>
        {
            index--;
            UpdateValue();
        });
        sliderUp?.onClick.AddListener(() =>
        {
            index++;
            UpdateValue();
        });
        index = 0;
        UpdateValue();
    }

    /// <summary>Shows the option at <see cref="index"/> and notifies; an index outside the options changes nothing.</summary>
    public void UpdateValue()
    {
        if (index < 0 || index >= values.Count) return;
        sliderDown?.Node.SetActive(index > 0);
        sliderUp?.Node.SetActive(index < values.Count - 1);
        ShowText();
        onValueChange.Invoke(index);
    }

    /// <summary>The text shown for an option.</summary>
    public string Shown(string option) => display?.Invoke(option) ?? option.Replace('_', ' ').Trim();

    /// <summary>The option shown now, or the empty text when the index lies outside the options.</summary>
    public string CurrentOption => index >= 0 && index < values.Count ? values[index] : "";

    void ShowText()
    {
        if (value is null || index < 0 || index >= values.Count) return;
        var option = values[index];
        value.text = Shown(option);
        if (font is not null) value.font = font(option);
        shownIn = GameGlobal.Instance.translate.language.Value;
    }

    /// <summary>A translated option follows a change of language (without notifying).</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (display is not null && GameGlobal.Instance.translate.language.Value != shownIn) ShowText();
    }

    public void SetOptions(IEnumerable<string> options)
    {
        values = new List<string>(options);
        index = 0;
        UpdateValue();
    }

    public void ClearState()
    {
        index = 0;
        UpdateValue();
    }

    public void DoDown()
    {
        if (index <= 0) return;
        sliderDown?.Selected();
        index--;
        UpdateValue();
        Invoke(nameof(UnselectDown), ArrowLight);
    }

    public void DoUp()
    {
        if (index >= values.Count - 1) return;
        sliderUp?.Selected();
        index++;
        UpdateValue();
        Invoke(nameof(UnselectUp), ArrowLight);
    }

    public void UnselectDown() => sliderDown?.Deselected();

    public void UnselectUp() => sliderUp?.Deselected();
}
