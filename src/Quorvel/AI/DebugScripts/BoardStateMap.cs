using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Quorvel.Core.Model;

namespace Quorvel.AI.DebugScripts;

/// <summary>
/// States keyed by position: two boards with the same masks are one key (<see cref="BoardModel.Equals(object?)"/>
/// and its matching hash). Adding a board that is already present keeps the first state and does nothing.
/// </summary>
public class BoardStateMap<TState> : IDictionary<BoardModel, TState>
{
    private readonly Dictionary<BoardModel, TState> _map = new();

    public TState this[BoardModel key]
    {
        get => _map[key];
        set => _map[key] = value;
    }

    public ICollection<BoardModel> Keys => _map.Keys;
    public ICollection<TState> Values => _map.Values;
    public int Count => _map.Count;
    public bool IsReadOnly => false;

    /// <summary>Adds the state unless an equal board is already a key.</summary>
    public void Add(BoardModel key, TState value) => _map.TryAdd(key, value);

    public void Add(KeyValuePair<BoardModel, TState> item) => Add(item.Key, item.Value);

    public bool ContainsKey(BoardModel key) => _map.ContainsKey(key);

    public bool Contains(KeyValuePair<BoardModel, TState> item) => ((ICollection<KeyValuePair<BoardModel, TState>>)_map).Contains(item);

    public bool TryGetValue(BoardModel key, [MaybeNullWhen(false)] out TState value) => _map.TryGetValue(key, out value);

    public bool Remove(BoardModel key) => _map.Remove(key);

    public bool Remove(KeyValuePair<BoardModel, TState> item) => ((ICollection<KeyValuePair<BoardModel, TState>>)_map).Remove(item);

    public void Clear() => _map.Clear();

    public void CopyTo(KeyValuePair<BoardModel, TState>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<BoardModel, TState>>)_map).CopyTo(array, arrayIndex);

    public IEnumerator<KeyValuePair<BoardModel, TState>> GetEnumerator() => _map.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
