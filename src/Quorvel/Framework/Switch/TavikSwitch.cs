/*
 * Declares controller and vibration types for the console; only HapticsParams has code, which
 * copies its three arguments into public fields.
 */
using Quorvel.Engine;

namespace TavikSwitch;

/// <summary>Console support: the controller pairing state (no behaviour on this platform).</summary>
public class SwitchController
{
    public enum inputState { unitilized = 0, selecting = 1, initialized = 2 }
}

public class SwitchHaptics
{
}

public class HapticsParams
{
    public float lowAmplitude;
    public float highAmplitude;
    public float time;

    public HapticsParams(float lowAmplitude, float highAmplitude, float time)
    {
        this.lowAmplitude = lowAmplitude;
        this.highAmplitude = highAmplitude;
        this.time = time;
    }
}

/// <summary>
/// None is 9 and Selection is 0, so a field left at its default means Selection, not no vibration.
/// </summary>
public enum HapticTypes
{
    Selection = 0, Success = 1, Warning = 2, Failure = 3, LightImpact = 4,
    MediumImpact = 5, HeavyImpact = 6, RigidImpact = 7, SoftImpact = 8, None = 9,
}

public sealed class SwitchManager : Component
{
}
