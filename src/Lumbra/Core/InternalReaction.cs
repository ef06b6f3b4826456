using System;
using System.Collections.Generic;

namespace Lumbra.Core
{
    /// <summary>
    /// The engine under computed values and reactions: a callback that is scheduled by changes of the
    /// observables its tracked runs have read. Dependencies only grow until the reaction is disposed.
    /// </summary>
    internal class InternalReaction : IInternalReaction
    {
        private Action? _onInvalidate;
        private readonly HashSet<IObservable> _dependencies = new(ReferenceEqualityComparer.Instance);
        private readonly List<IDisposable> _observers = new();
        private bool _scheduled;

        public InternalReaction(string? name, Action onInvalidate, bool immediate)
        {
            Name = name ?? string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "@{0}:{1}", nameof(InternalReaction), Naming.IdentityHash(this));
            _onInvalidate = onInvalidate;
            Immediate = immediate;
        }

        public virtual bool Immediate { get; }

        public virtual bool Disposed { get; private set; }

        public virtual string Name { get; }

        public virtual string? ReactingTo { get; private set; }

        public void Schedule(string reactingTo)
        {
            if (_scheduled)
                return;
            _scheduled = true;
            ReactingTo = reactingTo;
            GlobalState.HandleReaction(this);
        }

        /// <summary>Runs the action under a tracker and subscribes to every observable it read for the first time.</summary>
        public void Track(Action action)
        {
            IReadOnlyList<IObservable> read;
            using (var tracker = new DependencyTracker(Name))
            {
                action();
                read = tracker.Dependencies;
            }
            // A reaction disposed by its own run keeps no subscriptions.
            if (Disposed)
                return;
            foreach (var observable in read)
            {
                if (!_dependencies.Add(observable))
                    continue;
                _observers.Add(observable.Observe(() => Schedule(observable.Name)));
            }
        }

        public virtual void Run()
        {
            _scheduled = false;
            _onInvalidate?.Invoke();
        }

        void IInternalReaction.Unschedule() => _scheduled = false;

        public virtual void Dispose()
        {
            _onInvalidate = null;
            _dependencies.Clear();
            foreach (var observer in _observers)
                observer.Dispose();
            _observers.Clear();
            Disposed = true;
        }
    }
}
