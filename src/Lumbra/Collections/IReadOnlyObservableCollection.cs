using System;
using System.Collections.Generic;

namespace Lumbra
{
    /// <summary>A collection that can be watched as a whole and item by item.</summary>
    public interface IReadOnlyObservableCollection<T> : IReadOnlyCollection<T>
    {
        IObserver Observe(Action update);
        IObserver Observe(Action<T> add, Action<T> remove);
        IObserver Observe(Action<T> add);
    }
}
