/*
 * Records which observables a reaction's callback reads, so that InternalReaction.Track can
 * subscribe to them. Creating a tracker pushes it on a per-thread stack, AddDependency feeds the
 * top one, and Dispose pops it, so trackers must be closed in reverse order of opening.
 */
using System;
using System.Collections.Generic;

namespace Lumbra.Core
{
    /// <summary>Collects, in order of first reading, the observables read during one tracked run.</summary>
    internal class DependencyTracker : IDisposable
    {
        [ThreadStatic]
        private static Stack<DependencyTracker>? _instances;

        private readonly string _reactionName;
        private readonly List<IObservable> _dependencies = new();
        /// <summary>
        /// Compared by reference, so two observables holding equal contents count as two
        /// dependencies.
        /// </summary>
        private readonly HashSet<IObservable> _seen = new(ReferenceEqualityComparer.Instance);
        private bool _disposed;

        public DependencyTracker(string reactionName)
        {
            _reactionName = reactionName;
            Instances.Push(this);
        }

        internal static Stack<DependencyTracker> Instances => _instances ??= new Stack<DependencyTracker>();

        public IReadOnlyList<IObservable> Dependencies => _dependencies;

        /// <summary>Records a read for the innermost open tracker of the thread, unless reads are untracked.</summary>
        public static void AddDependency(IObservable dependency)
        {
            if (Untracked.InstanceCount > 0)
                return;
            var instances = _instances;
            if (instances == null || instances.Count == 0)
                return;
            // Only the innermost tracker gets the read: a reaction that reads a Computed depends
            // on its published result, not on the sources its runner read.
            var tracker = instances.Peek();
            if (tracker._seen.Add(dependency))
                tracker._dependencies.Add(dependency);
        }

        public virtual void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            if (!Instances.TryPop(out var top) || !ReferenceEquals(top, this))
                throw new InvalidOperationException(
                    "DependencyTracker for \"" + _reactionName + "\" Reaction was not disposed in order.");
        }
    }
}
