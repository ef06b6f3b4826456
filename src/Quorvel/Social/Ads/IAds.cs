/// <summary>The ads service. No implementation exists; the service holder calls only the banner operations, and only when one is installed.</summary>
public interface IAds
{
    public struct References
    {
        public bool isReady;
        public bool isConnected;
        public bool canShowReward;
        public bool canShowInterstitial;
    }

    References AdsData { get; }

    void Connect(Action? onSuccess, Action<string>? onFail);

    void AcceptData();

    void ShowBanner();

    void HideBanner();

    void ShowInterstitial(Action? onSuccess, Action<string>? onFail);

    void ShowRewarded(Action? onSuccess, Action<string>? onFail);

    void OnPause(bool paused);
}
