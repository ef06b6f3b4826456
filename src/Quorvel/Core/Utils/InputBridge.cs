using System.Collections;
using System.Globalization;
using System.Numerics;
using QK_events;
using QK_Social;
using Quorvel.Core.Model;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Inputs;

namespace Quorvel.Core.Utils;

/// <summary>
/// The game scene's switchboard "[Input Bridge]": cell taps and hovers, the input players' buttons and the
/// real-time opponent's moves come in as events with a <see cref="PlayerOrder"/>; the moves the board
/// controller confirms go out to the remote opponent (a real-time message, or the friend-game record and a
/// chat notice repeated every 5 s until it is acknowledged).
/// </summary>
public class InputBridge : Component
{
    public const string ObjectName = "[Input Bridge]";

    /// <summary>Seconds between two sends of a friend-game move notice.</summary>
    public const float NoticeRepeatSeconds = 5f;

    static InputBridge? _instance;

    public event Action<Coords>? OnPieceSelected;
    public event Action<Coords>? OnPieceEnter;
    public event Action<Move>? OnMoveEnter;
    public event Action<PlayerOrder, Vector2>? OnPlayerMove;
    public event Action<PlayerOrder>? OnPlayerAccepted;
    public event Action<PlayerOrder>? OnPlayerCancel;
    public event Action<PlayerOrder>? OnPlayerStart;

    /// <summary>The notice of the last sent friend-game move is still being repeated.</summary>
    public bool send;

    bool inputConnected;
    bool relayConnected;
    bool cellsConnected;
    InputManager? inputManager;
    MatchMode? mode;

    static GlobalVariables Global => GameGlobal.Instance.global;

    /// <summary>
    /// How the match is played: handed over by the board controller of the scene, otherwise decided from the match
    /// set-up when the bridge is made.
    /// </summary>
    public MatchMode Mode
    {
        get => mode ??= FromSetUp();
        set
        {
            mode = value;
            if (value.IsRealTime) ConnectRelay();
        }
    }

    static MatchMode FromSetUp()
    {
        var g = Global;
        return MatchMode.FromSetUp(g.isOnline, g.isFriend, g.islocal, g.isRanked, g.newAI, g.myOnlinePlayer, g.initialPlayer,
            g.puzzleType, GameGlobal.Instance.gameProgress.myProgress.data?.victoryCondition ?? 0, g.isTutorial);
    }

    /// <summary>The bridge, made with its object on first use.</summary>
    public static InputBridge Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false, IsDestroying: false }) return _instance;
            var made = new Node(ObjectName).AddComponent<InputBridge>();
            _instance = made;
            made.Init();
            return made;
        }
    }

    /// <summary>The live bridge, or none; never makes one.</summary>
    internal static InputBridge? Current => _instance is { IsDestroyed: false, IsDestroying: false } ? _instance : null;

    /// <summary>
    /// Hands the input manager the bridge's handlers again, after a screen cleared the input callbacks (the match
    /// screens do when they are made, which may be after the bridge).
    /// </summary>
    public void ReconnectInput()
    {
        inputManager ??= InputManager.Instance;
        inputManager.RemoveCallbacks(PlayerAccepted, PlayerCancel, PlayerStart, PlayerMove);
        inputManager.SetCallbacks(PlayerAccepted, PlayerCancel, PlayerStart, PlayerMove);
        inputConnected = true;
    }

    /// <summary>Connects to the input manager, to the board cells and, in real-time games, to the relay.</summary>
    public void Init()
    {
        if (!inputConnected)
        {
            inputManager = InputManager.Instance;
            inputManager.SetCallbacks(PlayerAccepted, PlayerCancel, PlayerStart, PlayerMove);
            inputConnected = true;
        }
        if (!cellsConnected)
        {
            SlotController.OnPieceSelected += PieceSelected;
            SlotController.OnPieceEnter += PieceEnter;
            cellsConnected = true;
        }
        if (Mode.IsRealTime) ConnectRelay();
    }

    void ConnectRelay()
    {
        if (relayConnected) return;
        SocialManager.onMultiplayerMsg += OnMsg;
        SocialManager.onPlayerDisconected += OnPlayerDisconected;
        relayConnected = true;
    }

    public void PieceSelected(Coords c) => OnPieceSelected?.Invoke(c);

    public void PieceEnter(Coords c) => OnPieceEnter?.Invoke(c);

    /// <summary>A real-time game message: decoded as a move; one that does not decode is logged and dropped.</summary>
    public void OnMsg(byte[] bytes)
    {
        Move move;
        try
        {
            move = Move.FromArray(bytes);
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException)
        {
            Log.Error("A game message that is not a move was dropped", ex);
            return;
        }
        OnMoveEnter?.Invoke(move);
    }

    public void OnPlayerDisconected()
    {
        Log.Diagnostic("Player Out");
        this.RaiseEvent<PlayerDisconnectedEvent>();
    }

    public void PlayerMove(int player, Vector2 direction) => OnPlayerMove?.Invoke((PlayerOrder)player, direction);

    public void PlayerAccepted(int player) => OnPlayerAccepted?.Invoke((PlayerOrder)player);

    public void PlayerCancel(int player) => OnPlayerCancel?.Invoke((PlayerOrder)player);

    public void PlayerStart(int player) => OnPlayerStart?.Invoke((PlayerOrder)player);

    // Sending ------------------------------------------------------------------------------------------------

    /// <summary>Sends a confirmed move to the remote opponent: a game message in real-time games, the record and a notice in friend games.</summary>
    public void MoveEnter(Move m)
    {
        if (Mode.IsRealTime)
        {
            SocialManager.Instance.SendMsg(m.ToArray());
            return;
        }
        if (!Mode.IsFriend) return;

        var record = Global.friendGameData;
        var social = SocialManager.Instance;
        record.moves.Add(m.ToArray());
        record.lastMove = record.moves.Count % 2;
        var own = social.currentStore?.StoreData.user?.playerID;
        var other = (record.Player1 == own ? record.Player2 : record.Player1) ?? "";
        social.currentMultiplayer?.SendAsyncGameData(record.ID ?? "", other, record.ToDict(), null, null);
        var notice = new FriendGameMoveDone { ID = record.ID, move = m.ToArray(), trama = record.moves.Count };
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Movement Sent: {0}", m));
        this.UnregisterListener<OnAsyncACKMoveEvent>(CancelSendMove);
        this.RegisterListener<OnAsyncACKMoveEvent>(CancelSendMove);
        send = true;
        StartCoroutine(SendMove(notice, other));
    }

    /// <summary>Repeats the notice every 5 s while <see cref="send"/> is set.</summary>
    public IEnumerator SendMove(FriendGameMoveDone f, string other)
    {
        var social = SocialManager.Instance;
        if (f.ID is not null) social.lastTrama[f.ID] = f.trama;
        var text = PrivateChatMessage.MoveNotice(f);
        while (send)
        {
            social.currentMultiplayer?.SendChatMessage(text, other, true);
            yield return new WaitForSeconds(NoticeRepeatSeconds);
        }
    }

    public void CancelSendMove()
    {
        send = false;
        this.UnregisterListener<OnAsyncACKMoveEvent>(CancelSendMove);
    }

    // Frame and end --------------------------------------------------------------------------------------------

    protected override void Update()
    {
#if DEBUG
        // Developer keys: drop and restore the real-time connection.
        var input = EngineLoop.Current.Input;
        if (input.GetKeyDown(Key.P)) SocialManager.Instance.TestDisconnect();
        if (input.GetKeyDown(Key.R)) SocialManager.Instance.TestReconect();
#endif
    }

    protected override void OnDestroy()
    {
        CancelSendMove();
        if (_instance == this) _instance = null;
        if (relayConnected)
        {
            SocialManager.onMultiplayerMsg -= OnMsg;
            SocialManager.onPlayerDisconected -= OnPlayerDisconected;
            relayConnected = false;
        }
        if (cellsConnected)
        {
            SlotController.OnPieceSelected -= PieceSelected;
            SlotController.OnPieceEnter -= PieceEnter;
            cellsConnected = false;
        }
        if (inputConnected)
        {
            if (inputManager is { IsDestroyed: false }) inputManager.RemoveCallbacks(PlayerAccepted, PlayerCancel, PlayerStart, PlayerMove);
            inputConnected = false;
        }
    }
}
