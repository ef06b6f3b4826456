namespace Quorvel.Engine.Audio;

/// <summary>
/// A sound held in memory as 16-bit PCM (mono or interleaved stereo). Clips are immutable; the same
/// clip can play on any number of sources at once.
/// </summary>
public sealed class AudioClip
{
    readonly short[] data;

    public AudioClip(string name, short[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        if (data.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(data));
        this.name = name ?? "";
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Makes a clip from samples in −1..1 (values outside are clipped).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        return new AudioClip(name, pcm, channels, frequency);
    }

    public string name { get; }
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved PCM samples.</summary>
    public ReadOnlySpan<short> Pcm => data;

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}
