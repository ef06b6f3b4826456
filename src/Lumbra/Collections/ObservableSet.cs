using System;
using System.Collections.Generic;
using System.Linq;
using Lumbra.Core;

namespace Lumbra
{
    /// <summary>An observable list whose own add and insert operations refuse an item it already holds.</summary>
    public class ObservableSet<T> : ObservableCollection<T>
    {
        private readonly List<T> _collection;

        public ObservableSet(List<T> collection, string? name = null)
            : base(collection, "@ObservableSet<" + Naming.SimpleName<T>() + ">:" + name)
        {
            _collection = collection;
        }

        public new bool Add(T item)
        {
            if (_collection.Contains(item))
                return false;
            _collection.Add(item);
            Update();
            UpdateAdd(item);
            return true;
        }

        public bool Insert(int index, T item)
        {
            if (_collection.Contains(item))
                return false;
            _collection.Insert(index, item);
            Update();
            UpdateAdd(item);
            return true;
        }

        /// <summary>Appends the items the set does not hold yet; true when any was new.</summary>
        public bool AddRange(IEnumerable<T> items)
        {
            var fresh = NotHeld(items);
            if (fresh.Length == 0)
                return false;
            _collection.AddRange(fresh);
            Update();
            UpdateAdd(fresh);
            return true;
        }

        /// <summary>Inserts, as one block at the index, the items the set does not hold yet; true when any was new.</summary>
        public bool InsertRange(int index, IEnumerable<T> items)
        {
            var fresh = NotHeld(items);
            if (fresh.Length == 0)
                return false;
            _collection.InsertRange(index, fresh);
            Update();
            UpdateAdd(fresh);
            return true;
        }

        public bool Move(int index, T item)
        {
            if (!ListMove.Move(_collection, index, item))
                return false;
            Update();
            return true;
        }

        // Tested against the set as it stands before the call, so a repeated new item passes each time.
        private T[] NotHeld(IEnumerable<T> items) =>
            (items ?? throw new ArgumentNullException(nameof(items))).Where(item => !_collection.Contains(item)).ToArray();
    }

    public class oset<T> : ObservableSet<T>, IReadOnlyObservableCollection<T>
    {
        public oset()
            : base(new List<T>(), null)
        {
        }

        public oset(IEnumerable<T>? items = null, string? name = null)
            : base(items == null ? new List<T>() : new List<T>(items), name)
        {
        }
    }
}
