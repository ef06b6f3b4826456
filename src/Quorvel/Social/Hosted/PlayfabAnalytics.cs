/*
 * Satisfies IAnalytics without a backend: pushes, properties and ticks are dropped, so calls may
 * come in any order.
 */
namespace QK_Analytics;

/// <summary>The hosted analytics sink: it connects at once and sends nothing.</summary>
public class PlayfabAnalytics : IAnalytics
{
    readonly IAnalytics.References analyticData = default;

    public IAnalytics.References AnalyticData => analyticData;

    /// <summary>
    /// Runs onSuccess synchronously, before Connect returns, so the caller's state must be ready
    /// first; onFail is never called.
    /// </summary>
    public void Connect(Action? onSuccess, Action<string>? onFail) => onSuccess?.Invoke();

    public void Disconnect() { }

    public void PushAnalytic(string id, Dictionary<string, object> values) { }

    public void PushAnalyticFirebase(string id, Dictionary<string, object> values) { }

    public void SetUserProperty(string id, object value) { }

    public void Tick() { }
}
