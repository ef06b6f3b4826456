using QK_events;
using Quorvel.Core.Utils;
using Quorvel.Engine;

namespace Sound;

/// <summary>Asks for a music track; its operations can be bound to buttons and animation events.</summary>
public class PlayBGM : Component
{
    public BGM bgmClip;

    public void Play() => this.RaiseEvent<PlayBGMEvent, string>(bgmClip.ToString());

    /// <summary>Any track, the current one included, each as likely.</summary>
    public void PlayRandom()
    {
        var all = Enum.GetValues<BGM>();
        this.RaiseEvent<PlayBGMEvent, string>(all[Random.Shared.Next(all.Length)].ToString());
    }

    public void PlayFx(BGM id) => this.RaiseEvent<PlayBGMEvent, string>(id.ToString());
}

/// <summary>Asks for a sound effect; its operations can be bound to buttons and animation events.</summary>
public class PlayFX : Component
{
    public FX fxClip;

    public void Play() => this.RaiseEvent<PlayFXEvent, string>(fxClip.ToString());

    public void PlayFx(FX id) => this.RaiseEvent<PlayFXEvent, string>(id.ToString());
}
