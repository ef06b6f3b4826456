using System.Collections;
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI.Loading;

/// <summary>
/// The match loader: a fixed sequence that unloads the menu scene, pre-loads the six themed templates of the match,
/// loads the game scene with its activation held back, waits at the sync point for the opponent, activates the game
/// scene, fades the versus screen out and unloads its own scene. When the opponent's hand-shake never comes it drops
/// the game scene and goes back to the menu with the no-connection notice.
/// </summary>
public class HandshakeLoading : Component
{
    /// <summary>The loader's own scene, loaded on top of the menu.</summary>
    public const string SceneName = "AdditiveLoadingScreenMatch";

    /// <summary>Progress at which a scene load or unload counts as far enough.</summary>
    public const float _asyncProgressLimit = 0.9f;
    public const float EntryDelay = 1f;
    public const float ExitDelay = 1f;
    /// <summary>Opacity lost per second by the versus screen as it fades.</summary>
    public const float FadeRate = 3f;

    /// <summary>The object under which the versus screen's template is placed.</summary>
    public LoadObjectByPlatform? platform;

    /// <summary>Seconds the sync point waits for the opponent's hand-shake.</summary>
    public float handshakeTimeout = SyncPoint.DefaultTimeout;

    SceneLoadOperation? _unloadOriginAsyncOperation, _loadDestinationAsyncOperation, _unloadLoadingAsyncOperation;
    float _loadProgress;
    bool abandoned;

    /// <summary>The sync point of this loading, once it began.</summary>
    public SyncPoint? Sync { get; private set; }

    /// <summary>The step the sequence is at (for tests and the log).</summary>
    public string Step { get; private set; } = "";

    protected override void Start() => StartCoroutine(LoadSequence());

    public virtual IEnumerator LoadSequence()
    {
        yield return Run(nameof(ProcessDelayBeforeEntryFade), ProcessDelayBeforeEntryFade());
        yield return Run(nameof(UnloadOriginScenes), UnloadOriginScenes());
        yield return Run(nameof(LoadPrefabs), LoadPrefabs());
        yield return Run(nameof(LoadDestinationScene), LoadDestinationScene());
        yield return Run(nameof(SyncPoint), SyncPointStep());
        if (abandoned) yield break;
        yield return Run(nameof(ProcessDelayBeforeExitFade), ProcessDelayBeforeExitFade());
        yield return Run(nameof(DestinationSceneActivation), DestinationSceneActivation());
        yield return Run(nameof(ExitFade), ExitFade());
        yield return Run(nameof(UnloadSceneLoader), UnloadSceneLoader());
    }

    IEnumerator Run(string step, IEnumerator body)
    {
        Step = step;
        return body;
    }

    IEnumerator ProcessDelayBeforeEntryFade()
    {
        yield return new WaitForSeconds(EntryDelay);
    }

    /// <summary>Unloads the scene under the loader (the menu).</summary>
    IEnumerator UnloadOriginScenes()
    {
        var scenes = EngineLoop.Current.Scenes;
        // The first scene under the loader that holds anything (an emptied scene may stand before the menu).
        Scene? origin = null;
        foreach (var s in scenes.LoadedScenes)
            if (s != Node.Scene && s.Name != GameScenes.GameScene && s.RootNodes.Count > 0) { origin = s; break; }
        if (origin is null) yield break;
        _unloadOriginAsyncOperation = scenes.UnloadSceneAsync(origin);
        while (_unloadOriginAsyncOperation.progress < _asyncProgressLimit) yield return null;
    }

    /// <summary>Asks for the six themed templates of the match; every answer counts, a missing one too.</summary>
    IEnumerator LoadPrefabs()
    {
        int waiting = 6;
        var s = GameGlobal.Instance.gameProgress.myProgress.syncData;
        var loader = ThemeLoader.Instance;
        void Count(Template? _) => waiting--;
        loader.GetPrefab(ThemeLoader.ThemeItem.Avatar, s.avatarTheme, true, Count);
        loader.GetPrefab(ThemeLoader.ThemeItem.Board, s.boardTheme, true, Count);
        loader.GetPrefab(ThemeLoader.ThemeItem.Frame, s.frameTheme, true, Count);
        loader.GetPrefab(ThemeLoader.ThemeItem.Marble, s.marbleTheme, true, Count);
        loader.GetPrefab(ThemeLoader.ThemeItem.Marble, s.marbleTheme, false, Count);
        loader.GetPrefab(ThemeLoader.ThemeItem.Table, s.tableTheme, true, Count);
        while (waiting > 0) yield return null;
    }

    /// <summary>Loads the game scene on top, held at 0.9 until it may start.</summary>
    IEnumerator LoadDestinationScene()
    {
        var op = EngineLoop.Current.Scenes.LoadSceneAsync(GameScenes.GameScene, LoadSceneMode.Additive);
        _loadDestinationAsyncOperation = op;
        if (op is null) yield break;
        op.completed += OnLoadOperationComplete;
        op.allowSceneActivation = false;
        while (op.progress < _asyncProgressLimit)
        {
            _loadProgress = op.progress;
            yield return null;
        }
    }

    /// <summary>The game scene has started: it is the active scene.</summary>
    public virtual void OnLoadOperationComplete(SceneLoadOperation operation)
    {
        if (operation.Scene is { } scene) EngineLoop.Current.Scenes.SetActiveScene(scene);
    }

    /// <summary>The versus screen under the platform object.</summary>
    public IVersusScreen? VersusScreen => platform?.Node.GetComponentInChildren<IVersusScreen>(includeInactive: true);

    IEnumerator SyncPointStep()
    {
        yield return null;
        var screen = VersusScreen;
        screen?.HandshakeReady();
        var connection = SocialManager.Instance.currentMultiplayer;
        float ping = connection is not null ? connection.MultiplayerData.ping : 0;
        bool online = GameGlobal.Instance.global.isOnline;
        bool Ready() => screen?.isOponentReady() ?? !online;
        var sync = Sync = new SyncPoint(ping, handshakeTimeout);
        var state = sync.Step(0, Ready());
        while (state == SyncState.Waiting)
        {
            yield return null;
            state = sync.Step(Time.deltaTime, Ready());
        }
        if (state == SyncState.TimedOut) BackToMenu();
    }

    /// <summary>
    /// The opponent never answered: the held game scene is dropped, the room left, and the menu comes back with the
    /// no-connection notice.
    /// </summary>
    void BackToMenu()
    {
        abandoned = true;
        Log.Warning("The opponent's hand-shake did not come: back to the menu");
        var scenes = EngineLoop.Current.Scenes;
        if (_loadDestinationAsyncOperation is { } op) scenes.CancelLoad(op);
        SocialManager.Instance.currentMultiplayer?.LeaveGame();
        var g = GameGlobal.Instance.global;
        g.isOnline = false;
        g.isRanked = false;
        var text = (GameGlobal.Instance.translate.Localize(g.WifiAlertID) ?? g.WifiAlertID).Replace("*_*", "\n");
        var loop = EngineLoop.Current;
        scenes.LoadScene(GameScenes.MenuScene);
        // After the menu's own first answers (its screen may arrive a frame later), so that its pop-up host hears it.
        loop.MainThread.Post(() => GameEventUtils.RaiseEvent<ShowPopUpInfo, string>(null, text));
    }

    IEnumerator ProcessDelayBeforeExitFade()
    {
        yield return new WaitForSeconds(ExitDelay);
    }

    IEnumerator DestinationSceneActivation()
    {
        if (_loadDestinationAsyncOperation is not { } op) yield break;
        op.allowSceneActivation = true;
        while (op.progress < 1f) yield return null;
        yield return null;
    }

    IEnumerator ExitFade()
    {
        var group = platform?.Node.GetComponentInChildren<CanvasGroup>(includeInactive: true);
        float fade = 1f;
        while (true)
        {
            fade -= FadeRate * Time.deltaTime;
            if (group is not null) group.alpha = MathF.Max(0, fade);
            if (fade <= 0) yield break;
            yield return null;
        }
    }

    IEnumerator UnloadSceneLoader()
    {
        var scenes = EngineLoop.Current.Scenes;
        if (scenes.GetSceneByName(SceneName) is not { } own) yield break;
        _unloadLoadingAsyncOperation = scenes.UnloadSceneAsync(own);
        while (_unloadLoadingAsyncOperation.progress < _asyncProgressLimit) yield return null;
    }

    /// <summary>The last progress of the game scene's load seen below the limit.</summary>
    public float LoadProgress => _loadProgress;
}
