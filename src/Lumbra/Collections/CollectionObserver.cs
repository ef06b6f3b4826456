/*
 * Holds the callbacks of one subscription together with the collection it belongs to. A
 * constructor fills either the plain callback or the item callbacks, and a notification whose
 * callback was left null does nothing. Dispose detaches from the collection and clears the fields,
 * which ends the subscription.
 */
using System;
using Lumbra.Core;

namespace Lumbra
{
    /// <summary>A subscription to an observable collection: a plain callback, or add and remove callbacks.</summary>
    internal class CollectionObserver<T> : IUpdatableObserver
    {
        private IObservableCollection<T>? _observable;
        private Action? _update;
        private Action<T>? _add;
        private Action<T>? _remove;

        public CollectionObserver(IObservableCollection<T> observable, Action update)
        {
            _observable = observable;
            _update = update;
        }

        public CollectionObserver(IObservableCollection<T> observable, Action<T> add, Action<T> remove)
        {
            _observable = observable;
            _add = add;
            _remove = remove;
        }

        public CollectionObserver(IObservableCollection<T> observable, Action<T> add)
        {
            _observable = observable;
            _add = add;
        }

        public virtual void Update() => _update?.Invoke();

        public void UpdateAdd(T item) => _add?.Invoke(item);

        public void UpdateRemove(T item) => _remove?.Invoke(item);

        public virtual void Dispose()
        {
            // The field is null after the first call, so a repeated Dispose skips the detaching.
            var observable = _observable;
            if (observable != null)
            {
                // A plain subscription sits in the plain set, an item subscription in the item set.
                observable.Detach(this);
                ((IObservable)observable).Detach(this);
            }
            _observable = null;
            // Clearing the callbacks also silences an observer disposed in the middle of a
            // notification, which still stands in the array being walked.
            _update = null;
            _add = null;
            _remove = null;
        }
    }
}
