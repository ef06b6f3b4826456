using QK_events;
using Quorvel.Core.Utils;
using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>
/// A board cell's behaviour: it applies look changes and, once the game has begun, passes taps and hovers of
/// its cell on to the input bridge.
/// </summary>
public class SlotController : Component
{
    /// <summary>
    /// Where taps and hovers of cells go: the input bridge's entries (a tap to its tap handling, a hover to its
    /// hover handling). Until a bridge connects here they reach nobody.
    /// </summary>
    public static event Action<Coords>? OnPieceSelected
    {
        add => Events.Value.selected += value;
        remove => Events.Value.selected -= value;
    }

    public static event Action<Coords>? OnPieceEnter
    {
        add => Events.Value.entered += value;
        remove => Events.Value.entered -= value;
    }

    /// <summary>The two cell events belong to the engine loop: a fresh loop starts with no listeners.</summary>
    sealed class CellEvents
    {
        public Action<Coords>? selected;
        public Action<Coords>? entered;
    }

    static readonly LoopLocal<CellEvents> Events = new(() => new CellEvents());

    SlotModel? _model;
    SlotView? _view;
    bool listening;

    public SlotModel model => _model ?? throw new InvalidOperationException($"Cell '{Name}' has not been initialised.");
    public SlotView? view => _view;

    public void Init(Coords position, PlayerOrder player, SlotType slotType)
    {
        _view = GetComponent<SlotView>();
        if (_view is null) Log.Error($"Cell '{Name}' has no SlotView; it shows no looks.");
        _view?.Init(this);
        _model = new SlotModel(position, player, slotType);
        if (!listening)
        {
            this.RegisterListener<GameBeginEvent>(OnBegin);
            listening = true;
        }
    }

    public void SetState(SlotType slotType)
    {
        model.slotType = slotType;
        _view?.UpdateGR(slotType);
    }

    public void SetData(PlayerOrder player, SlotType state)
    {
        model.player = player;
        SetState(state);
    }

    public void OnClick() => Events.Value.selected?.Invoke(model.coord);

    public void OnEnterPointer() => Events.Value.entered?.Invoke(model.coord);

    public void OnEnter() => _view?.SetOver(true);

    public void OnExit() => _view?.SetOver(false);

    /// <summary>The game has begun: the cell's pointer events are connected.</summary>
    public void OnBegin()
    {
        this.UnregisterListener<GameBeginEvent>(OnBegin);
        listening = false;
        if (GetComponent<InteractableObject>() is { } interactable)
        {
            interactable.onClick.AddListener(OnClick);
            interactable.onEnter.AddListener(OnEnterPointer);
            interactable.onExit.AddListener(OnExit);
        }
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<GameBeginEvent>(OnBegin);
    }
}
