/*
 * Derives a value by running a function under dependency tracking and publishes it through an
 * inner Observable. The constructor schedules the first run; later changes of what the runner read
 * schedule more, and Invalidate writes those results to the observable, which notifies subscribers
 * if they differ. A read of Value takes another path: it runs the reaction directly and Invalidate
 * leaves the result in _getterValue, notifying nobody. The cbool, cint and cstring classes add
 * implicit conversions to the plain type.
 */
using System;
using Lumbra.Core;

namespace Lumbra
{
    public readonly record struct ComputedOptions(string? Name = null, bool ImmediateReaction = false);

    /// <summary>
    /// A value derived from other observables. Subscribers hear of the result of each scheduled re-run;
    /// reading <see cref="Value"/> always runs the runner afresh.
    /// </summary>
    public class Computed<T> : IReadOnlyObservable<T>, IDisposable
    {
        private const string DisposedMessage = "Computed is Disposed";

        private IWritableReadableObservable<T>? _readableObservable;
        private InternalReaction? _internalReaction;
        /// <summary>
        /// Tells Invalidate where the result goes: to the reader when set, to the subscribers when
        /// clear.
        /// </summary>
        private bool _inGetter;
        private T _getterValue = default!;

        public Computed(Func<T> runner, ComputedOptions options)
        {
            _readableObservable = new Observable<T>(default!, ".ctor");
            var name = Naming.Compose<T>("Computed", options.Name, this);
            _internalReaction = new InternalReaction(name, () => Invalidate(runner), options.ImmediateReaction);
            // Comes last because it may run the runner before the constructor returns, and
            // Invalidate gives up while _internalReaction is null. In an open batch or a running
            // pass, a non-immediate first run waits in the queue.
            _internalReaction.Schedule("ctor");
        }

        public Computed(Func<T> runner, string? name = null)
            : this(runner, new ComputedOptions(name, false))
        {
        }

        public Computed(string? name, Func<T> runner)
            : this(runner, new ComputedOptions(name, false))
        {
        }

        /// <summary>The name of the underlying reaction; null once disposed.</summary>
        public string? Name => _internalReaction?.Name;

        public virtual T Value
        {
            get
            {
                _inGetter = true;
                try
                {
                    if (_internalReaction == null)
                        throw new ObjectDisposedException(null, DisposedMessage);
                    _internalReaction.Run();
                }
                finally
                {
                    // Reset even when the runner throws; otherwise later scheduled runs would fill
                    // _getterValue and subscribers would hear nothing.
                    _inGetter = false;
                }
                // Recorded so that a reader reaction depends on the published result.
                if (_readableObservable != null)
                    _ = _readableObservable.Value;
                // May be ahead of the published value: if a batch changes a source from 1 to 2, a
                // runner returning source * 10 gives 20 here while subscribers wait for the batch
                // to end.
                return _getterValue;
            }
        }

        public virtual IObserver Observe(Action<T> update) => Inner.Observe(update);

        public IObserver Observe(Action update) => ((IObservable)Inner).Observe(update);

        public override string? ToString() => Naming.Text(Value);

        public virtual void Dispose()
        {
            _readableObservable = null;
            _internalReaction?.Dispose();
            _internalReaction = null;
            _getterValue = default!;
        }

        private IWritableReadableObservable<T> Inner =>
            _readableObservable ?? throw new ObjectDisposedException(null, DisposedMessage);

        private void Invalidate(Func<T> runner)
        {
            // Kept locally because the runner may dispose this object; the result of a scheduled
            // run is then dropped, as _readableObservable is null.
            var reaction = _internalReaction;
            if (reaction == null)
                return;
            T result = default!;
            reaction.Track(() => result = runner());
            if (_inGetter)
                _getterValue = result;
            else if (_readableObservable != null)
                _readableObservable.Value = result;
        }
    }

    public class cbool : Computed<bool>
    {
        public cbool(Func<bool> runner, string? name = null, bool immediateReaction = false)
            : base(runner, new ComputedOptions(name, immediateReaction))
        {
        }

        public cbool(string? name, Func<bool> runner)
            : base(runner, new ComputedOptions(name, false))
        {
        }

        /// <summary>
        /// Null converts to false; otherwise the conversion runs the runner, and a disposed operand
        /// throws.
        /// </summary>
        public static implicit operator bool(cbool? computed) => computed != null && computed.Value;
    }

    public class cint : Computed<int>
    {
        public cint(Func<int> runner, string? name = null, bool immediateReaction = false)
            : base(runner, new ComputedOptions(name, immediateReaction))
        {
        }

        public cint(string? name, Func<int> runner)
            : base(runner, new ComputedOptions(name, false))
        {
        }

        public static implicit operator int(cint? computed) => computed == null ? 0 : computed.Value;
    }

    public class cstring : Computed<string?>
    {
        public cstring(Func<string?> runner, string? name = null)
            : base(runner, new ComputedOptions(name, false))
        {
        }

        public cstring(string? name, Func<string?> runner)
            : base(runner, new ComputedOptions(name, false))
        {
        }

        public static implicit operator string?(cstring? computed) => computed?.Value;
    }
}
