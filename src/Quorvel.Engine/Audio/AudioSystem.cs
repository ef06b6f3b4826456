namespace Quorvel.Engine.Audio;

/// <summary>
/// The loop's audio: the back end in use and the sources that play. Advanced once per frame by the real
/// (unscaled) frame time, so playback ends after the same seconds with or without a device; the clocks
/// stand still while the application is paused.
/// </summary>
public sealed class AudioSystem
{
    readonly List<AudioSource> playing = new();
    readonly List<AudioSource> scratch = new();
    IAudioBackend backend = new SilentAudioBackend();
    bool paused;

    public IAudioBackend Backend => backend;
    public bool IsSilent => backend.IsSilent;

    /// <summary>The sources playing now.</summary>
    public IReadOnlyList<AudioSource> Playing => playing;

    /// <summary>
    /// Switches to another back end (the window host does so at start). Voices on the old one stop;
    /// sources already playing keep their clocks and are heard again from their next Play.
    /// </summary>
    public void UseBackend(IAudioBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ReferenceEquals(next, backend)) return;
        foreach (var s in playing) s.ReleaseVoice();
        backend = next;
        if (paused) backend.SetPaused(true);
    }

    internal IAudioVoice StartVoice(AudioSource source, AudioClip clip)
    {
        if (!playing.Contains(source)) playing.Add(source);
        return backend.Play(clip, source.loop, source.effectiveVolume);
    }

    internal void Remove(AudioSource source) => playing.Remove(source);

    /// <summary>Advances every playing source by the frame's real duration.</summary>
    internal void Update(float unscaledDelta)
    {
        if (paused != Application.isPaused)
        {
            paused = Application.isPaused;
            backend.SetPaused(paused);
        }
        if (!paused && playing.Count > 0)
        {
            scratch.Clear();
            scratch.AddRange(playing);
            foreach (var s in scratch) s.Advance(unscaledDelta);
        }
        foreach (var s in playing) s.PushVolume();
        backend.Update();
    }

    /// <summary>Stops every source (the loop shuts down).</summary>
    internal void StopAll()
    {
        foreach (var s in playing.ToArray()) s.Stop();
        playing.Clear();
    }
}
