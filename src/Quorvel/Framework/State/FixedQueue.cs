namespace Quorvel.Framework;

/// <summary>
/// A first-in-first-out queue that drops its oldest item when it is full. <see cref="currentList"/> mirrors
/// the items, oldest first, after every change made through the operations below; it is copied when read
/// after a change, so adding an item takes constant time.
/// </summary>
[Serializable]
public class FixedQueue<T> : Queue<T>
{
    int limit = -1;
    List<T> copy = new();
    bool stale;

    /// <summary>The items, oldest first (a copy the screens read, made anew after each change).</summary>
    public List<T> currentList
    {
        get
        {
            if (stale)
            {
                copy = new List<T>(this);
                stale = false;
            }
            return copy;
        }
    }

    public FixedQueue() { }

    public FixedQueue(int limit) => Limit = limit;

    /// <summary>The most items kept; -1 until set. Lowering it drops the oldest items.</summary>
    public int Limit
    {
        get => limit;
        set
        {
            limit = value;
            while (Count > Math.Max(limit, 0)) base.Dequeue();
            Rebuild();
        }
    }

    /// <summary>Appends an item, first dropping the oldest while the queue is full.</summary>
    /// <exception cref="InvalidOperationException">The queue has no limit of at least 1 (nothing is removed).</exception>
    public new void Enqueue(T item)
    {
        if (limit < 1) throw new InvalidOperationException($"FixedQueue has no usable limit ({limit}).");
        while (Count >= limit) base.Dequeue();
        base.Enqueue(item);
        Rebuild();
    }

    public new T Dequeue()
    {
        var item = base.Dequeue();
        Rebuild();
        return item;
    }

    public new void Clear()
    {
        base.Clear();
        Rebuild();
    }

    /// <summary>Removes every item equal to <paramref name="item"/>, keeping the others in order.</summary>
    public void Remove(T item)
    {
        var comparer = EqualityComparer<T>.Default;
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            var head = base.Dequeue();
            if (!comparer.Equals(head, item)) base.Enqueue(head);
        }
        Rebuild();
    }

    void Rebuild() => stale = true;
}
