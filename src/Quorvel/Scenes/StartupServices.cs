using System.Collections;
using QK_Analytics;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Scenes;

/// <summary>
/// Brings the services up when the first scene starts, once the global object has its translation table:
/// the analytics builder on an object of its own, the offline store in the service holder, and the local
/// player's profile from the saved user name; the stored settings are applied.
/// </summary>
public sealed class StartupServices : Component
{
    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        var translate = GameGlobal.Instance.translate;
        yield return new WaitUntil(() => translate.isInit);
        yield return null;
        StoredSettings.ApplyAtStart();

        // The builder is kept across scene loads; a second one would count every event twice.
        if (Node.FindObjectOfType<AnalyticsWrapper>() is null) new Node(AnalyticsWrapper.ObjectName).AddComponent<AnalyticsWrapper>();
        var social = SocialManager.Instance;
        social.StandaloneStore();
        social.currentStore!.ChanegUserName(null, null);
    }
}
