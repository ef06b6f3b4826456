namespace Quorvel.Engine.Audio;

/// <summary>
/// What turns playing sources into sound. The engine keeps each source's playback clock itself, so a
/// back end only starts, adjusts and stops voices.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing is heard (no device).</summary>
    bool IsSilent { get; }

    /// <summary>Starts the clip from its beginning and answers the voice that plays it.</summary>
    IAudioVoice Play(AudioClip clip, bool loop, float volume);

    /// <summary>Holds or resumes every voice.</summary>
    void SetPaused(bool paused);

    /// <summary>Called once per frame on the main thread.</summary>
    void Update();
}

/// <summary>One clip playing on a back end.</summary>
public interface IAudioVoice
{
    /// <summary>The heard volume, 0..1 (source volume times mixer gain).</summary>
    float Volume { set; }

    bool Loop { set; }

    /// <summary>Stops the voice and frees what it holds; the voice is not used again.</summary>
    void Stop();
}

/// <summary>The back end without a device: voices do nothing, the engine's clocks still run.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class SilentVoice : IAudioVoice
    {
        public float Volume { set { } }
        public bool Loop { set { } }
        public void Stop() { }
    }

    static readonly SilentVoice Voice = new();

    public string Name => "Silent";
    public bool IsSilent => true;
    public IAudioVoice Play(AudioClip clip, bool loop, float volume) => Voice;
    public void SetPaused(bool paused) { }
    public void Update() { }
    public void Dispose() { }
}
