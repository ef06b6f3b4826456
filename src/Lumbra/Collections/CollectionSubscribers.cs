/*
 * Keeps plain and item subscribers in separate sets and notifies one set per call. The owning
 * collection calls Update first and then UpdateAdd or UpdateRemove. Each of these calls opens its
 * own Batch, so reactions queued during the plain notification can run before the item subscribers
 * hear of the change, unless an outer batch is open.
 */
using Lumbra.Core;

namespace Lumbra
{
    /// <summary>
    /// The plain and item subscribers of one observable collection and the notification batches
    /// that reach them, each notification over a copy of its set.
    /// </summary>
    internal sealed class CollectionSubscribers<T>
    {
        private readonly SubscriberSet<IUpdatableObserver> _observers = new();
        private readonly SubscriberSet<CollectionObserver<T>> _collectionObservers = new();

        public IObserver AddPlain(CollectionObserver<T> observer)
        {
            _observers.Add(observer);
            return observer;
        }

        public IObserver AddItem(CollectionObserver<T> observer)
        {
            _collectionObservers.Add(observer);
            return observer;
        }

        /// <summary>
        /// The static type of the argument picks the set: an observer typed as
        /// CollectionObserver&lt;T&gt; goes to the overload below, so reaching the plain set takes
        /// the interface type.
        /// </summary>
        public void Detach(IUpdatableObserver observer) => _observers.Remove(observer);

        public void Detach(CollectionObserver<T> observer) => _collectionObservers.Remove(observer);

        public void Clear()
        {
            // Only empties the sets: the observers are not disposed, and a notification under way
            // finishes over its copied array.
            _observers.Clear();
            _collectionObservers.Clear();
        }

        public void Update()
        {
            using (new Batch("Update"))
            {
                foreach (var observer in _observers.ToArray())
                    observer.Update();
            }
        }

        public void UpdateAdd(T item)
        {
            using (new Batch("UpdateAdd"))
            {
                foreach (var observer in _collectionObservers.ToArray())
                    observer.UpdateAdd(item);
            }
        }

        public void UpdateAdd(T[] items)
        {
            using (new Batch("UpdateAdd"))
            {
                foreach (var observer in _collectionObservers.ToArray())
                {
                    // A single batch spans the whole array, so queued reactions wait for all the
                    // items instead of running between them.
                    foreach (var item in items)
                        observer.UpdateAdd(item);
                }
            }
        }

        public void UpdateRemove(T item)
        {
            using (new Batch("UpdateRemove"))
            {
                foreach (var observer in _collectionObservers.ToArray())
                    observer.UpdateRemove(item);
            }
        }
    }
}
