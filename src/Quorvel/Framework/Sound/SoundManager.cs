using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Audio;
using Quorvel.Framework;
using TrackId = Quorvel.Core.Utils.BGM;
using EffectId = Quorvel.Core.Utils.FX;

namespace Sound;

/// <summary>
/// Plays the music on two sources with a cross-fade between tracks, plays each effect on a short-lived source of
/// its own while the music is lowered, and sets the mixer's music and effects levels from the player's settings.
/// Driven through the event bus only. One live manager for the whole run.
/// </summary>
/// <remarks>
/// Three independent layers make what is heard: the group levels (settings: mute and volume), each music
/// source's cross-fade level, and the duck that lowers all music while an effect plays. A source's volume is
/// its cross-fade level times the duck, so an effect during a cross-fade never brings the outgoing track back.
/// </remarks>
public class SoundManager : Component
{
    public const string TemplateKey = "SoundManager";
    public const string ObjectName = "[SoundManager]";
    public const float LevelSeconds = 0.25f;
    public const float CrossFadeSeconds = 1f;
    public const float SwapSeconds = 1.1f;
    public const float DuckVolume = 0.5f;
    public const float RestoreSeconds = 0.25f;

    [Serializable]
    public class BGM_AudioData
    {
        public TrackId id;
        public AudioClip? clip;
    }

    [Serializable]
    public class FX_AudioData
    {
        public EffectId id;
        public AudioClip? clip;
    }

    /// <summary>The music group: the first group of the mixer that matches "BGM".</summary>
    public static AudioMixerGroup? BGM;

    /// <summary>The effects group: the first group that matches "FX".</summary>
    public static AudioMixerGroup? FX;

    static SoundManager? _instance;

    /// <summary>The front music source: it carries the current track.</summary>
    public AudioSource BGM1 = null!;

    /// <summary>The back music source: a new track fades in on it.</summary>
    public AudioSource BGM2 = null!;

    public List<BGM_AudioData> BGMS = new();
    public List<FX_AudioData> FXS = new();
    public Dictionary<string, AudioClip?> dict = new(StringComparer.Ordinal);
    public string lastBGM = "";

    AudioMixer? mixer;
    bool setUp;
    bool playListening;

    /// <summary>The pending fade that brings the music back after the latest effect.</summary>
    Fade? fxfade;

    /// <summary>The pending exchange of the two music sources after a cross-fade.</summary>
    Routine? swap;

    readonly Dictionary<AudioSource, float> crossFade = new();
    readonly Dictionary<AudioSource, Fade> sourceFades = new();
    readonly Dictionary<string, Fade> levelFades = new(StringComparer.Ordinal);
    float duck = 1f;

    static bool IsLive(SoundManager? m) => m is { IsDestroyed: false, IsDestroying: false };

    /// <summary>The live manager; made from the template "SoundManager" when none is live.</summary>
    public static SoundManager instance
    {
        get
        {
            if (IsLive(_instance)) return _instance!;
            var loop = EngineLoop.Current;
            if (!loop.Templates.Contains(TemplateKey)) RegisterTemplate(loop);
            var node = loop.Templates.Instantiate(TemplateKey) ?? Build(null);
            node.Name = ObjectName;
            var made = node.GetComponent<SoundManager>() ?? node.AddComponent<SoundManager>();
            _instance = made;
            made.SetUp();
            return made;
        }
    }

    /// <summary>Registers the template "SoundManager": a manager whose clip tables hold every clip of <see cref="ClipLibrary"/>.</summary>
    public static void RegisterTemplate(EngineLoop loop) => loop.Templates.Register(TemplateKey, Build);

    static Node Build(Node? parent)
    {
        var node = new Node(ObjectName, parent);
        var m = node.AddComponent<SoundManager>();
        foreach (var id in Enum.GetValues<TrackId>()) m.BGMS.Add(new BGM_AudioData { id = id, clip = ClipLibrary.Get(id) });
        foreach (var id in Enum.GetValues<EffectId>()) m.FXS.Add(new FX_AudioData { id = id, clip = ClipLibrary.Get(id) });
        return node;
    }

    protected override void Start()
    {
        if (IsLive(_instance) && _instance != this)
        {
            Node.Destroy(Node);
            return;
        }
        SetUp();
    }

    /// <summary>The one set-up, from the scene's start or from <see cref="instance"/>, whichever comes first.</summary>
    void SetUp()
    {
        if (setUp) return;
        setUp = true;
        try
        {
            mixer = EngineLoop.Current.Assets.Load<AudioMixer>(SoundAssets.MixerKey);
            _instance = this;
            BGM1 = MusicSource("BGM1");
            BGM2 = MusicSource("BGM2");
            if (mixer is null) throw new InvalidOperationException($"No mixer '{SoundAssets.MixerKey}'");
            BGM = FirstGroup("BGM");
            FX = FirstGroup("FX");
            BGM1.outputAudioMixerGroup = BGM;
            BGM2.outputAudioMixerGroup = BGM;
            Node.DontDestroyOnLoad(Node);
            PreloadSounds();
            SetListeners();
            var saved = GameGlobal.Instance.gameProgress.myProgress.data ?? new DTOGameProgress.SaveData();
            OnMusicMute(saved.music);
            OnSoundMute(saved.sound);
        }
        catch (Exception ex)
        {
            Log.Error("Sound set-up stopped", ex);
        }
    }

    AudioMixerGroup FirstGroup(string name) =>
        mixer!.FindMatchingGroups(name).FirstOrDefault() ?? throw new InvalidOperationException($"The mixer has no group matching '{name}'");

    AudioSource MusicSource(string name)
    {
        var source = new Node(name, Node).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        crossFade[source] = source.volume;
        return source;
    }

    /// <summary>Builds the clip table and registers the three play listeners.</summary>
    public void PreloadSounds()
    {
        dict.Clear();
        foreach (var d in BGMS) dict.Add(d.id.ToString(), d.clip);
        foreach (var d in FXS) dict.Add(d.id.ToString(), d.clip);
        if (playListening) return;
        this.RegisterListener<PlayFXEvent, string>(PlayFx);
        this.RegisterListener<PlayBGMEvent, string>(PlayBGM);
        this.RegisterListener<PlayBGMsEvent, List<string>>(PlayBGM);
        playListening = true;
    }

    public void SetListeners()
    {
        this.RegisterListener<MuteMusic, bool>(OnMusicMute);
        this.RegisterListener<MuteSound, bool>(OnSoundMute);
        this.RegisterListener<ChangeMusicVolume, float>(SetMusicVolume);
        this.RegisterListener<ChangeFXVolume, float>(SetFXVolume);
    }

    public void RemoveListeners()
    {
        this.UnregisterListener<MuteMusic, bool>(OnMusicMute);
        this.UnregisterListener<MuteSound, bool>(OnSoundMute);
        this.UnregisterListener<ChangeMusicVolume, float>(SetMusicVolume);
        this.UnregisterListener<ChangeFXVolume, float>(SetFXVolume);
    }

    public AudioClip? LoadClip(string id) => dict.TryGetValue(id, out var clip) ? clip : null;

    /// <summary>The length in seconds of an effect's clip; 0 when it has none.</summary>
    public float GetLenght(EffectId clip) => LoadClip(clip.ToString())?.length ?? 0f;

    // Settings -----------------------------------------------------------------------------------------------

    /// <summary>True: the music is heard.</summary>
    public void OnMusicMute(bool on) => Live.SetVolumeBGM(on ? 1f : 0f);

    /// <summary>True: the effects are heard.</summary>
    public void OnSoundMute(bool on) => Live.SetVolumeFX(on ? 1f : 0f);

    public void SetMusicVolume(float volume) => Live.SetVolumeBGM(volume);

    public void SetFXVolume(float volume) => Live.SetVolumeFX(volume);

    /// <summary>The live manager for the settings listeners (this one while it is being torn down); never makes one.</summary>
    SoundManager Live => IsLive(_instance) ? _instance! : this;

    public void SetVolumeBGM(float volume) => FadeLevel("bgm", volume);

    public void SetVolumeFX(float volume) => FadeLevel("fx", volume);

    /// <summary>The level in decibels of a volume 0..1: the circular ease-out curve mapped onto −80..0 dB.</summary>
    public static float LevelOf(float volume)
    {
        float v = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        float e = MathF.Sqrt(1f - (v - 1f) * (v - 1f));
        return e * 80f - 80f;
    }

    void FadeLevel(string parameter, float volume)
    {
        if (mixer?.GetParameter(parameter) is not { } p) return;
        if (levelFades.Remove(parameter, out var running)) running.Kill();
        levelFades[parameter] = Tween(() => p.Value, v => p.Value = v, LevelOf(volume), LevelSeconds);
    }

    // Music --------------------------------------------------------------------------------------------------

    /// <summary>Plays the named track: a fade-in from silence, or a cross-fade from the current one.</summary>
    public void PlayBGM(string id)
    {
        if (id == lastBGM) return;
        lastBGM = id;
        var clip = LoadClip(id);
        if (BGM1.isPlaying)
        {
            BGM2.clip = clip;
            SetCrossFade(BGM2, 0f);
            BGM2.Play();
            FadeSource(BGM1, 0f, CrossFadeSeconds);
            FadeSource(BGM2, 1f, CrossFadeSeconds);
            StopCoroutine(swap);
            swap = StartCoroutine(Swap());
        }
        else
        {
            BGM1.clip = clip;
            SetCrossFade(BGM1, 0f);
            BGM1.Play();
            FadeSource(BGM1, 1f, CrossFadeSeconds);
        }
    }

    /// <summary>Plays a random track of the list other than the one asked for last.</summary>
    public void PlayBGM(List<string> playList)
    {
        if (playList is null || playList.Count == 0)
        {
            Log.Error("PlayBGM: the playlist is empty");
            return;
        }
        if (playList.Count < 2)
        {
            PlayBGM(playList[0]);
            return;
        }
        var others = playList.Where(n => n != lastBGM).ToList();
        if (others.Count == 0) return;
        var picked = others[Random.Shared.Next(others.Count)];
        if (!TryParseTrack(picked, out var track))
        {
            Log.Error($"PlayBGM: '{picked}' is not a music track");
            return;
        }
        PlayBGM(track.ToString());
    }

    /// <summary>A member name (exact case) or the decimal digits of a value.</summary>
    static bool TryParseTrack(string text, out TrackId track)
    {
        track = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text.All(char.IsAsciiDigit))
        {
            if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)) return false;
            track = (TrackId)n;
            return true;
        }
        return Enum.GetNames<TrackId>().Contains(text, StringComparer.Ordinal) && Enum.TryParse(text, false, out track);
    }

    /// <summary>After the cross-fade (real time), the new track's source becomes the front one.</summary>
    System.Collections.IEnumerator Swap()
    {
        yield return new WaitForSecondsRealtime(SwapSeconds);
        (BGM1, BGM2) = (BGM2, BGM1);
        swap = null;
    }

    void SetCrossFade(AudioSource source, float level)
    {
        if (sourceFades.Remove(source, out var running)) running.Kill();
        crossFade[source] = level;
        ApplyVolume(source);
    }

    void FadeSource(AudioSource source, float to, float seconds)
    {
        if (sourceFades.Remove(source, out var running)) running.Kill();
        sourceFades[source] = Tween(() => crossFade[source], v =>
        {
            crossFade[source] = v;
            ApplyVolume(source);
        }, to, seconds);
    }

    void SetDuck(float value)
    {
        duck = value;
        ApplyVolume(BGM1);
        ApplyVolume(BGM2);
    }

    void ApplyVolume(AudioSource source) => source.volume = crossFade[source] * duck;

    // Effects ------------------------------------------------------------------------------------------------

    /// <summary>Plays the named effect on a source of its own; the music is lowered until the latest effect has ended.</summary>
    public void PlayFx(string clip)
    {
        var audio = LoadClip(clip);
        var fxNode = new Node("FX", Node);
        var source = fxNode.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = false;
        source.outputAudioMixerGroup = FX;
        source.clip = audio;
        source.volume = 1f;

        fxfade?.Kill();
        fxfade = null;
        SetDuck(DuckVolume);
        source.Play();
        float length = audio?.length ?? 0f;
        fxfade = Tween(() => duck, SetDuck, 1f, RestoreSeconds, delay: length);

        if (audio is null)
        {
            Node.Destroy(fxNode);
            Log.Error($"No clip for the effect '{clip}'");
            return;
        }
        After(length, () =>
        {
            if (!fxNode.IsDestroyed) Node.Destroy(fxNode);
        });
    }

    protected override void OnDestroy()
    {
        if (playListening)
        {
            this.UnregisterListener<PlayFXEvent, string>(PlayFx);
            this.UnregisterListener<PlayBGMEvent, string>(PlayBGM);
            this.UnregisterListener<PlayBGMsEvent, List<string>>(PlayBGM);
            playListening = false;
        }
        if (_instance == this) _instance = null;
    }

    // Fades --------------------------------------------------------------------------------------------------
    // Every timed change of this component goes through Tween: linear, per frame, in real (unscaled) time,
    // on this component's routines. It is the one place to move onto a tween library.

    /// <summary>A running fade; <see cref="Kill"/> stops it where it is, without completing it.</summary>
    sealed class Fade
    {
        internal Routine? routine;
        internal SoundManager owner = null!;

        public void Kill()
        {
            owner.StopCoroutine(routine);
            routine = null;
        }
    }

    /// <summary>After <paramref name="delay"/> seconds, moves a value from where it then is to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    Fade Tween(Func<float> get, Action<float> set, float to, float seconds, float delay = 0f)
    {
        var fade = new Fade { owner = this };
        fade.routine = StartCoroutine(Run(get, set, to, seconds, delay));
        return fade;
    }

    /// <summary>Calls <paramref name="then"/> after <paramref name="delay"/> seconds.</summary>
    void After(float delay, Action then) => StartCoroutine(Wait(delay, then));

    static System.Collections.IEnumerator Wait(float delay, Action then)
    {
        for (float elapsed = 0f; elapsed < delay; elapsed += Time.unscaledDeltaTime) yield return null;
        then();
    }

    static System.Collections.IEnumerator Run(Func<float> get, Action<float> set, float to, float seconds, float delay)
    {
        float elapsed = 0f;
        for (; elapsed < delay; elapsed += Time.unscaledDeltaTime) yield return null;
        float from = get();
        for (float run = elapsed - delay; run < seconds; run += Time.unscaledDeltaTime)
        {
            set(from + (to - from) * (run / seconds));
            yield return null;
        }
        set(to);
    }
}
