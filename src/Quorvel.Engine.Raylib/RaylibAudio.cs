/*
 * Plays clips by wrapping native playback in voices, which Play creates, checks, configures,
 * starts and lists. Sample data is converted once per clip, into a loaded sound or a WAV image,
 * and cached for later voices. Update has to be called regularly, since streams are refilled and
 * looping sounds restarted only there. Voices borrow the cached data, so Dispose releases them
 * before it frees the caches and closes the device.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Quorvel.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Plays voices through Raylib's audio device. A one-shot voice is an alias of the clip's loaded sound;
/// a looping voice is a music stream over the clip's in-memory WAV image, which loops without a gap.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Keyed by clip object, not by content: two clips with equal samples are loaded separately.
    /// </summary>
    readonly Dictionary<AudioClip, Raylib_cs.Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, (IntPtr data, int size)> wavImages = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Release removes a voice from this list, so a loop over the list itself must not release any.
    /// </summary>
    readonly List<Voice> voices = new();
    bool paused, disposed;

    RaylibAudioBackend() { }

    /// <summary>Opens the audio device; without one, answers the silent back end and logs a warning.</summary>
    public static IAudioBackend Open()
    {
        try
        {
            RL.InitAudioDevice();
            // A device that is not ready raises no exception; control then falls through to the
            // second warning below.
            if (RL.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Audio is off: {ex.Message}");
            return new SilentAudioBackend();
        }
        Log.Warning("No audio device could be opened: sound is off");
        return new SilentAudioBackend();
    }

    public string Name => "Raylib";
    public bool IsSilent => false;

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        // Callers get a voice that ignores everything rather than null, so they need no check of
        // their own.
        if (disposed || clip.samples == 0) return Mute.Instance;
        // The kind is fixed here. Setting Loop later changes how the voice behaves, not which
        // class plays it.
        Voice v = loop ? new MusicVoice(this, clip) : new SoundVoice(this, clip);
        if (!v.Valid)
        {
            Log.Error($"Audio clip '{clip.name}' could not be loaded for playback");
            // The voice is not listed yet and has nothing valid to unload, so this only marks it
            // as released.
            v.Release();
            return Mute.Instance;
        }
        v.Loop = loop;
        v.Volume = volume;
        v.Start();
        // A voice begun during a pause is started and then held, so that SetPaused(false) can
        // resume it like the others.
        if (paused) v.Pause(true);
        voices.Add(v);
        return v;
    }

    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        foreach (var v in voices) v.Pause(value);
    }

    public void Update()
    {
        // A paused sound reports that it is not playing, so updating now would make a looping
        // SoundVoice start again.
        if (paused) return;
        foreach (var v in voices) v.Update();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Iterates over a copy, because Release removes each voice from the list and changing a
        // list while enumerating it throws.
        foreach (var v in voices.ToArray()) v.Release();
        voices.Clear();
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        foreach (var (data, _) in wavImages.Values) NativeMemory.Free((void*)data);
        wavImages.Clear();
        RL.CloseAudioDevice();
    }

    Raylib_cs.Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        // Pins the samples so that the garbage collector cannot move them while the native call
        // copies them.
        fixed (short* pcm = clip.Pcm)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = pcm,
            };
            s = RL.LoadSoundFromWave(wave); // copies the samples
        }
        sounds[clip] = s;
        return s;
    }

    /// <summary>The clip as a WAV file in native memory; the music decoder reads it in place, so it lives until disposal.</summary>
    (IntPtr data, int size) WavOf(AudioClip clip)
    {
        if (wavImages.TryGetValue(clip, out var w)) return w;
        var pcm = clip.Pcm;
        int dataBytes = pcm.Length * 2;
        int size = 44 + dataBytes;
        // Native memory keeps its address, which the decoder relies on long after this method
        // returns.
        var p = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(p, size);
        WriteWavHeader(span, clip.channels, clip.frequency, dataBytes);
        MemoryMarshal.AsBytes(pcm).CopyTo(span[44..]);
        // WAV samples are little-endian, so on a big-endian machine the two bytes of each are
        // swapped.
        if (!BitConverter.IsLittleEndian)
            for (int i = 44; i < size; i += 2) (span[i], span[i + 1]) = (span[i + 1], span[i]);
        w = ((IntPtr)p, size);
        wavImages[clip] = w;
        return w;
    }

    /// <summary>
    /// Fills the first 44 bytes of h, which must be at least that long. The RIFF size leaves out
    /// its own first 8 bytes: 1000 data bytes give 1036 in a file of 1044. For 2 channels at 44100
    /// Hz the byte rate is 176400 and the frame size 4.
    /// </summary>
    internal static void WriteWavHeader(Span<byte> h, int channels, int frequency, int dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }

    sealed class Mute : IAudioVoice
    {
        /// <summary>
        /// It holds no state, so one instance serves all callers.
        /// </summary>
        public static readonly Mute Instance = new();
        public float Volume { set { } }
        public bool Loop { set { } }
        public void Stop() { }
    }

    abstract class Voice : IAudioVoice
    {
        protected readonly RaylibAudioBackend owner;
        bool released;

        protected Voice(RaylibAudioBackend owner) => this.owner = owner;

        public abstract bool Valid { get; }
        public abstract float Volume { set; }
        public abstract bool Loop { set; }
        public abstract void Start();
        public abstract void Pause(bool paused);
        public abstract void Update();
        protected abstract void Unload();

        public void Stop() => Release();

        public void Release()
        {
            // Makes a second Stop, or one after the back end's disposal, return before it reaches
            // a native handle that is already freed.
            if (released) return;
            released = true;
            owner.voices.Remove(this);
            if (Valid) Unload();
        }
    }

    sealed class SoundVoice : Voice
    {
        readonly Raylib_cs.Sound alias;
        bool loop;

        /// <summary>
        /// An alias shares the loaded samples but has its own position and volume, so one clip can
        /// sound several times at once.
        /// </summary>
        public SoundVoice(RaylibAudioBackend owner, AudioClip clip) : base(owner) =>
            alias = RL.LoadSoundAlias(owner.SoundOf(clip));

        public override bool Valid => RL.IsSoundValid(alias);
        public override float Volume { set => RL.SetSoundVolume(alias, value); }
        public override bool Loop { set => loop = value; }
        public override void Start() => RL.PlaySound(alias);

        public override void Pause(bool paused)
        {
            if (paused) RL.PauseSound(alias);
            else RL.ResumeSound(alias);
        }

        // A sound has no loop of its own: one switched to looping while it plays starts again at its end.
        public override void Update()
        {
            if (loop && !RL.IsSoundPlaying(alias)) RL.PlaySound(alias);
        }

        protected override void Unload()
        {
            RL.StopSound(alias);
            RL.UnloadSoundAlias(alias);
        }
    }

    sealed class MusicVoice : Voice
    {
        /// <summary>
        /// Not readonly, because Loop writes into this struct; the native calls receive it by value
        /// and see the change from the next call on.
        /// </summary>
        Raylib_cs.Music music;

        public MusicVoice(RaylibAudioBackend owner, AudioClip clip) : base(owner)
        {
            var (data, size) = owner.WavOf(clip);
            // The decoder is chosen by this extension, passed as a C string, hence the explicit
            // zero at the end.
            fixed (byte* type = ".wav\0"u8)
                music = RL.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, size);
        }

        public override bool Valid => RL.IsMusicValid(music);
        public override float Volume { set => RL.SetMusicVolume(music, value); }
        public override bool Loop { set => music.Looping = value; }
        public override void Start() => RL.PlayMusicStream(music);

        public override void Pause(bool paused)
        {
            if (paused) RL.PauseMusicStream(music);
            else RL.ResumeMusicStream(music);
        }

        /// <summary>
        /// Decodes the next stretch of the WAV image into the stream's buffers; if calls stay away
        /// too long, playback runs dry.
        /// </summary>
        public override void Update() => RL.UpdateMusicStream(music);

        protected override void Unload()
        {
            RL.StopMusicStream(music);
            RL.UnloadMusicStream(music);
        }
    }
}
