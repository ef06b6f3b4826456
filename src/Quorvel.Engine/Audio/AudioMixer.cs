namespace Quorvel.Engine.Audio;

/// <summary>Level conversions: −80 dB and below is silence, 0 dB is full level.</summary>
public static class Decibels
{
    public const float Silent = -80f;
    public const float Full = 0f;

    public static float ToGain(float db) => db <= Silent ? 0f : MathF.Pow(10f, MathF.Min(db, Full) / 20f);

    public static float FromGain(float gain) => gain <= 0f ? Silent : Math.Clamp(20f * MathF.Log10(gain), Silent, Full);
}

/// <summary>
/// A tree of groups that sources send their output to. Each group has a level in decibels; a source's
/// heard volume is its own volume times the gain of its group and of every group above it. Group levels
/// are reached by name through exposed parameters.
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, ExposedParameter> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name, string masterGroupName = "Master")
    {
        this.name = name ?? "";
        Master = new AudioMixerGroup(this, masterGroupName, null);
        groups.Add(Master);
    }

    public string name { get; }
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, the master first, then in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public IReadOnlyCollection<ExposedParameter> ExposedParameters => parameters.Values;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when none is given).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        parent ??= Master;
        if (parent.audioMixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, groupName, parent);
        groups.Add(g);
        return g;
    }

    /// <summary>Exposes <paramref name="group"/>'s level under a parameter name.</summary>
    public ExposedParameter Expose(string parameterName, AudioMixerGroup group, float initialDb = Decibels.Full)
    {
        if (group.audioMixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        if (parameters.ContainsKey(parameterName)) throw new ArgumentException($"The parameter '{parameterName}' is already exposed.", nameof(parameterName));
        var p = new ExposedParameter(parameterName, group);
        p.Value = initialDb;
        parameters.Add(parameterName, p);
        return p;
    }

    /// <summary>
    /// The groups whose path ("Master/Music/Drums") contains <paramref name="subPath"/>, in the mixer's order.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return groups.ToArray();
        return groups.Where(g => g.Path.Contains(subPath, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>The exposed parameter of that name, or null.</summary>
    public ExposedParameter? GetParameter(string parameterName) =>
        parameterName is not null && parameters.TryGetValue(parameterName, out var p) ? p : null;

    /// <summary>Sets an exposed level in decibels; false when no parameter has that name.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        if (GetParameter(parameterName) is not { } p) return false;
        p.Value = value;
        return true;
    }

    public bool GetFloat(string parameterName, out float value)
    {
        if (GetParameter(parameterName) is { } p)
        {
            value = p.Value;
            return true;
        }
        value = 0;
        return false;
    }

    public override string ToString() => $"AudioMixer({name})";
}

/// <summary>One group of a mixer: a level in decibels (−80 silent, 0 full) applied to all it carries.</summary>
public sealed class AudioMixerGroup
{
    float levelDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name ?? "";
        Parent = parent;
        Path = parent is null ? this.name : parent.Path + "/" + this.name;
    }

    public string name { get; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The names from the master down to this group, joined with '/'.</summary>
    public string Path { get; }

    /// <summary>This group's own level in decibels, kept within −80..0; NaN is ignored.</summary>
    public float LevelDb
    {
        get => levelDb;
        set
        {
            if (float.IsNaN(value)) return;
            levelDb = Math.Clamp(value, Decibels.Silent, Decibels.Full);
        }
    }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= Decibels.ToGain(g.levelDb);
            return gain;
        }
    }

    public override string ToString() => $"AudioMixerGroup({Path})";
}

/// <summary>A named handle on a group's level; <see cref="Value"/> can be read and set (by a tween, say).</summary>
public sealed class ExposedParameter
{
    internal ExposedParameter(string name, AudioMixerGroup group)
    {
        Name = name;
        Group = group;
    }

    public string Name { get; }
    public AudioMixerGroup Group { get; }

    /// <summary>The level in decibels.</summary>
    public float Value
    {
        get => Group.LevelDb;
        set => Group.LevelDb = value;
    }
}
