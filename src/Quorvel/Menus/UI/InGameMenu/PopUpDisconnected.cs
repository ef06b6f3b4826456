using System.Collections;
using System.Globalization;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.InGameMenu;

/// <summary>
/// The disconnection pop-up of a real-time match: when either player's connection drops it pauses the match and
/// counts down 20 s; a reconnection goes on with the match (<see cref="OnPlayerReconnect"/>), the end of the count
/// loses it for the disconnected side (<see cref="OnTimeOut"/>). A second drop while counting starts the count
/// again in the same countdown.
/// </summary>
public class PopUpDisconnected : Component
{
    public const float Countdown = 20f;

    public bool updateLeave;
    public float reconnectTime = Countdown;
    public Label? text;
    public Label? time;
    public FeedbackPlayer? open;
    public FeedbackPlayer? close;
    /// <summary>The player on this device is the one disconnected.</summary>
    public bool playerDisconnected;

    bool listening, reconnectListening, waiting;
    int shown = -1;
    static readonly string[] numbers = Enumerable.Range(0, (int)Countdown + 1).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The countdown is running.</summary>
    public bool IsCounting => waiting;

    /// <summary>Set-up, run by the touch pop-up host with its own.</summary>
    public void OnAwake()
    {
        open?.Initialize();
        close?.Initialize();
        if (GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone && !listening)
        {
            this.RegisterListener<OpenPopUpDisconnected, bool>(ShowPopUpDisconnected);
            listening = true;
        }
        Node.SetActive(false);
        updateLeave = false;
    }

    public void ShowPopUpDisconnected(bool disconnected)
    {
        GameGlobal.Instance.global.isDisconection = true;
        reconnectTime = Countdown;
        ShowCount();
        playerDisconnected = disconnected;
        if (!reconnectListening)
        {
            this.RegisterListener<PlayerReconnected>(Reconnect);
            reconnectListening = true;
        }
        if (text is not null)
            text.text = GameGlobal.Instance.translate.Localize(disconnected ? TranslationKeys.ID_Disconnected : TranslationKeys.ID_OpponentDisconnected) ?? "";
        OpenPanel();
        // One countdown: a second drop while it runs only starts it again.
        if (waiting) return;
        waiting = true;
        StartCoroutine(Wait());
    }

    void OpenPanel()
    {
        Node.Parent?.SetActive(true);
        Node.SetActive(true);
        open?.Play();
    }

    IEnumerator Wait()
    {
        this.RaiseEvent<GamePauseDisconnectionEvent>();
        updateLeave = true;
        Log.Diagnostic("Llego al wait");
        yield return new WaitUntil(() => reconnectTime <= 0 || !updateLeave);
        Log.Diagnostic("Salgo del wait");
        StopListeningReconnect();
        this.RaiseEvent<GameUnpauseEvent>();
        bool timedOut = updateLeave;
        updateLeave = false;
        waiting = false;
        if (timedOut)
        {
            Log.Diagnostic("Lanzo timeout");
            this.RaiseEvent<OnTimeOut, bool>(playerDisconnected);
        }
        else this.RaiseEvent<OnPlayerReconnect>();
        Close();
    }

    void Close()
    {
        if (close is null)
        {
            ClosePanel();
            return;
        }
        close.onComplete.RemoveAllListeners();
        close.onComplete.AddListener(ClosePanel);
        close.Initialize();
        close.Play();
    }

    public void ClosePanel()
    {
        if (waiting) return;
        Node.SetActive(false);
        Node.Parent?.SetActive(false);
    }

    protected override void Update()
    {
        if (!updateLeave) return;
        reconnectTime -= Time.deltaTime;
        ShowCount();
    }

    void ShowCount()
    {
        int s = Math.Clamp((int)MathF.Ceiling(reconnectTime), 0, (int)Countdown);
        if (s == shown) return;
        shown = s;
        if (time is not null) time.text = numbers[s];
    }

    public void Reconnect() => updateLeave = false;

    void StopListeningReconnect()
    {
        if (reconnectListening) this.UnregisterListener<PlayerReconnected>(Reconnect);
        reconnectListening = false;
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<OpenPopUpDisconnected, bool>(ShowPopUpDisconnected);
        listening = false;
        StopListeningReconnect();
    }
}
