using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The focusable stepped slider of the gamepad and keyboard screens (volumes, theme numbers): a screen focuses
/// and highlights it like a button and steps it with <see cref="DoDown"/> and <see cref="DoUp"/>; the pointer
/// drags the toolkit slider inside it. The value stays inside the slider's range.
/// </summary>
public class SliderUI : CustomButton
{
    /// <summary>Raised with the value after a change that notifies.</summary>
    public readonly UIEvent<float> OnValueChanged = new();

    /// <summary>Shows the value; its minimum, maximum and whole-numbers setting give the range.</summary>
    public Slider? slider;

    /// <summary>The value.</summary>
    public float index;

    /// <summary>One step: 1 for a whole-number slider, else a tenth of the range.</summary>
    public float step;

    /// <summary>Shows the value as text (optional), written by <see cref="format"/>.</summary>
    public Label? valueText;
    public Func<float, string>? format;

    float Min => slider is null ? 0 : MathF.Min(slider.minValue, slider.maxValue);
    float Max => slider is null ? 1 : MathF.Max(slider.minValue, slider.maxValue);

    protected override void Awake()
    {
        base.Awake();
        onDown.AddListener(DoDown);
        onUp.AddListener(DoUp);
        Reload();
        slider?.onValueChanged.AddListener(ValueFromSlider);
    }

    /// <summary>The midpoint of the range, the step from the range.</summary>
    public void Reload()
    {
        index = Middle();
        step = slider is { wholeNumbers: true } ? 1 : (Max - Min) / 10f;
        UpdateValue(true);
    }

    /// <summary>Back to the midpoint; the step stays.</summary>
    public void ClearState()
    {
        index = Middle();
        UpdateValue(true);
    }

    float Middle() => Min + (Max - Min) * 0.5f;

    public void DoDown()
    {
        if (!(index > Min)) return;
        index = MathF.Max(Min, index - step);
        UpdateValue(true);
    }

    public void DoUp()
    {
        if (!(index < Max)) return;
        index = MathF.Min(Max, index + step);
        UpdateValue(true);
    }

    /// <summary>Shows the value on the toolkit slider without its own event; raises <see cref="OnValueChanged"/> when <paramref name="notif"/>.</summary>
    public void UpdateValue(bool notif)
    {
        slider?.SetValueWithoutNotify(index);
        if (valueText is not null) valueText.text = format?.Invoke(index) ?? index.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        if (notif) OnValueChanged.Invoke(index);
    }

    public void SetValue(float v)
    {
        index = v;
        UpdateValue(true);
    }

    public void SetValueWithoutNotification(float v)
    {
        index = v;
        UpdateValue(false);
    }

    public float GetValue() => index;

    /// <summary>The player dragged the toolkit slider.</summary>
    public void ValueFromSlider(float v)
    {
        if (v == index) return;
        index = v;
        UpdateValue(true);
    }
}
