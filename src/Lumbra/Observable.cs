using System;
using Lumbra.Core;

namespace Lumbra
{
    /// <summary>
    /// A named observable value. Reads are recorded for the reaction being evaluated; a write of an
    /// equal value is ignored; a real change notifies every subscriber synchronously, in subscription order.
    /// </summary>
    public class Observable<T> : IWritableReadableObservable<T>
    {
        private T _value;
        private readonly SubscriberSet<IUpdatableObserver> _observers = new();

        public Observable(T value = default!, string? name = null)
        {
            _value = value;
            Name = Naming.Compose<T>("Observable", name, this);
        }

        public virtual string Name { get; }

        public virtual T Value
        {
            get
            {
                DependencyTracker.AddDependency(this);
                return _value;
            }
            set
            {
                if (Same(_value, value))
                    return;
                _value = value;
                Update();
            }
        }

        /// <summary>
        /// <see cref="Utils.AreEquals"/> without boxing: a value of a type that is not a sequence is equal by its own
        /// equality alone, so only sequences need the element-by-element comparison.
        /// </summary>
        private static bool Same(T a, T b)
        {
            if (System.Collections.Generic.EqualityComparer<T>.Default.Equals(a, b))
                return true;
            if (typeof(T).IsValueType && !typeof(System.Collections.IEnumerable).IsAssignableFrom(typeof(T)))
                return false;
            return Utils.AreEquals(a, b);
        }

        /// <summary>Subscribes a callback; it is not called now, only on the next real change.</summary>
        public IObserver Observe(Action update)
        {
            var observer = new Observer<T>(this, update);
            _observers.Add(observer);
            return observer;
        }

        /// <summary>Subscribes a callback that is handed the value current at the time of the call.</summary>
        public IObserver Observe(Action<T> update)
        {
            var observer = new Observer<T>(this, update);
            _observers.Add(observer);
            return observer;
        }

        public override string? ToString() => Naming.Text(Value);

        T IWritableReadableObservable<T>.Value
        {
            get => Value;
            set => Value = value;
        }

        object? IObservable.Value => Value;

        T IReadOnlyObservable<T>.Value => Value;

        string IObservable.Name => Name;

        void IObservable.Detach(IUpdatableObserver observer) => _observers.Remove(observer);

        private void Update()
        {
            using (new Batch("Update"))
            {
                foreach (var observer in _observers.ToArray())
                    observer.Update();
            }
        }
    }
}
