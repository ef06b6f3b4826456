/*
 * Covers audio playback: mixer levels, the clock of a playing source, the events that stop it,
 * what a back end is told, and the clip format. Tests build clips, a mixer and sources with the
 * static and instance helpers below, then advance time by stepping Host with an explicit frame
 * length. Clips hold zeros, since the playback tests look at length, time and volume and not at
 * sound. RecordingBackend stands in for an output device where the calls made to it matter.
 */
using Quorvel.Engine;
using Quorvel.Engine.Audio;

namespace Quorvel.Engine.Tests;

public class AudioTests : EngineTest
{
    const float Frame = 0.1f;

    /// <summary>
    /// One channel means one value per frame, so 0.15 s at 1000 Hz gives 150 values. Rounding keeps
    /// float error in the product from dropping a frame.
    /// </summary>
    static AudioClip Clip(float seconds, int frequency = 1000, string name = "clip") =>
        new(name, new short[(int)MathF.Round(seconds * frequency)], 1, frequency);

    static (AudioMixer mixer, AudioMixerGroup music, AudioMixerGroup effects) Mixer()
    {
        var mixer = new AudioMixer("MasterMixer");
        var music = mixer.AddGroup("BGM");
        var effects = mixer.AddGroup("FX");
        mixer.Expose("bgm", music);
        mixer.Expose("fx", effects);
        return (mixer, music, effects);
    }

    /// <summary>
    /// The component is added to an active node, so it wakes before these lines run. It has no clip
    /// at that point, and playOnAwake is cleared before one is set, so playback waits for an
    /// explicit Play.
    /// </summary>
    AudioSource Source(AudioClip? clip, bool loop = false, AudioMixerGroup? group = null)
    {
        var s = new Node("src").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        s.outputAudioMixerGroup = group;
        return s;
    }

    /// <summary>
    /// Gain is 10^(dB/20), with the decibels of group and master added and the result multiplied by
    /// the source's volume: -20 dB gives 0.1, and 0.1 * 0.5 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(-80f, 0f, 1f, 0f)]
    [InlineData(-200f, 0f, 1f, 0f)]        // below the floor is silence
    [InlineData(-6.0206f, 0f, 1f, 0.5f)]
    [InlineData(-20f, 0f, 0.5f, 0.05f)]
    [InlineData(0f, -20f, 1f, 0.1f)]        // the master's level applies to every group
    [InlineData(-10.72f, 0f, 1f, 0.2911f)]
    [InlineData(12f, 0f, 0.8f, 0.8f)]       // above full level is held at full
    public void Group_levels_in_decibels_scale_the_heard_volume(float groupDb, float masterDb, float volume, float expected)
    {
        var (mixer, music, _) = Mixer();
        Assert.True(mixer.SetFloat("bgm", groupDb));
        mixer.Master.LevelDb = masterDb;
        var s = Source(Clip(1), group: music);
        s.volume = volume;
        Assert.Equal(expected, s.effectiveVolume, 3);
        Assert.True(mixer.GetFloat("bgm", out var db));
        // The stored level itself is clamped, not just the gain: -200 reads back as -80 and 12 as
        // 0.
        Assert.Equal(Math.Clamp(groupDb, -80f, 0f), db, 3);
    }

    [Fact]
    public void Groups_are_found_by_path_and_parameters_by_name()
    {
        var (mixer, music, effects) = Mixer();
        var drums = mixer.AddGroup("Drums", music);

        // The text may match any part of a path, so a group brings its descendants along: "BGM"
        // also occurs in "Master/BGM/Drums".
        Assert.Equal(new[] { music, drums }, mixer.FindMatchingGroups("BGM"));
        Assert.Equal(new[] { effects }, mixer.FindMatchingGroups("Master/F"));
        Assert.Equal("Master/BGM/Drums", drums.Path);
        Assert.Empty(mixer.FindMatchingGroups("bgm")); // paths match case-sensitively

        Assert.False(mixer.SetFloat("music", -10));
        Assert.False(mixer.GetFloat("music", out _));
        var p = mixer.GetParameter("fx")!;
        p.Value = -40;                                 // what a tween's setter does
        Assert.Equal(-40, effects.LevelDb);
        // An exposed name is unique per mixer; a second use throws and does not rebind the
        // parameter.
        Assert.Throws<ArgumentException>(() => mixer.Expose("fx", music));
    }

    [Fact]
    public void A_one_shot_plays_for_its_length_in_real_time_then_stops()
    {
        // If the scale applied, five frames of 0.1 s would advance the clip by just 0.125 s and it
        // would still be playing at the end.
        Time.timeScale = 0.25f; // audio runs on real time
        var s = Source(Clip(0.5f));
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(0, s.time);

        Host.StepFrames(4, Frame);
        Assert.True(s.isPlaying);
        Assert.Equal(0.4f, s.time, 4);
        Assert.Contains(s, Host.Loop.Audio.Playing);

        // The fifth frame brings the time to the clip's 0.5 s, which ends playback and takes the
        // source off the Playing list.
        Host.Step(Frame);
        Assert.False(s.isPlaying);
        Assert.Empty(Host.Loop.Audio.Playing);

        s.Play(); // plays again from the start
        Assert.True(s.isPlaying);
        Assert.Equal(0, s.time);
    }

    [Fact]
    public void A_looping_source_wraps_and_keeps_playing()
    {
        var s = Source(Clip(0.5f), loop: true);
        s.Play();
        // Three frames add up to 0.9 s; the overshoot past the 0.5 s end is carried over, leaving
        // 0.4 instead of restarting at 0.
        Host.StepFrames(3, 0.3f);
        Assert.True(s.isPlaying);
        Assert.Equal(0.4f, s.time, 4);
    }

    [Fact]
    public void Playback_follows_clip_enable_destroy_and_application_pause()
    {
        var none = Source(null);
        none.Play();
        Assert.False(none.isPlaying);

        var node = new Node("auto");
        // The node is inactive while the component is added, which holds back its waking until the
        // clip is in place.
        node.SetActive(false);
        var auto = node.AddComponent<AudioSource>();
        auto.clip = Clip(1);
        node.SetActive(true);                 // play on creation: starts when it becomes enabled
        Assert.True(auto.isPlaying);
        auto.Enabled = false;
        Assert.False(auto.isPlaying);
        auto.Play();                          // a disabled source stays silent
        Assert.False(auto.isPlaying);

        var s = Source(Clip(1));
        s.Play();
        s.clip = Clip(2);                     // a new clip stops the old one
        Assert.False(s.isPlaying);

        // Changing the clip does not restart playback, so Play is needed again before the clock
        // can be tested.
        s.Play();
        Host.Step(Frame);
        Host.Loop.SetPaused(true);
        Host.StepFrames(5, Frame);
        Assert.Equal(0.1f, s.time, 4);        // the clock stands while paused
        Host.Loop.SetPaused(false);
        Host.Step(Frame);
        Assert.Equal(0.2f, s.time, 4);

        Node.Destroy(s.Node);
        Host.Step(Frame);
        Assert.Empty(Host.Loop.Audio.Playing);
    }

    /// <summary>
    /// Keeps each voice it hands out, in the order of starting, so a test can index them and read
    /// what was last sent. The interface's Volume and Loop are write-only here, hence the separate
    /// fields that store them.
    /// </summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<Voice> Voices = new();
        public bool Paused;

        public sealed class Voice : IAudioVoice
        {
            public AudioClip Clip = null!;
            public float Heard;
            public bool Looping, Stopped;
            public float Volume { set => Heard = value; }
            public bool Loop { set => Looping = value; }
            public void Stop() => Stopped = true;
        }

        public string Name => "Recording";
        public bool IsSilent => false;

        public IAudioVoice Play(AudioClip clip, bool loop, float volume)
        {
            var v = new Voice { Clip = clip, Looping = loop, Heard = volume };
            Voices.Add(v);
            return v;
        }

        public void SetPaused(bool paused) => Paused = paused;
        public void Update() { }
        public void Dispose() { }
    }

    [Fact]
    public void The_back_end_hears_volume_and_level_changes_and_is_told_when_playback_ends()
    {
        var backend = new RecordingBackend();
        // The back end must be in place before Play, because a voice is created when playback
        // starts.
        Host.Loop.Audio.UseBackend(backend);
        var (mixer, music, effects) = Mixer();
        mixer.SetFloat("bgm", -6.0206f);

        var track = Source(Clip(10), loop: true, group: music);
        track.Play();
        var voice = backend.Voices.Single();
        Assert.True(voice.Looping);
        Assert.Equal(0.5f, voice.Heard, 3);

        // The source's own volume reaches the voice at once, without a step: 0.5 from the group
        // times 0.5 gives 0.25.
        track.volume = 0.5f;                  // a fade drives the property frame by frame
        Assert.Equal(0.25f, voice.Heard, 3);
        mixer.SetFloat("bgm", -80);           // group levels reach the voice on the next frame
        Host.Step(Frame);
        // The comparison is exact, so -80 dB has to map to true zero; the plain formula would
        // leave 0.0001 times the volume.
        Assert.Equal(0, voice.Heard);

        var fx = Source(Clip(0.15f), group: effects);
        fx.Play();
        // Two frames make 0.2 s, past the 0.15 s effect, while the looping track goes on.
        Host.StepFrames(2, Frame);
        Assert.True(backend.Voices[1].Stopped);
        Assert.False(voice.Stopped);

        Host.Loop.SetPaused(true);
        Host.Step(Frame);
        Assert.True(backend.Paused);

        // Stop reaches the voice directly, even while the loop is paused.
        track.Stop();
        Assert.True(voice.Stopped);
    }

    /// <summary>
    /// Values are interleaved over the channels: 88200 values in 2 channels are 44100 frames, one
    /// second at 44100 Hz. An empty clip has length 0.
    /// </summary>
    [Theory]
    [InlineData(22050, 1, 22050, 22050, 1f)]
    [InlineData(88200, 2, 44100, 44100, 1f)]
    [InlineData(11025, 1, 22050, 11025, 0.5f)]
    [InlineData(0, 1, 48000, 0, 0f)]
    public void Clip_length_is_frames_over_rate(int values, int channels, int frequency, int frames, float seconds)
    {
        var clip = new AudioClip("c", new short[values], channels, frequency);
        Assert.Equal(frames, clip.samples);
        Assert.Equal(seconds, clip.length, 5);
    }

    [Fact]
    public void Clips_refuse_impossible_formats_and_clip_out_of_range_samples()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("c", new short[4], 3, 1000));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("c", new short[4], 1, 0));
        // Three values cannot fill whole stereo frames, so the length is refused although channel
        // count and rate are valid.
        Assert.Throws<ArgumentException>(() => new AudioClip("c", new short[3], 2, 1000));

        var clip = AudioClip.FromSamples("f", new[] { 0f, 1f, -1f, 2f, float.NaN }, 1, 1000);
        // Samples are clamped to -1..1 and scaled by 32767 on both sides, so -1 becomes -32767 and
        // not short.MinValue; NaN turns into 0.
        Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, short.MaxValue, 0 }, clip.Pcm.ToArray());
    }
}
