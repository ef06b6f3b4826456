/*
 * Loads the game's music, effects and mixer through a headless host and checks the data itself:
 * length, loudness, headroom and clean ends of the samples, the mixer's groups and levels, and the
 * pitches behind note names. The constructor registers the scenes first, since the tests load
 * assets by key.
 */
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Audio;
using Quorvel.Scenes;
using Sound;

namespace Quorvel.Tests.Framework;

public class SoundAssetTests : IDisposable
{
    readonly HeadlessHost host = new();

    public SoundAssetTests() => GameScenes.Register(host.Loop);

    public void Dispose() => host.Dispose();

    public static TheoryData<string, float, float> Clips()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var id in Enum.GetValues<BGM>()) data.Add(id.ToString(), 20f, 40f);
        foreach (var id in Enum.GetValues<FX>()) data.Add(id.ToString(), 0.03f, 2f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_track_and_effect_loads_by_its_name_audible_and_unclipped(string key, float minSeconds, float maxSeconds)
    {
        var clip = host.Loop.Assets.Load<AudioClip>(key);
        Assert.NotNull(clip);
        Assert.Same(clip, ClipLibrary.Get(key));              // made once
        Assert.Equal(key, clip.name);
        Assert.InRange(clip.length, minSeconds, maxSeconds);

        var pcm = clip.Pcm;
        int peak = 0, largestStep = 0;
        // A double is needed because a squared sample reaches 2^30, so two loud ones would already
        // overflow an int. The root of the mean must exceed 2% of full scale, about 655.
        double energy = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            // The cast to int matters: Math.Abs on a short throws for -32768.
            peak = Math.Max(peak, Math.Abs((int)pcm[i]));
            energy += (double)pcm[i] * pcm[i];
            if (i > 0) largestStep = Math.Max(largestStep, Math.Abs(pcm[i] - pcm[i - 1]));
        }
        Assert.InRange(peak, 1, short.MaxValue * 0.9);        // headroom: nothing at full scale
        Assert.True(Math.Sqrt(energy / pcm.Length) > 0.02 * short.MaxValue, "the clip is nearly silent");
        // A looping track jumps from its last sample to its first, so that jump may be no larger
        // than the biggest step inside the clip. An effect has to end near zero instead.
        if (key.StartsWith("BGM_", StringComparison.Ordinal))
            Assert.True(Math.Abs(pcm[^1] - pcm[0]) <= largestStep, "the loop has a step at its seam");
        else
            Assert.True(Math.Abs((int)pcm[^1]) < 100, "the effect ends on a click");
    }

    [Fact]
    public void The_master_mixer_has_music_and_effects_groups_exposed_at_full_level()
    {
        var mixer = host.Loop.Assets.Load<AudioMixer>(SoundAssets.MixerKey);
        Assert.NotNull(mixer);
        Assert.Equal("BGM", mixer.FindMatchingGroups("BGM")[0].name);
        Assert.Equal("FX", mixer.FindMatchingGroups("FX")[0].name);
        Assert.True(mixer.GetFloat("bgm", out var bgm));
        Assert.True(mixer.GetFloat("fx", out var fx));
        Assert.Equal((0f, 0f), (bgm, fx));
        Assert.Same(mixer.FindMatchingGroups("BGM")[0], mixer.GetParameter("bgm")!.Group);
        Assert.Same(mixer, host.Loop.Assets.Load<AudioMixer>(SoundAssets.MixerKey)); // one mixer per run
    }

    /// <summary>
    /// A semitone is a factor of 2^(1/12), so C4, nine below A4, is 440 / 2^(9/12) = 261.626.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Bb2", 116.541f)]
    [InlineData("B1", 61.735f)]
    public void Note_names_give_equal_tempered_pitches(string name, float hz) =>
        Assert.Equal(hz, Synth.Pitch(name), 2);
}
