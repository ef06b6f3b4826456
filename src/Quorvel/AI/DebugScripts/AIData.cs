using Newtonsoft.Json;
using Quorvel.Core.Model;
using Quorvel.Engine;

namespace Quorvel.AI.DebugScripts;

/// <summary>
/// A graph of positions: every state by its id, and the first state of each position by its board. Written and read
/// as a JSON array of states, in full form (with boards) or short form (without).
/// </summary>
public sealed class AIData
{
    /// <summary>One node of the graph.</summary>
    public sealed class AIState
    {
        public Guid id = Guid.NewGuid();
        public BoardModel board = new();

        /// <summary>Each child's id with the bytes of the step to it.</summary>
        public List<KeyValuePair<Guid, byte[]>> childs = new();

        public int valueP1;
        public int valueP2;
    }

    /// <summary>A state without its board.</summary>
    public sealed class AIStateShort
    {
        public Guid id;
        public List<KeyValuePair<Guid, byte[]>> childs = new();
        public int valueP1;
        public int valueP2;
    }

    public sealed class MyDict : BoardStateMap<AIState>;

    private const int Rows = 9;

    public MyDict states = new();
    public Dictionary<Guid, AIState> guidStates = new();

    /// <summary>Every state known by id.</summary>
    public int Count => guidStates.Count;

    /// <summary>
    /// Adds the state under its id and, unless an equal board is already present, under its board. A state whose id
    /// is already used is refused with a logged error and changes nothing.
    /// </summary>
    public bool AddState(AIState state)
    {
        if (state.board is null)
        {
            Log.Error($"AIData: state {state.id} has no board");
            return false;
        }
        if (!guidStates.TryAdd(state.id, state))
        {
            Log.Error($"AIData: a state with id {state.id} is already stored");
            return false;
        }
        states.Add(state.board, state);
        return true;
    }

    public bool HasState(BoardModel board) => states.ContainsKey(board);

    public AIState? GetState(BoardModel board) => states.TryGetValue(board, out var state) ? state : null;

    public AIState? GetState(Guid id) => guidStates.TryGetValue(id, out var state) ? state : null;

    /// <summary>The states without children.</summary>
    public List<AIState> GetFinalStates() => guidStates.Values.Where(s => s.childs.Count == 0).ToList();

    public string GenerateJson() => JsonConvert.SerializeObject(guidStates.Values.ToList());

    public string GenerateJsonShort() => JsonConvert.SerializeObject(guidStates.Values.Select(s => new AIStateShort
    {
        id = s.id,
        childs = s.childs,
        valueP1 = s.valueP1,
        valueP2 = s.valueP2,
    }).ToList());

    /// <summary>
    /// Replaces the store with the states of a full-form array. Text that does not read as such an array (or repeats
    /// an id, or lacks a board) is refused with a logged error and the store is left as it was.
    /// </summary>
    public bool FromJson(string text)
    {
        List<AIState?>? read;
        try
        {
            read = JsonConvert.DeserializeObject<List<AIState?>>(text);
        }
        catch (JsonException ex)
        {
            Log.Error("AIData: the states could not be read", ex);
            return false;
        }
        if (read is null || read.Any(s => !IsWhole(s)) || read.DistinctBy(s => s!.id).Count() != read.Count)
        {
            Log.Error("AIData: the states are not a list of whole states with distinct ids");
            return false;
        }
        states = new MyDict();
        guidStates = new Dictionary<Guid, AIState>();
        foreach (var state in read)
            AddState(state!);
        return true;
    }

    private static bool IsWhole(AIState? s) =>
        s is { board._tab1.Length: Rows, board._tab2.Length: Rows, childs: not null };
}
