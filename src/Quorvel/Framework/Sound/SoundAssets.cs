using Quorvel.Engine;
using Quorvel.Engine.Audio;

namespace Sound;

/// <summary>The sound assets the game loads by key: the mixer "MasterMixer" and every clip of <see cref="ClipLibrary"/>.</summary>
public static class SoundAssets
{
    public const string MixerKey = "MasterMixer";

    /// <summary>The mixer: groups "BGM" and "FX" under the master, their levels exposed as "bgm" and "fx" at 0 dB.</summary>
    public static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer(MixerKey);
        mixer.Expose("bgm", mixer.AddGroup("BGM"));
        mixer.Expose("fx", mixer.AddGroup("FX"));
        return mixer;
    }

    /// <summary>Registers one mixer for this loop and every clip.</summary>
    public static void Register(AssetLoader assets)
    {
        assets.Register(MixerKey, CreateMixer());
        ClipLibrary.Register(assets);
    }
}
