using System;

namespace Lumbra.Core
{
    /// <summary>Type-erased view of anything a reaction can depend on.</summary>
    internal interface IObservable
    {
        object? Value { get; }
        string Name { get; }
        IObserver Observe(Action update);
        void Detach(IUpdatableObserver observer);
    }

    internal interface IWritableReadableObservable<T> : IObservable, IReadOnlyObservable<T>
    {
        new T Value { get; set; }
    }
}
