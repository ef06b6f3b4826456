using System;

namespace Lumbra
{
    /// <summary>A subscription; disposing it ends the subscription.</summary>
    public interface IObserver : IDisposable
    {
    }

    internal interface IUpdatableObserver : IObserver
    {
        void Update();
    }

    /// <summary>Read-only view of an observable value.</summary>
    public interface IReadOnlyObservable<T>
    {
        T Value { get; }
        IObserver Observe(Action<T> update);
    }
}
