using System.Globalization;

namespace Sound;

/// <summary>A timbre: harmonic partials (frequency ratio, amplitude) under an attack/decay/release envelope.</summary>
/// <param name="Attack">seconds to full level</param>
/// <param name="Decay">time constant in seconds of the fall towards <paramref name="Sustain"/></param>
/// <param name="Sustain">the level held while the note lasts, 0..1</param>
/// <param name="Release">seconds of the fade after the note ends</param>
internal sealed record Voice(float Attack, float Decay, float Sustain, float Release, (float Ratio, float Amp)[] Partials);

/// <summary>
/// A small additive synthesiser writing mono float buffers at <see cref="Rate"/>. Notes are rendered once
/// per (voice, pitch, length) and added where they sound; buffers may wrap so that a loop has no seam.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 22050;
    const int TableSize = 4096;
    static readonly float[] SineTable = BuildSine();

    readonly Dictionary<(Voice, float, int), float[]> notes = new();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    static float Sin01(float phase)
    {
        float x = phase * TableSize;
        int i = (int)x;
        float f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>The frequency of a note name such as "A4", "F#3" or "Bb2" (A4 = 440 Hz).</summary>
    public static float Pitch(string name)
    {
        int letter = "C D EF G A B".IndexOf(char.ToUpperInvariant(name[0]));
        if (letter < 0) throw new FormatException($"Not a note: {name}");
        int i = 1, semis = letter;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        int octave = int.Parse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        int midi = 12 * (octave + 1) + semis;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    /// <summary>One note of <paramref name="seconds"/> (plus the voice's release), optionally gliding to <paramref name="toFreq"/>.</summary>
    public static float[] Render(Voice v, float freq, float seconds, float? toFreq = null)
    {
        int gate = Samples(seconds);
        int release = Math.Max(1, Samples(v.Release));
        int length = gate + release;
        var env = Envelope(v, gate, release);
        var buf = new float[length];
        float glide = toFreq is { } to ? MathF.Pow(to / freq, 1f / length) : 1f;

        if (glide == 1f)
        {
            Steady(v, freq, env, buf);
            return buf;
        }
        foreach (var (ratio, amp) in v.Partials)
        {
            double f = freq * ratio;
            if (f >= Rate / 2.0 || amp == 0) continue;
            double inc = f / Rate, phase = 0;
            for (int n = 0; n < length; n++)
            {
                buf[n] += amp * env[n] * Sin01((float)phase);
                phase += inc;
                inc *= glide;
                if (phase >= 1) phase -= 1;
            }
        }
        return buf;
    }

    /// <summary>Steady partials, all in one pass: each a sine recurrence y[n] = 2 cos(w) y[n-1] - y[n-2].</summary>
    static void Steady(Voice v, float freq, float[] env, float[] buf)
    {
        var parts = v.Partials.Where(p => freq * p.Ratio < Rate / 2f && p.Amp != 0).ToArray();
        int count = parts.Length;
        var k = new double[count];
        var y1 = new double[count];
        var y2 = new double[count];
        var amp = new double[count];
        for (int p = 0; p < count; p++)
        {
            double w = 2 * Math.PI * freq * parts[p].Ratio / Rate;
            k[p] = 2 * Math.Cos(w);
            y2[p] = -Math.Sin(w);
            amp[p] = parts[p].Amp;
        }
        for (int n = 0; n < buf.Length; n++)
        {
            double sum = 0;
            for (int p = 0; p < count; p++)
            {
                double y = k[p] * y1[p] - y2[p];
                sum += amp[p] * y1[p];
                y2[p] = y1[p];
                y1[p] = y;
            }
            buf[n] = env[n] * (float)sum;
        }
    }

    static float[] Envelope(Voice v, int gate, int release)
    {
        var env = new float[gate + release];
        int attack = Math.Max(1, Samples(v.Attack));
        float decayStep = MathF.Exp(-1f / MathF.Max(1e-4f, v.Decay * Rate));
        float decay = 1f, held = 0f;
        for (int n = 0; n < gate; n++)
        {
            float rise = n < attack ? (float)n / attack : 1f;
            held = env[n] = rise * (v.Sustain + (1f - v.Sustain) * decay);
            decay *= decayStep;
        }
        for (int n = 0; n < release; n++) env[gate + n] = held * (1f - (float)n / release);
        return env;
    }

    /// <summary>Adds a note, rendering it only the first time this voice plays that pitch for that long.</summary>
    public void Note(float[] dest, Voice v, float freq, double start, double seconds, float gain, bool wrap)
    {
        var key = (v, freq, Samples(seconds));
        if (!notes.TryGetValue(key, out var note)) notes[key] = note = Render(v, freq, (float)seconds);
        Add(dest, note, Samples(start), gain, wrap);
    }

    public static void Add(float[] dest, float[] src, int offset, float gain, bool wrap)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (j >= dest.Length)
            {
                if (!wrap) break;
                j %= dest.Length;
            }
            dest[j] += gain * src[i];
        }
    }

    /// <summary>Filtered noise with a fast attack and an exponential fall (clicks, rolls, thuds).</summary>
    public static void Noise(float[] dest, double start, double seconds, float gain, float decay, float smoothing, int seed)
    {
        var rng = new Random(seed);
        int from = Samples(start), count = Samples(seconds);
        float low = 0, env = 1, step = MathF.Exp(-1f / (decay * Rate));
        for (int n = 0; n < count && from + n < dest.Length; n++)
        {
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += (white - low) * smoothing;
            float rise = MathF.Min(1f, n / (0.002f * Rate));
            dest[from + n] += gain * rise * env * low;
            env *= step;
        }
    }

    /// <summary>A feedback echo; with <paramref name="wrap"/> the echoes of the end fall on the start.</summary>
    public static void Echo(float[] buf, double delaySeconds, float feedback, float wet, bool wrap)
    {
        int d = Math.Max(1, Samples(delaySeconds));
        var tail = new float[buf.Length];
        int passes = wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < buf.Length; i++)
            {
                int k = i - d;
                float prev = k >= 0 ? tail[k] : wrap ? tail[k + buf.Length] : 0f;
                float src = k >= 0 ? buf[k] : wrap ? buf[k + buf.Length] : 0f;
                tail[i] = src + feedback * prev;
            }
        for (int i = 0; i < buf.Length; i++) buf[i] += wet * tail[i];
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float max = 0;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0) return;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }
}
