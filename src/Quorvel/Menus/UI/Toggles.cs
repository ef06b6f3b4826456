using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Menus.UI;

/// <summary>A toggle flipped by its button, with events for the new value and its negation; its group accepts or refuses each change.</summary>
public class ToggleElement : Component
{
    public CustomButton? btn;
    public CustomToggleGroup? toogleGroup;

    public readonly UIEvent<bool> onValueChanged = new();
    public readonly UIEvent<bool> onValueChangedInverse = new();

    bool _value;
    bool bound;

    public bool IsOn => _value;

    protected override void Start()
    {
        toogleGroup?.Register(this);
        if (btn is not null && !bound)
        {
            btn.onClick.AddListener(ToogleValue);
            bound = true;
        }
    }

    /// <summary>Asks the group; an accepted value raises both events, a refused one restores the old value.</summary>
    public void SetValue(bool value)
    {
        bool old = _value;
        _value = value;
        bool accepted = toogleGroup?.PropagueState(this, value) ?? true;
        if (!accepted)
        {
            _value = old;
            return;
        }
        onValueChanged.Invoke(_value);
        onValueChangedInverse.Invoke(!_value);
    }

    public void ToogleValue() => SetValue(!IsOn);

    /// <summary>Sets the value without asking the group and raises both events.</summary>
    public void ForceState(bool value)
    {
        _value = value;
        onValueChanged.Invoke(_value);
        onValueChangedInverse.Invoke(!_value);
    }
}

/// <summary>The exclusive group of toggles: one on switches the others off; the last one may go off only with <see cref="AllowSwitchOff"/>.</summary>
public class CustomToggleGroup : Component
{
    public bool AllowSwitchOff;
    public readonly List<ToggleElement> toggles = new();

    public void Register(ToggleElement t)
    {
        toggles.Add(t);
        if (!AllowSwitchOff && !toggles.Exists(x => x.IsOn)) toggles[0].SetValue(true);
    }

    public bool PropagueState(ToggleElement t, bool value)
    {
        if (!value) return AllowSwitchOff;
        foreach (var other in toggles.ToArray())
            if (other != t && other.IsOn) other.ForceState(false);
        return true;
    }
}
