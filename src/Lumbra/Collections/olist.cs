/*
 * Adds index-based reading, searching and editing to an observable collection, working directly on
 * the List<T> that the base class holds. Reads here register the list as a dependency of the
 * running reaction before touching the data. Edits change the list first and then call Update,
 * followed by UpdateAdd or UpdateRemove where items were added or removed, so callbacks see the
 * finished list.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Lumbra.Core;

namespace Lumbra
{
    /// <summary>An observable list with positional operations.</summary>
    public class olist<T> : ObservableCollection<T>, IList<T>, IReadOnlyObservableCollection<T>
    {
        private readonly List<T> _list;

        public olist(IEnumerable<T>? items = null, string? name = null)
            : base(items == null ? new List<T>() : new List<T>(items), name)
        {
            _list = (List<T>)Collection;
        }

        public T this[int index]
        {
            get
            {
                DependencyTracker.AddDependency(this);
                return _list[index];
            }
            set
            {
                // A replacement reaches the plain subscribers only.
                if (Utils.AreEquals(_list[index], value))
                    return;
                _list[index] = value;
                Update();
            }
        }

        public int IndexOf(T item)
        {
            DependencyTracker.AddDependency(this);
            return _list.IndexOf(item);
        }

        public int FindIndex(Predicate<T> match)
        {
            DependencyTracker.AddDependency(this);
            return _list.FindIndex(match);
        }

        public int FindLastIndex(Predicate<T> match)
        {
            DependencyTracker.AddDependency(this);
            return _list.FindLastIndex(match);
        }

        public void Insert(int index, T item)
        {
            _list.Insert(index, item);
            Update();
            UpdateAdd(item);
        }

        public void RemoveAt(int index)
        {
            // Fetched first because UpdateRemove needs the item; a bad index throws here, before
            // any change or notification.
            var item = _list[index];
            _list.RemoveAt(index);
            Update();
            UpdateRemove(item);
        }

        /// <summary>Appends the items; the plain subscribers hear of it even for no items.</summary>
        public void AddRange(IEnumerable<T> items)
        {
            // Copied once, so that a lazy source is enumerated a single time and the list and
            // UpdateAdd get the same items; a query over this very list works too.
            var array = (items ?? throw new ArgumentNullException(nameof(items))).ToArray();
            _list.AddRange(array);
            Update();
            UpdateAdd(array);
        }

        /// <summary>Moves an item to a position of the list as it stood before the move; false when absent.</summary>
        public bool Move(int index, T item)
        {
            if (!ListMove.Move(_list, index, item))
                return false;
            Update();
            return true;
        }
    }
}
