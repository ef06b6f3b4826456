/*
 * Tests the sound manager by raising events, stepping the host a counted number of frames and
 * reading volumes, mixer levels and child nodes. Scene creates a manager with test clips and runs
 * its first frame, so events are raised after it. Two sources carry the music: BGM1 is in front,
 * BGM2 takes the next track, and they trade places after a cross-fade. Because of that swap, tests
 * keep references to the sources themselves before changing tracks.
 */
using QK_events;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Audio;
using Quorvel.Framework;
using Sound;

namespace Quorvel.Tests.Framework;

/// <summary>
/// The sound manager on a stepped clock of 1/64 s frames (exact in binary: 16 frames are 0.25 s, 64 are 1 s).
/// Clips are silent and short so that lengths are exact.
/// </summary>
public sealed class SoundManagerTests : StateTest
{
    const float Dt = 1f / 64f;
    const float EffectSeconds = 0.5f;

    /// <summary>
    /// At 1000 samples a second on one channel, 0.5 s is 500 samples, so lengths such as
    /// EffectSeconds come out whole.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000)], 1, 1000);

    /// <summary>A manager of the scene with every track (30 s) and effect (0.5 s) but those left out; set up by its first frame.</summary>
    SoundManager Scene(params string[] without)
    {
        // The assets are registered first so that the mixer can be found, and the clip lists are
        // filled before the first frame, in which the manager sets itself up.
        SoundAssets.Register(Host.Loop.Assets);
        var m = new Node("Sound").AddComponent<SoundManager>();
        foreach (var id in Enum.GetValues<BGM>())
            if (!without.Contains(id.ToString())) m.BGMS.Add(new SoundManager.BGM_AudioData { id = id, clip = Clip(id.ToString(), 30) });
        foreach (var id in Enum.GetValues<FX>())
            if (!without.Contains(id.ToString())) m.FXS.Add(new SoundManager.FX_AudioData { id = id, clip = Clip(id.ToString(), EffectSeconds) });
        Frames(1);
        return m;
    }

    void Frames(int n) => Host.StepFrames(n, Dt);

    /// <summary>
    /// Reads through the current engine loop, so after NewRun it sees the new run's mixer. The
    /// value is in decibels: 0 is full level, and -80 is what mute gives.
    /// </summary>
    static float Level(string parameter) =>
        EngineLoop.Current.Assets.Load<AudioMixer>(SoundAssets.MixerKey)!.GetParameter(parameter)!.Value;

    static int EffectObjects(SoundManager m) => m.Node.Children.Count(c => c.Name == "FX");

    void Music(string track) => this.RaiseEvent<PlayBGMEvent, string>(track);
    void Effect(string fx) => this.RaiseEvent<PlayFXEvent, string>(fx);

    /// <summary>
    /// The expected levels follow -80 * (1 - sqrt(1 - (1 - v)^2)): for v = 0.5 the root is 0.8660,
    /// and 80 * 0.1340 gives -10.72.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.1f, -45.13f)]
    [InlineData(0.25f, -27.08f)]
    [InlineData(0.5f, -10.72f)]
    [InlineData(0.75f, -2.54f)]
    [InlineData(0.9f, -0.40f)]
    [InlineData(1f, 0f)]
    public void Volume_events_move_each_group_along_the_circular_curve_in_a_quarter_second(float volume, float db)
    {
        Scene();
        this.RaiseEvent<ChangeMusicVolume, float>(volume);
        this.RaiseEvent<ChangeFXVolume, float>(volume);
        Frames(8);
        Assert.InRange(Level("bgm"), Math.Min(db, 0f) - 0.01f, 0.01f);
        // After 8 of 16 frames the fade must still be on its way. The check is skipped where the
        // whole change is too small for a 1 dB margin, as at 0.9 with -0.40.
        if (db < -1f) Assert.True(Level("bgm") > db + 1f, "the level jumped instead of fading");
        Frames(8);
        Assert.Equal(db, Level("bgm"), 0.01f);
        Assert.Equal(db, Level("fx"), 0.01f);
    }

    [Fact]
    public void Mute_flags_carry_true_for_heard_and_the_later_settings_event_wins()
    {
        Scene();
        this.RaiseEvent<MuteMusic, bool>(false);
        this.RaiseEvent<MuteSound, bool>(false);
        Frames(16);
        Assert.Equal((-80f, -80f), (Level("bgm"), Level("fx")));

        // The volume fade is overtaken after 4 frames by the unmute. Had it kept running it would
        // end at -10.72, so an exact 0 after 32 frames shows that the later event replaced it. The
        // opposite order follows below.
        this.RaiseEvent<ChangeMusicVolume, float>(0.5f);
        Frames(4);
        this.RaiseEvent<MuteMusic, bool>(true);
        this.RaiseEvent<MuteSound, bool>(true);
        Frames(32);
        Assert.Equal((0f, 0f), (Level("bgm"), Level("fx")));

        this.RaiseEvent<MuteMusic, bool>(false);
        Frames(2);
        this.RaiseEvent<ChangeMusicVolume, float>(0.5f);
        Frames(32);
        Assert.Equal(-10.72f, Level("bgm"), 0.01f);
    }

    [Fact]
    public void The_first_track_fades_in_on_BGM1_and_asking_for_it_again_changes_nothing()
    {
        var m = Scene();
        var front = m.BGM1;
        Music("BGM_1");
        Assert.True(front.isPlaying);
        Assert.Equal("BGM_1", front.clip!.name);
        Assert.Equal(0f, front.volume);
        Frames(32);
        Assert.Equal(0.5f, front.volume, 0.02f);
        Frames(32);
        Assert.Equal(1f, front.volume);

        float playedFor = front.time;
        Music("BGM_1");
        Frames(1);
        Assert.Same(front, m.BGM1);
        Assert.False(m.BGM2.isPlaying);
        Assert.True(front.time > playedFor, "the track restarted");
        Assert.Equal("BGM_1", m.lastBGM);
    }

    [Fact]
    public void A_change_of_track_cross_fades_over_a_second_and_swaps_the_sources_after_1_1_s()
    {
        var m = Scene();
        Music("BGM_1");
        // 70 frames are 1.09 s, enough for the one-second fade-in to finish before the change of
        // track.
        Frames(70);
        var (oldTrack, newTrack) = (m.BGM1, m.BGM2);

        Music("BGM_2");
        Assert.Equal("BGM_2", newTrack.clip!.name);
        Assert.True(newTrack.isPlaying);
        Frames(32);
        Assert.Equal(0.5f, oldTrack.volume, 0.02f);
        Assert.Equal(0.5f, newTrack.volume, 0.02f);
        Frames(32);
        Assert.Equal((0f, 1f), (oldTrack.volume, newTrack.volume));
        // The swap at 1.1 s falls between frames 70 and 71, at 1.094 s and 1.109 s, so one frame
        // more or less in these counts breaks the test.
        Frames(6);
        Assert.Same(oldTrack, m.BGM1);                       // 1.09 s
        Frames(1);
        Assert.Same(newTrack, m.BGM1);                       // 1.11 s
        Assert.True(oldTrack.isPlaying);                     // the outgoing track goes on, unheard
        Assert.Equal(0f, oldTrack.volume);
    }

    [Fact]
    public void A_request_during_a_cross_fade_ends_with_the_latest_track_in_front()
    {
        var m = Scene();
        Music("BGM_1");
        Frames(70);
        var first = m.BGM1;
        Music("BGM_2");
        Frames(32);
        Music("BGM_3");
        Frames(140);

        Assert.Equal("BGM_3", m.BGM1.clip!.name);
        Assert.Equal(1f, m.BGM1.volume);
        // The first source ends up behind, so BGM_3 plays on the source BGM_2 had been given. Two
        // swaps, one per request, would have put the first source back in front.
        Assert.Same(first, m.BGM2);
        Assert.Equal(0f, m.BGM2.volume);
    }

    [Fact]
    public void Effects_duck_the_music_until_the_latest_has_ended_and_each_effect_object_goes_with_its_clip()
    {
        var m = Scene();
        Music("BGM_1");
        Frames(70);
        Effect("FX_ButtonClick");
        // Ducking halves the volume, and the second effect doesn't halve it again to 0.25. That
        // effect starts at frame 8 and lasts 32, so the music waits until frame 40, then takes 16
        // frames to rise: about 0.75 after 8 and 1 after 17.
        Assert.Equal(0.5f, m.BGM1.volume);
        Assert.Equal(1, EffectObjects(m));
        Frames(8);                                           // 0.125 s later, a second effect
        Effect("FX_MoveDone");
        Assert.Equal(2, EffectObjects(m));

        Frames(26);                                          // 0.53 s: the first effect has ended, its restore never runs
        Assert.Equal(0.5f, m.BGM1.volume);
        Assert.Equal(1, EffectObjects(m));
        Frames(6);                                           // 0.625 s: the second has ended
        Assert.Equal(0.5f, m.BGM1.volume, 0.02f);
        Frames(8);
        Assert.Equal(0.75f, m.BGM1.volume, 0.05f);
        Frames(9);
        Assert.Equal(1f, m.BGM1.volume);
        Assert.Equal(0, EffectObjects(m));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void An_effect_during_a_cross_fade_lowers_both_tracks_and_never_brings_the_old_one_back()
    {
        var m = Scene();
        Music("BGM_1");
        Frames(70);
        var (oldTrack, newTrack) = (m.BGM1, m.BGM2);
        Music("BGM_2");
        Frames(32);                                          // halfway
        float oldBefore = oldTrack.volume, newBefore = newTrack.volume;
        Effect("FX_PieceSelected");
        Assert.Equal(oldBefore / 2, oldTrack.volume, 0.01f);
        Assert.Equal(newBefore / 2, newTrack.volume, 0.01f);

        // The loudest value is sampled each frame, because a check at the end alone would miss a
        // brief return of the old track when the ducking is lifted.
        float oldLoudest = 0f;
        for (int i = 0; i < 128; i++)
        {
            Frames(1);
            oldLoudest = Math.Max(oldLoudest, oldTrack.volume);
        }
        Assert.True(oldLoudest <= oldBefore, $"the outgoing track came back to {oldLoudest}");
        Assert.Same(newTrack, m.BGM1);
        Assert.Equal((0f, 1f), (oldTrack.volume, newTrack.volume));
    }

    [Fact]
    public void An_effect_without_a_clip_is_logged_and_the_music_comes_back_at_once()
    {
        var m = Scene(without: "FX_GameOver");
        Music("BGM_1");
        Frames(70);
        Effect("FX_GameOver");
        Assert.Contains(Log.Errors, e => e.Message.Contains("FX_GameOver", StringComparison.Ordinal));
        Assert.Equal(0, EffectObjects(m));
        Assert.Equal(0.5f, m.BGM1.volume);
        // Without a clip there is no length to wait for: 17 frames cover the quarter-second rise,
        // where a 0.5 s effect would first hold the music down for 32.
        Frames(17);
        Assert.Equal(1f, m.BGM1.volume);
    }

    [Fact]
    public void A_track_without_a_clip_still_becomes_the_last_and_fades_out_the_one_playing()
    {
        var m = Scene(without: "BGM_3");
        Music("BGM_1");
        Frames(70);
        var playing = m.BGM1;
        Music("BGM_3");
        Assert.Equal("BGM_3", m.lastBGM);
        // 72 frames are 1.125 s, past the swap at 1.1 s, so BGM1 is now the source that received
        // no clip.
        Frames(72);
        Assert.Equal(0f, playing.volume);
        Assert.False(m.BGM1.isPlaying);
        Music("BGM_1");                                      // the front source is silent: BGM_1 fades in on it
        Assert.True(m.BGM1.isPlaying);
        Assert.Equal("BGM_1", m.BGM1.clip!.name);
    }

    /// <summary>
    /// Each list offers at most one entry besides the current track, so the result is fixed. A
    /// number counts as a value, hence 2 gives BGM_3, while a wrong case or a comma-joined pair is
    /// refused. Enum.Parse would accept the pair, so plain parsing isn't enough.
    /// </summary>
    public static TheoryData<string[], string, string, bool> Playlists => new()
    {
        { new[] { "BGM_1", "BGM_1" }, "BGM_1", "BGM_1", false },
        { new[] { "BGM_1" }, "BGM_1", "BGM_1", false },
        { new[] { "BGM_1", "BGM_2" }, "BGM_1", "BGM_2", false },
        { new[] { "BGM_1", "2" }, "BGM_1", "BGM_3", false },
        { new[] { "BGM_1", "bgm_2" }, "BGM_1", "BGM_1", true },
        { new[] { "BGM_1", "BGM_1, BGM_2" }, "BGM_1", "BGM_1", true },
        { Array.Empty<string>(), "BGM_1", "BGM_1", true },
    };

    [Theory]
    [MemberData(nameof(Playlists))]
    public void A_playlist_plays_an_entry_other_than_the_current_track(string[] list, string current, string after, bool error)
    {
        var m = Scene();
        Music(current);
        Frames(70);
        var front = m.BGM1;
        this.RaiseEvent<PlayBGMsEvent, List<string>>(new List<string>(list));
        Assert.Equal(after, m.lastBGM);
        Assert.Equal(error, Log.Errors.Count > 0);
        if (after == current) Assert.False(m.BGM2.isPlaying);
        // The front source is unchanged even when a new track was chosen, since no frame has run
        // and the swap comes later.
        Assert.Same(front, m.BGM1);
    }

    [Fact]
    public void The_request_components_ask_by_member_name()
    {
        var m = Scene();
        var node = new Node("Button");
        var bgm = node.AddComponent<PlayBGM>();
        var fx = node.AddComponent<PlayFX>();

        bgm.bgmClip = BGM.BGM_3;
        bgm.Play();
        Assert.Equal("BGM_3", m.lastBGM);
        bgm.PlayFx(BGM.BGM_2);
        Assert.Equal("BGM_2", m.lastBGM);
        for (int i = 0; i < 10; i++) bgm.PlayRandom();
        Assert.Contains(m.lastBGM, Enum.GetNames<BGM>());

        fx.fxClip = FX.FX_MoveDone;
        fx.Play();
        fx.PlayFx(FX.FX_PieceEated);
        Assert.Equal(new[] { "FX_MoveDone", "FX_PieceEated" },
            m.Node.Children.Where(c => c.Name == "FX").Select(c => c.GetComponent<AudioSource>()!.clip!.name));
        Assert.All(m.Node.Children.Where(c => c.Name == "FX").Select(c => c.GetComponent<AudioSource>()!),
            s => Assert.Same(SoundManager.FX, s.outputAudioMixerGroup));
        Assert.Equal(EffectSeconds, m.GetLenght(FX.FX_MoveDone));
    }

    [Fact]
    public void Saved_settings_are_followed_at_start_and_a_track_asked_for_later_plays_unheard()
    {
        var state = GameGlobal.Instance.gameProgress;
        state.myProgress.data.music = false;
        state.SetData();
        NewRun();

        var m = Scene();
        // One frame of a 16-frame fade from 0 to -80 dB is about -5 dB if the fall is even; the 15
        // frames after it complete the quarter second.
        Assert.InRange(Level("bgm"), -10f, -1f);             // on its way down from the stored 0 dB
        Frames(15);
        Assert.Equal((-80f, 0f), (Level("bgm"), Level("fx")));
        Music("BGM_2");
        Frames(70);
        Assert.True(m.BGM1.isPlaying);
        Assert.Equal(1f, m.BGM1.volume);
        // The source itself is at full volume and the muted group makes it unheard, so raising the
        // group later brings the track in without a new request.
        Assert.Equal(0f, m.BGM1.effectiveVolume);

        this.RaiseEvent<MuteMusic, bool>(true);
        Frames(16);
        Assert.Equal(1f, m.BGM1.effectiveVolume);
    }

    [Fact]
    public void The_manager_made_on_demand_is_set_up_once_so_each_effect_plays_once()
    {
        // This test adds no clips itself, so the registered assets must be in place before
        // instance creates the manager.
        GameScenesRegister();
        var m = SoundManager.instance;
        Assert.Same(m, SoundManager.instance);
        Assert.Equal(SoundManager.ObjectName, m.Node.Name);
        Frames(3);                                           // its start comes and goes
        // Two child nodes, not four, show that the start didn't repeat the setup done on creation;
        // a second round of listeners would also give two effect objects below.
        Assert.Equal(new[] { "BGM1", "BGM2" }, m.Node.Children.Select(c => c.Name));
        Assert.Same(Host.Loop.Scenes.Persistent, m.Node.Scene);

        Effect("FX_ButtonClick");
        Assert.Equal(1, EffectObjects(m));
        Assert.Single(Host.Loop.Audio.Playing, s => s.clip?.name == "FX_ButtonClick");
        Assert.Empty(Log.Errors);

        // A second manager of a scene gives way to the live one.
        var second = new Node("Another").AddComponent<SoundManager>();
        Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(m, SoundManager.instance);

        // Once destroyed, its play listeners are gone and the next use makes a new one.
        Node.Destroy(m.Node);
        var again = SoundManager.instance;
        Assert.NotSame(m, again);
        Effect("FX_ButtonClick");
        Assert.Equal(1, EffectObjects(again));
    }

    void GameScenesRegister() => Quorvel.Scenes.GameScenes.Register(Host.Loop);
}
