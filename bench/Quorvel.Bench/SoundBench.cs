/*
 * Times ClipLibrary.Generate with memory figures, for one music track per run and for the whole
 * set of FX_ clips in a single run.
 */
using BenchmarkDotNet.Attributes;
using Sound;

namespace Quorvel.Bench;

/// <summary>Synthesis of one music track.</summary>
[MemoryDiagnoser]
public class MusicSynthBench
{
    [Params("BGM_1", "BGM_2", "BGM_3")]
    public string Track = "BGM_1";

    [Benchmark]
    public int MusicTrack() => ClipLibrary.Generate(Track).samples;
}

/// <summary>Synthesis of every sound effect.</summary>
[MemoryDiagnoser]
public class EffectSynthBench
{
    [Benchmark]
    public int AllEffects()
    {
        int n = 0;
        foreach (var key in ClipLibrary.Keys)
            if (key.StartsWith("FX_", StringComparison.Ordinal)) n += ClipLibrary.Generate(key).samples;
        // Returning the summed sample counts keeps the generated work from being optimised away.
        return n;
    }
}
