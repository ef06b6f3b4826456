namespace Quorvel.Engine.Audio;

/// <summary>
/// Plays a clip, once or looping, at a volume, through a mixer group. With <see cref="playOnAwake"/> it
/// starts when it becomes enabled with a clip; disabling or destroying it stops playback.
/// <see cref="volume"/> is a plain property, so anything (a fade, a tween) may drive it frame by frame.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clipValue;
    float volumeValue = 1f;
    bool loopValue;
    IAudioVoice? voice;
    AudioSystem? system;
    float pushedVolume = -1f;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            // A new clip ends what the old one played.
            if (isPlaying) Stop();
            clipValue = value;
        }
    }

    /// <summary>0..1; values outside are clamped, NaN is ignored.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            if (float.IsNaN(value)) return;
            volumeValue = Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            if (voice is not null) voice.Loop = value;
        }
    }

    public bool playOnAwake { get; set; } = true;

    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    public bool isPlaying { get; private set; }

    /// <summary>The playback position in seconds.</summary>
    public float time { get; private set; }

    /// <summary>The volume heard: <see cref="volume"/> times the output group's gain (with its parents).</summary>
    public float effectiveVolume => volumeValue * (outputAudioMixerGroup?.Gain ?? 1f);

    /// <summary>Plays the clip from its beginning; without a clip, or while disabled, nothing plays.</summary>
    public void Play()
    {
        Stop();
        if (clipValue is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source '{Name}' is disabled and cannot play");
            return;
        }
        system = EngineLoop.Current.Audio;
        isPlaying = true;
        time = 0;
        pushedVolume = effectiveVolume;
        voice = system.StartVoice(this, clipValue);
    }

    public void Stop()
    {
        ReleaseVoice();
        isPlaying = false;
        time = 0;
        system?.Remove(this);
        system = null;
    }

    internal void ReleaseVoice()
    {
        var v = voice;
        voice = null;
        v?.Stop();
    }

    internal void Advance(float dt)
    {
        if (!isPlaying || clipValue is null) return;
        float length = clipValue.length;
        time += dt;
        if (time < length) return;
        if (loopValue && length > 0) time %= length;
        else Stop();
    }

    internal void PushVolume()
    {
        if (voice is null) return;
        float v = effectiveVolume;
        if (v == pushedVolume) return;
        pushedVolume = v;
        voice.Volume = v;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clipValue is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
