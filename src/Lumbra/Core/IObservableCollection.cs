/*
 * Extends the type-erased observable with subscriptions whose callbacks receive items added or
 * removed.
 */
using System;

namespace Lumbra.Core
{
    internal interface IObservableCollection<T> : IObservable
    {
        IObserver Observe(Action<T> add, Action<T> remove);
        IObserver Observe(Action<T> add);
        void Detach(CollectionObserver<T> observer);
    }
}
