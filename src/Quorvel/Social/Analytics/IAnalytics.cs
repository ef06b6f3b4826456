namespace QK_Analytics;

/// <summary>The analytics sink. Only the service holder calls it.</summary>
public interface IAnalytics
{
    public struct References
    {
        public bool isConnected;
    }

    References AnalyticData { get; }

    void Connect(Action? onSuccess, Action<string>? onFail);

    void Disconnect();

    /// <summary>Sends one named event with its parameters on the main channel.</summary>
    void PushAnalytic(string id, Dictionary<string, object> values);

    /// <summary>The same on the second channel.</summary>
    void PushAnalyticFirebase(string id, Dictionary<string, object> values);

    void SetUserProperty(string id, object value);

    void Tick();
}

/// <summary>The offline sink: connects at once and drops everything.</summary>
public class DefaultAnalytic : IAnalytics
{
    protected IAnalytics.References analyticData;

    public virtual IAnalytics.References AnalyticData => analyticData;

    public virtual void Connect(Action? onSuccess, Action<string>? onFail)
    {
        analyticData.isConnected = false;
        onSuccess?.Invoke();
    }

    public virtual void Disconnect() { }
    public virtual void PushAnalytic(string id, Dictionary<string, object> values) { }
    public virtual void PushAnalyticFirebase(string id, Dictionary<string, object> values) { }
    public virtual void SetUserProperty(string id, object value) { }
    public virtual void Tick() { }
}
