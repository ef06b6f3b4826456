/*
 * Wraps a collection, records reads with DependencyTracker and reports changes through a
 * CollectionSubscribers. A changing method alters the wrapped collection first, then calls Update
 * and then the add or remove notification, so callbacks find the new contents. Changes made
 * directly to the wrapped collection bypass these notifications. A derived class that writes to
 * the storage itself must therefore call the protected methods, in the same order.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Lumbra.Core;

namespace Lumbra
{
    /// <summary>
    /// Makes any collection observable: as a whole (reads are recorded, every change notifies the plain
    /// subscribers) and item by item (add and remove subscribers hear which item came or went).
    /// </summary>
    public class ObservableCollection<T> : IObservableCollection<T>, ICollection<T>
    {
        private readonly CollectionSubscribers<T> _subscribers = new();

        public ObservableCollection(ICollection<T> collection, string? name = null)
        {
            Collection = collection ?? throw new ArgumentNullException(nameof(collection));
            Name = Naming.Compose<T>("ObservableCollection", name, this);
        }

        /// <summary>The wrapped collection, the only storage of the items.</summary>
        public ICollection<T> Collection { get; }

        public string Name { get; }

        public int Count
        {
            get
            {
                DependencyTracker.AddDependency(this);
                return Collection.Count;
            }
        }

        public bool IsReadOnly => Collection.IsReadOnly;

        public bool Contains(T item)
        {
            DependencyTracker.AddDependency(this);
            return Collection.Contains(item);
        }

        public void CopyTo(T[] array, int arrayIndex)
        {
            DependencyTracker.AddDependency(this);
            Collection.CopyTo(array, arrayIndex);
        }

        public IEnumerator<T> GetEnumerator()
        {
            // The dependency is recorded when the enumerator is requested, not as items are read,
            // so a loop over an empty collection leaves one too.
            DependencyTracker.AddDependency(this);
            return Collection.GetEnumerator();
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>
        /// Unlike Count or Contains, this records no dependency on this collection.
        /// </summary>
        public override string? ToString() => Collection.ToString();

        /// <summary>Adds the item; notifies only when the wrapped collection took it.</summary>
        public void Add(T item)
        {
            int before = Count;
            Collection.Add(item);
            // ICollection<T>.Add returns nothing, so the count tells whether the item was taken: a
            // HashSet of 2 items given a duplicate still counts 2, and nobody is notified.
            if (Count == before)
                return;
            Update();
            UpdateAdd(item);
        }

        public bool Remove(T item)
        {
            if (!Collection.Remove(item))
                return false;
            Update();
            UpdateRemove(item);
            return true;
        }

        /// <summary>Empties the collection; the plain subscribers hear of it even when it was empty.</summary>
        public void Clear()
        {
            // The items are copied before the clearing because the removal callbacks need them
            // afterwards. Clearing 3 items gives one plain notification and then 3 removal
            // notifications, each in its own batch.
            var items = new T[Collection.Count];
            Collection.CopyTo(items, 0);
            Collection.Clear();
            Update();
            foreach (var item in items)
                UpdateRemove(item);
        }

        public IObserver Observe(Action update) => _subscribers.AddPlain(new CollectionObserver<T>(this, update));

        public IObserver Observe(Action<T> add, Action<T> remove) =>
            _subscribers.AddItem(new CollectionObserver<T>(this, add, remove));

        public IObserver Observe(Action<T> add) => _subscribers.AddItem(new CollectionObserver<T>(this, add));

        object? IObservable.Value => this;

        /// <summary>
        /// Both Detach methods are explicit, so the interface a caller goes through decides which
        /// set is searched; CollectionObserver&lt;T&gt;.Dispose goes through both.
        /// </summary>
        void IObservable.Detach(IUpdatableObserver observer) => _subscribers.Detach(observer);

        void IObservableCollection<T>.Detach(CollectionObserver<T> observer) => _subscribers.Detach(observer);

        protected void Update() => _subscribers.Update();

        protected void UpdateAdd(T item) => _subscribers.UpdateAdd(item);

        protected void UpdateAdd(T[] items) => _subscribers.UpdateAdd(items);

        protected void UpdateRemove(T item) => _subscribers.UpdateRemove(item);
    }
}
