/*
 * Stores members in an array of slots, with a dictionary from member to slot, so that removal
 * needs no search, and a stack of freed slots. Add reuses a freed slot before extending the used
 * range. Remove empties a slot without shifting the others, so their order survives.
 */
using System.Collections.Generic;

namespace Lumbra.Core
{
    /// <summary>
    /// Identity set that keeps subscription order. A member added after a removal takes the most
    /// recently freed slot; once the set is empty it starts afresh from the first slot.
    /// </summary>
    internal sealed class SubscriberSet<T> where T : class
    {
        private readonly Dictionary<T, int> _slotOf = new(ReferenceEqualityComparer.Instance);
        private readonly Stack<int> _free = new();
        private T?[] _slots = new T?[4];
        /// <summary>
        /// One past the last slot handed out; a slot below it holds a member or is null and listed
        /// in _free.
        /// </summary>
        private int _end;

        public int Count => _slotOf.Count;

        public bool Add(T item)
        {
            if (_slotOf.ContainsKey(item))
                return false;
            int slot;
            if (_free.Count > 0)
            {
                // With A, B, C in slots 0 to 2, removing A and then B makes the next member take
                // slot 1, ahead of C.
                slot = _free.Pop();
            }
            else
            {
                if (_end == _slots.Length)
                    System.Array.Resize(ref _slots, _slots.Length * 2);
                slot = _end++;
            }
            _slots[slot] = item;
            _slotOf.Add(item, slot);
            return true;
        }

        public bool Remove(T item)
        {
            if (!_slotOf.Remove(item, out int slot))
                return false;
            _slots[slot] = null;
            if (_slotOf.Count == 0)
                Reset();
            else
                _free.Push(slot);
            return true;
        }

        public void Clear()
        {
            _slotOf.Clear();
            Reset();
        }

        /// <summary>The members in slot order.</summary>
        public T[] ToArray()
        {
            // The dictionary has one entry per non-null slot, so the copy is filled exactly;
            // callers can loop over it while callbacks add or remove members.
            var result = new T[_slotOf.Count];
            int n = 0;
            for (int i = 0; i < _end; i++)
            {
                var item = _slots[i];
                if (item != null)
                    result[n++] = item;
            }
            return result;
        }

        private void Reset()
        {
            System.Array.Clear(_slots, 0, _end);
            _free.Clear();
            _end = 0;
        }
    }
}
