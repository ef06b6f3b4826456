using Lumbra;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace QK_Social;

/// <summary>Shows the connection state of the service holder in the label of its own object.</summary>
public class StateView : Component
{
    public Label? text;
    IObserver? observer;

    protected override void Awake()
    {
        text = GetComponent<Label>();
        var holder = SocialManager.Instance;
        observer = holder.ConnectionState.Observe(OnState);
        OnState(holder.ConnectionState.Value);
    }

    protected override void OnDestroy()
    {
        observer?.Dispose();
        observer = null;
    }

    public void OnState(SocialManager.SocialState state)
    {
        if (text is not null) text.text = GetStringFromState(state);
    }

    /// <summary>The localised text of "SocialState_0" to "SocialState_4"; empty for any other value.</summary>
    public static string GetStringFromState(SocialManager.SocialState state)
    {
        int value = (int)state;
        return value is >= 0 and <= 4 ? SocialManager.Localized(TranslationKeys.SocialState(value)) : "";
    }
}

/// <summary>Hides the ads banner when it is created.</summary>
public class HideBanner : Component
{
    protected override void Awake() => SocialManager.Instance.HideBanner();
}
