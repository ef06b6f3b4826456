/*
 * Turns note tables and short drawing routines into audio clips by mixing into float buffers.
 * Makers pairs each key with a function, and clips wraps that function in a Lazy. Get and the
 * loader callbacks both read the Lazy and so share one instance, while Generate calls the function
 * directly and bypasses it. Tracks go through Music, which layers pad, bass, arpeggio and melody;
 * effects go through Effect, which passes an empty buffer to a drawing method. Both set the level
 * only after all mixing is done.
 */
using System.Globalization;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Audio;

namespace Sound;

/// <summary>
/// The game's music tracks and sound effects, synthesised by <see cref="Synth"/> the first time each is
/// asked for and kept for the rest of the run. Keys are the member names of <see cref="BGM"/> and <see cref="FX"/>.
/// </summary>
public static class ClipLibrary
{
    /// <summary>
    /// Must stay above clips: static initialisers run in textual order, and clips is built from
    /// this dictionary. Swapped, it would still be null there and the type would fail to
    /// initialise.
    /// </summary>
    static readonly Dictionary<string, Func<string, AudioClip>> makers = Makers();
    /// <summary>
    /// A Lazy made this way runs its factory once even when several threads ask together; the
    /// others wait. If the factory throws, the exception is kept and thrown again on later reads.
    /// </summary>
    static readonly Dictionary<string, Lazy<AudioClip>> clips =
        makers.ToDictionary(m => m.Key, m => new Lazy<AudioClip>(() => m.Value(m.Key)), StringComparer.Ordinal);

    /// <summary>Every key, the tracks first.</summary>
    public static IEnumerable<string> Keys => clips.Keys;

    /// <summary>
    /// An enum value with no declared member turns into its digits, which match no key, so the
    /// string overload throws.
    /// </summary>
    public static AudioClip Get(BGM id) => Get(id.ToString());
    public static AudioClip Get(FX id) => Get(id.ToString());

    /// <summary>
    /// Keys match by exact case. The first request for a clip synthesises it on the calling thread,
    /// so it takes longer than later ones.
    /// </summary>
    public static AudioClip Get(string key) =>
        clips.TryGetValue(key, out var c) ? c.Value : throw new KeyNotFoundException($"No clip '{key}'");

    /// <summary>Registers every clip with the asset loader under its key; nothing is generated until loaded.</summary>
    public static void Register(AssetLoader assets)
    {
        foreach (var (key, clip) in clips) assets.Register(key, () => clip.Value);
    }

    /// <summary>Synthesises a fresh copy of the clip (the library itself keeps the first one).</summary>
    internal static AudioClip Generate(string key) => makers[key](key);

    /// <summary>
    /// Runs during static initialisation, before the voices and bar tables below are assigned. That
    /// works because each lambda reads those fields only when a clip is made; reading one directly
    /// here would see its default value.
    /// </summary>
    static Dictionary<string, Func<string, AudioClip>> Makers()
    {
        var d = new Dictionary<string, Func<string, AudioClip>>(StringComparer.Ordinal);
        // Dictionary.Add throws on a repeated key, so registering an id twice stops the whole
        // class from initialising.
        void Add(Enum id, Func<string, AudioClip> make) => d.Add(id.ToString(), make);
        Add(BGM.BGM_1, k => Music(k, 80, MatchBars, MatchMelody));
        Add(BGM.BGM_2, k => Music(k, 92, MenuBars, MenuMelody));
        Add(BGM.BGM_3, k => Music(k, 72, EveningBars, EveningMelody));
        Add(FX.FX_ButtonClick, k => Effect(k, 0.09, 0.5f, ButtonClick));
        Add(FX.FX_ButtonOver, k => Effect(k, 0.07, 0.25f, ButtonOver));
        Add(FX.FX_PieceOver, k => Effect(k, 0.1, 0.3f, PieceOver));
        Add(FX.FX_PieceSelected, k => Effect(k, 0.22, 0.55f, PieceSelected));
        Add(FX.FX_MoveDone, k => Effect(k, 0.36, 0.7f, MoveDone));
        Add(FX.FX_MoveUndone, k => Effect(k, 0.34, 0.5f, MoveUndone));
        Add(FX.FX_GameOver, k => Effect(k, 1.9, 0.75f, GameOver));
        Add(FX.FX_PieceEated, k => Effect(k, 0.72, 0.75f, PieceEated));
        return d;
    }

    // Timbres

    static readonly Voice Pad = new(0.5f, 3f, 0.6f, 0.8f, [(1f, 0.5f), (1.003f, 0.5f), (2f, 0.15f), (2.004f, 0.1f), (3f, 0.05f)]);
    static readonly Voice Pluck = new(0.004f, 0.25f, 0f, 0.25f, [(1f, 1f), (2f, 0.35f), (3f, 0.12f), (4f, 0.05f)]);
    static readonly Voice Bell = new(0.015f, 0.5f, 0.3f, 0.35f, [(1f, 1f), (2f, 0.25f), (3f, 0.08f), (4.2f, 0.03f)]);
    static readonly Voice Bass = new(0.015f, 0.6f, 0.35f, 0.2f, [(1f, 1f), (2f, 0.25f), (3f, 0.05f)]);
    static readonly Voice Glass = new(0.001f, 0.022f, 0f, 0.03f, [(1f, 1f), (2.76f, 0.45f), (5.4f, 0.18f)]);
    static readonly Voice Blip = new(0.001f, 0.018f, 0f, 0.012f, [(1f, 1f), (2.7f, 0.3f)]);
    static readonly Voice Soft = new(0.003f, 0.06f, 0f, 0.05f, [(1f, 1f), (2f, 0.3f)]);
    static readonly Voice Knock = new(0.002f, 0.07f, 0f, 0.05f, [(1f, 1f), (2f, 0.2f)]);
    static readonly Voice Swoop = new(0.04f, 0.12f, 0.2f, 0.06f, [(1f, 1f), (2f, 0.2f)]);
    static readonly Voice Thud = new(0.002f, 0.15f, 0f, 0.08f, [(1f, 1f), (2f, 0.15f)]);
    static readonly Voice Chime = new(0.01f, 0.25f, 0.1f, 0.15f, [(1f, 1f), (2f, 0.3f), (3f, 0.1f)]);
    static readonly Voice Ring = new(0.005f, 0.45f, 0f, 0.6f, [(1f, 1f), (2f, 0.3f), (3f, 0.1f), (4.2f, 0.04f)]);

    // Music: a bar is (bass root, pad chord, four arpeggio notes); melodies are "note:beats" tokens, bars split by '|'.

    readonly record struct Bar(string Bass, string Pad, string Arp);

    /// <summary>
    /// Each bar lasts four beats, so these eight at 80 beats per minute make 8 × 4 × 0.75 = 24
    /// seconds. The arpeggio needs at least four notes, because ArpOrder indexes up to 3.
    /// </summary>
    static readonly Bar[] MatchBars =
    [
        new("D2", "A3 D4 F#4", "D4 F#4 A4 D5"), new("B1", "B3 D4 F#4", "B3 D4 F#4 B4"),
        new("G2", "G3 B3 D4", "G3 B3 D4 G4"), new("A2", "A3 C#4 E4", "A3 C#4 E4 A4"),
        new("D2", "A3 D4 F#4", "D4 F#4 A4 D5"), new("F#2", "A3 C#4 F#4", "F#3 A3 C#4 F#4"),
        new("G2", "G3 B3 D4", "G3 B3 D4 G4"), new("A2", "A3 C#4 E4", "A3 C#4 E4 A4"),
    ];

    /// <summary>
    /// The beats must add up to four per bar of the matching table, here 32 for eight bars. Nothing
    /// checks this: the '|' signs are dropped when parsing, so a wrong length shifts every later
    /// note against the chords.
    /// </summary>
    const string MatchMelody =
        "A5:1.5 F#5:0.5 E5:1 D5:1 | F#5:3 r:1 | G5:1.5 F#5:0.5 E5:1 D5:1 | E5:3 r:1 |" +
        "A5:1.5 B5:0.5 A5:1 F#5:1 | C#5:2 E5:2 | D5:1 E5:1 F#5:1 G5:1 | E5:2 C#5:1 r:1";

    static readonly Bar[] MenuBars =
    [
        new("F2", "A3 C4 F4", "F3 A3 C4 F4"), new("C2", "G3 C4 E4", "C4 E4 G4 C5"),
        new("D2", "A3 D4 F4", "D4 F4 A4 D5"), new("Bb1", "Bb3 D4 F4", "Bb3 D4 F4 Bb4"),
        new("F2", "A3 C4 F4", "F3 A3 C4 F4"), new("A1", "A3 C4 E4", "A3 C4 E4 A4"),
        new("Bb1", "Bb3 D4 F4", "Bb3 D4 F4 Bb4"), new("C2", "G3 C4 E4", "C4 E4 G4 C5"),
        new("D2", "A3 D4 F4", "D4 F4 A4 D5"), new("Bb1", "Bb3 D4 F4", "Bb3 D4 F4 Bb4"),
        new("F2", "A3 C4 F4", "F3 A3 C4 F4"), new("C2", "G3 C4 E4", "C4 E4 G4 C5"),
    ];

    const string MenuMelody =
        "C5:1 F5:1 A5:1 G5:1 | E5:2 C5:2 | D5:1 F5:1 A5:1 G5:0.5 F5:0.5 | F5:3 r:1 |" +
        "A5:1 G5:1 F5:1 A5:1 | C6:2 A5:1 E5:1 | D5:1 F5:1 Bb5:1 A5:0.5 G5:0.5 | G5:3 r:1 |" +
        "A5:1.5 G5:0.5 F5:1 D5:1 | F5:1.5 E5:0.5 D5:1 Bb4:1 | C5:1 F5:1 A5:1 C6:1 | G5:2 E5:1 r:1";

    static readonly Bar[] EveningBars =
    [
        new("A1", "A3 C4 E4", "A3 C4 E4 A4"), new("F2", "A3 C4 F4", "F3 A3 C4 F4"),
        new("C2", "G3 C4 E4", "C4 E4 G4 C5"), new("G2", "G3 B3 D4", "G3 B3 D4 G4"),
        new("A1", "A3 C4 E4", "A3 C4 E4 A4"), new("F2", "A3 C4 F4", "F3 A3 C4 F4"),
        new("G2", "G3 B3 D4", "G3 B3 D4 G4"), new("E2", "G#3 B3 E4", "E3 G#3 B3 E4"),
    ];

    const string EveningMelody =
        "E5:1 A5:1 B5:1 C6:1 | A5:3 r:1 | G5:1 E5:1 G5:1 C6:1 | B5:2 D5:2 |" +
        "C6:1 B5:1 A5:1 E5:1 | F5:2 A5:2 | G5:1 B5:1 D6:1 B5:1 | G#5:3 r:1";

    /// <summary>
    /// Eight half-beat steps fill one bar. "D4 F#4 A4 D5" plays as D4 F#4 A4 D5 A4 F#4 A4 F#4.
    /// </summary>
    static readonly int[] ArpOrder = [0, 1, 2, 3, 2, 1, 2, 1];

    static AudioClip Music(string key, float bpm, Bar[] bars, string melody)
    {
        double beat = 60.0 / bpm, bar = 4 * beat;
        var buf = new float[Synth.Samples(bars.Length * bar)];
        var synth = new Synth();
        for (int b = 0; b < bars.Length; b++)
        {
            double t0 = b * bar;
            foreach (var n in Notes(bars[b].Pad)) synth.Note(buf, Pad, n, t0, bar, 0.1f, wrap: true);
            float root = Synth.Pitch(bars[b].Bass);
            // The root sounds twice a bar, on the first and third beats, the second time more
            // softly.
            synth.Note(buf, Bass, root, t0, 2 * beat, 0.35f, wrap: true);
            synth.Note(buf, Bass, root, t0 + 2 * beat, 2 * beat, 0.28f, wrap: true);
            var arp = Notes(bars[b].Arp);
            // Even steps fall on the beat and get the higher gain; odd ones fall halfway between
            // beats.
            for (int k = 0; k < ArpOrder.Length; k++)
                synth.Note(buf, Pluck, arp[ArpOrder[k]], t0 + k * beat / 2, beat / 2, k % 2 == 0 ? 0.16f : 0.12f, wrap: true);
        }
        double t = 0;
        foreach (var token in melody.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            // The invariant culture keeps "1.5" as one and a half; under a culture that groups
            // digits with a point it could be read as 15.
            double beats = double.Parse(parts[1], CultureInfo.InvariantCulture);
            // A rest writes nothing but still advances the time below. A note gets 95% of its
            // slot: at 80 beats per minute, 1.5 beats take 1.125 s and the note is given about
            // 1.07 s.
            if (parts[0] != "r") synth.Note(buf, Bell, Synth.Pitch(parts[0]), t, beats * beat * 0.95, 0.2f, wrap: true);
            t += beats * beat;
        }
        // The echo works on what the buffer already holds, so it follows all the notes, and the
        // level is set after it because it changes the samples.
        Synth.Echo(buf, 0.75 * beat, 0.28f, 0.25f, wrap: true);
        Synth.Normalize(buf, 0.6f);
        return AudioClip.FromSamples(key, buf, 1, Synth.Rate);
    }

    /// <summary>
    /// Names must be parted by exactly one space: unlike the melody split, this one keeps empty
    /// entries and would pass them to Synth.Pitch.
    /// </summary>
    static float[] Notes(string names) => names.Split(' ').Select(Synth.Pitch).ToArray();

    // Effects

    static AudioClip Effect(string key, double seconds, float peak, Action<float[]> draw)
    {
        var buf = new float[Synth.Samples(seconds)];
        draw(buf);
        Synth.Normalize(buf, peak);
        // Fades the last 5 ms, or the whole buffer if shorter, down to exactly zero, so a sound
        // still ringing at the end doesn't stop with a click. With a fade of four samples the
        // factors are 0.75, 0.5, 0.25 and 0.
        int fade = Math.Min(buf.Length, Synth.Samples(0.005));
        for (int i = 0; i < fade; i++) buf[buf.Length - 1 - i] *= (float)i / fade;
        return AudioClip.FromSamples(key, buf, 1, Synth.Rate);
    }

    /// <summary>
    /// Times are in seconds. The rendered note is added to what the buffer holds, so calls can
    /// overlap; gains matter relative to one another, since Effect sets the final level.
    /// </summary>
    static void Put(float[] buf, Voice v, float freq, double at, double seconds, float gain = 1f, float? toFreq = null) =>
        Synth.Add(buf, Synth.Render(v, freq, (float)seconds, toFreq), Synth.Samples(at), gain, wrap: false);

    static void ButtonClick(float[] b)
    {
        Put(b, Blip, 1400, 0, 0.05, toFreq: 1000);
        Synth.Noise(b, 0, 0.01, 0.3f, 0.004f, 0.5f, seed: 1);
    }

    static void ButtonOver(float[] b) => Put(b, Blip, 1800, 0, 0.03, toFreq: 2000);

    static void PieceOver(float[] b) => Put(b, Glass, 2000, 0, 0.05);

    static void PieceSelected(float[] b)
    {
        Put(b, Soft, 500, 0, 0.14, toFreq: 800);
        Put(b, Glass, 2400, 0, 0.03, 0.3f);
    }

    /// <summary>
    /// The glass and knock share a start of 0.1 s and must move together to land as one hit.
    /// </summary>
    static void MoveDone(float[] b)
    {
        Synth.Noise(b, 0, 0.12, 0.25f, 0.05f, 0.08f, seed: 2);
        Put(b, Glass, 2600, 0.1, 0.05);
        Put(b, Knock, 240, 0.1, 0.2, 0.8f, toFreq: 170);
    }

    static void MoveUndone(float[] b)
    {
        // Falls one octave, 780 to 390, and ends at 0.22 s, just before the quiet tap at 0.24 s.
        Put(b, Swoop, 780, 0, 0.22, toFreq: 390);
        Put(b, Glass, 1800, 0.24, 0.03, 0.25f);
    }

    static void PieceEated(float[] b)
    {
        Put(b, Thud, 150, 0, 0.3, toFreq: 55);
        Synth.Noise(b, 0, 0.12, 0.35f, 0.06f, 0.15f, seed: 3);
        Put(b, Chime, 880, 0.05, 0.45, 0.6f, toFreq: 440);
    }

    static void GameOver(float[] b)
    {
        string[] rise = ["C5", "E5", "G5", "C6"];
        // Notes start at 0, 0.12, 0.24 and 0.36 s; the chord below enters with the last one, so
        // its 0.36 must follow any change to the spacing or the number of notes.
        for (int i = 0; i < rise.Length; i++) Put(b, Ring, Synth.Pitch(rise[i]), i * 0.12, 0.8, 0.5f);
        foreach (var n in new[] { "C4", "E4", "G4" }) Put(b, Pad, Synth.Pitch(n), 0.36, 0.7, 0.25f);
        // Comes last so that it covers both the rise and the chord. The last note's 0.8 s end at
        // 1.16 s, which leaves 0.74 s of the 1.9 s buffer for the echoes.
        Synth.Echo(b, 0.18, 0.25f, 0.2f, wrap: false);
    }
}
