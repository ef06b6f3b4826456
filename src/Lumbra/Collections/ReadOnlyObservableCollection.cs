/*
 * Presents a live sequence as a collection and keeps an array snapshot only for working out
 * differences. The constructor takes the first snapshot and creates a reaction whose function
 * copies the source and whose callback is UpdateAll. UpdateAll notifies the subscribers and then
 * stores the new array as the basis of the next comparison. Members that read the items go to the
 * source itself, and after Dispose they throw ObjectDisposedException.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Lumbra.Core;

namespace Lumbra
{
    /// <summary>
    /// A read-only observable view of a sequence whose reading is tracked. A reaction re-reads the source
    /// when something it read changes and turns each change into a plain notification followed by
    /// removals and additions worked out against the previous snapshot.
    /// </summary>
    public class ReadOnlyObservableCollection<T> : IReadOnlyObservableCollection<T>, IObservableCollection<T>, IDisposable
    {
        private IEnumerable<T>? _collection;
        private readonly CollectionSubscribers<T> _subscribers = new();
        private T[]? _items;
        private Reaction<T[]>? _reaction;

        public ReadOnlyObservableCollection(IEnumerable<T> collection, string? name = null, bool immediate = true)
        {
            _collection = collection ?? throw new ArgumentNullException(nameof(collection));
            _items = collection.ToArray();
            // The source and the first snapshot must be set before this: the function reads
            // Source, and without a snapshot UpdateAll would report the items already present as
            // additions.
            _reaction = new Reaction<T[]>(() => Source.ToArray(), UpdateAll,
                new ReactionOptions(null, false, immediate));
            Name = Naming.Compose<T>("ReadOnlyObservableCollection", name, this);
        }

        public string Name { get; }

        /// <summary>The number of items of the source, counted anew.</summary>
        public int Count
        {
            get
            {
                DependencyTracker.AddDependency(this);
                return Source.Count();
            }
        }

        public bool IsReadOnly => true;

        public bool Contains(T item)
        {
            DependencyTracker.AddDependency(this);
            // Asks the source, not the snapshot, so the answer can already reflect a change whose
            // notifications a batch still holds back.
            return Source.Contains(item);
        }

        public IEnumerator<T> GetEnumerator()
        {
            DependencyTracker.AddDependency(this);
            return Source.GetEnumerator();
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public override string? ToString()
        {
            DependencyTracker.AddDependency(this);
            return Source.ToString();
        }

        public IObserver Observe(Action update) => _subscribers.AddPlain(new CollectionObserver<T>(this, update));

        public IObserver Observe(Action<T> add, Action<T> remove) =>
            _subscribers.AddItem(new CollectionObserver<T>(this, add, remove));

        public IObserver Observe(Action<T> add) => _subscribers.AddItem(new CollectionObserver<T>(this, add));

        public virtual void Dispose()
        {
            _collection = null;
            // Subscribers are dropped without hearing of any removal. A second Dispose finds only
            // nulls and empty sets.
            _subscribers.Clear();
            _items = null;
            _reaction?.Dispose();
            _reaction = null;
        }

        object? IObservable.Value => this;

        void IObservable.Detach(IUpdatableObserver observer) => _subscribers.Detach(observer);

        void IObservableCollection<T>.Detach(CollectionObserver<T> observer) => _subscribers.Detach(observer);

        private IEnumerable<T> Source => _collection ?? throw new ObjectDisposedException(Name);

        private void UpdateAll(T[] items)
        {
            var previous = _items ?? Array.Empty<T>();
            _subscribers.Update();
            // Both loops test membership, not position or number. Going from [1, 2] to [2, 3, 3]
            // reports the removal of 1 and then the addition of 3 twice, while going from [1, 2]
            // to [2, 1] gives the plain notification alone.
            foreach (var item in previous)
            {
                if (!items.Contains(item))
                    _subscribers.UpdateRemove(item);
            }
            foreach (var item in items)
            {
                if (!previous.Contains(item))
                    _subscribers.UpdateAdd(item);
            }
            _items = items;
        }
    }

    /// <summary>
    /// A null source fails with the constructor's ArgumentNullException. The returned interface has
    /// no Dispose, so stopping the underlying reaction takes a cast to IDisposable.
    /// </summary>
    public static class LinqExtension
    {
        /// <summary>A read-only observable snapshot of the source (duplicates are kept).</summary>
        public static IReadOnlyObservableCollection<T> AsObservableSet<T>(this IEnumerable<T> source, bool immediate = true) =>
            new ReadOnlyObservableCollection<T>(source, null, immediate);
    }
}
