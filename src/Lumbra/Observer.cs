/*
 * Links one callback to its observable: a change there calls Update here, and Dispose detaches the
 * link and makes it inert.
 */
using System;
using Lumbra.Core;

namespace Lumbra
{
    /// <summary>One subscription to an <see cref="Observable{T}"/>, carrying exactly one callback.</summary>
    internal class Observer<T> : IUpdatableObserver
    {
        private IWritableReadableObservable<T>? _readableObservable;
        private Action? _update;
        private Action<T>? _updateWithValue;

        public Observer(IWritableReadableObservable<T> observable, Action update)
        {
            _readableObservable = observable;
            _update = update;
        }

        public Observer(IWritableReadableObservable<T> observable, Action<T> updateWithValue)
        {
            _readableObservable = observable;
            _updateWithValue = updateWithValue;
        }

        public virtual void Update()
        {
            _update?.Invoke();
            var withValue = _updateWithValue;
            var observable = _readableObservable;
            // The value is read at call time: if a write of 2 leads an earlier subscriber to write
            // 3, a later one hears 3 twice.
            if (withValue != null && observable != null)
                withValue(observable.Value);
        }

        public virtual void Dispose()
        {
            _readableObservable?.Detach(this);
            // The fields are cleared as well because a notification under way works on a snapshot
            // and may still call Update after this.
            _readableObservable = null;
            _update = null;
            _updateWithValue = null;
        }
    }
}
