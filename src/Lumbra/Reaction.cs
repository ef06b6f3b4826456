/*
 * Offers three ways to act on observable changes, each wrapping an InternalReaction whose Track
 * call records what the callback reads. Reaction tracks an expression and passes its changed
 * values to an effect; Autorun tracks the effect itself; When tracks a predicate and, once it
 * holds, runs its effect and disposes the reaction. The constructors store their state first and
 * schedule the reaction last, since scheduling may run the callback before the constructor
 * returns. With ImmediateReaction a change runs the callback at once, even inside a batch;
 * otherwise the run is queued.
 */
using System;
using Lumbra.Core;

namespace Lumbra
{
    public readonly record struct ReactionOptions(string? Name = null, bool FireImmediately = false, bool ImmediateReaction = false);

    public readonly record struct AutorunOptions(string? Name = null, bool ImmediateReaction = false);

    public readonly record struct WhenOptions(string? Name = null, bool ImmediateReaction = false);

    /// <summary>Calls the effect with the expression's new value whenever that value changes.</summary>
    public class Reaction<T> : IDisposable
    {
        private Func<T>? _expression;
        private Action<T>? _effect;
        private readonly ReactionOptions _options;
        private InternalReaction? _internalReaction;
        /// <summary>
        /// Marks the run that sets the starting value; only with FireImmediately does that run call
        /// the effect too.
        /// </summary>
        private bool _firstTime = true;
        private T _value = default!;

        public Reaction(Func<T> expression, Action<T> effect, ReactionOptions options)
        {
            _expression = expression;
            _effect = effect;
            _options = options;
            var name = Naming.Compose<T>("Reaction", options.Name, this);
            _internalReaction = new InternalReaction(name, Run, options.ImmediateReaction);
            _internalReaction.Schedule("ctor");
        }

        public Reaction(Func<T> expression, Action<T> effect, string? name = null)
            : this(expression, effect, new ReactionOptions(name, false, false))
        {
        }

        public Reaction(string? name, Func<T> expression, Action<T> effect)
            : this(expression, effect, new ReactionOptions(name, false, false))
        {
        }

        /// <summary>The name of the underlying reaction; null once disposed.</summary>
        public string? Name => _internalReaction?.Name;

        public virtual void Dispose()
        {
            _expression = null;
            _effect = null;
            _internalReaction?.Dispose();
            _internalReaction = null;
            _value = default!;
        }

        private void Run()
        {
            // Copied to locals because the expression may dispose this reaction, which clears the
            // fields.
            var reaction = _internalReaction;
            var expression = _expression;
            if (reaction == null || expression == null)
                return;
            T v = default!;
            // Only the expression is tracked; what the effect reads later adds no dependency to
            // this reaction.
            reaction.Track(() => v = expression());
            bool changed = _firstTime || !Utils.AreEquals(_value, v);
            // Stored before the effect runs, so that a run set off by the effect's own writes
            // compares with this value.
            _value = v;
            // With expression values 1, 2, 2 and no FireImmediately, the first 1 is only stored, 2
            // calls the effect and the repeated 2 does not.
            if (_firstTime ? _options.FireImmediately : changed)
            {
                var effect = _effect;
                if (effect != null)
                    GlobalState.HandleEffect(() => effect(v));
            }
            _firstTime = false;
        }
    }

    /// <summary>Runs the effect again whenever anything that it read changes.</summary>
    public class Autorun : IDisposable
    {
        private InternalReaction? _internalReaction;

        public Autorun(Action effect, AutorunOptions options)
            : this(_ => effect(), options)
        {
        }

        public Autorun(Action<IPublicReaction> effect, AutorunOptions options)
        {
            var name = Naming.Compose("@Autorun:", options.Name, this);
            InternalReaction reaction = null!;
            // The lambda captures the variable, not its present null, and it is assigned before
            // Schedule can call the lambda. Handing the reaction to the effect lets it stop itself
            // or read ReactingTo even in the first run, before the caller holds the Autorun.
            reaction = new InternalReaction(name, () => reaction.Track(() => effect(reaction)), options.ImmediateReaction);
            _internalReaction = reaction;
            reaction.Schedule("ctor");
        }

        public Autorun(Action effect, string? name = null)
            : this(effect, new AutorunOptions(name, false))
        {
        }

        public Autorun(Action<IPublicReaction> effect, string? name = null)
            : this(effect, new AutorunOptions(name, false))
        {
        }

        public Autorun(string? name, Action effect)
            : this(effect, new AutorunOptions(name, false))
        {
        }

        public Autorun(string? name, Action<IPublicReaction> effect)
            : this(effect, new AutorunOptions(name, false))
        {
        }

        /// <summary>The name of the underlying reaction; null once disposed.</summary>
        public string? Name => _internalReaction?.Name;

        public virtual void Dispose()
        {
            _internalReaction?.Dispose();
            _internalReaction = null;
        }
    }

    /// <summary>Waits until the predicate holds, runs the effect once and ends itself.</summary>
    public class When : IDisposable
    {
        private Func<bool>? _predicate;
        private Action? _effect;
        private InternalReaction? _internalReaction;

        public When(Func<bool> predicate, Action effect, WhenOptions options)
        {
            _predicate = predicate;
            _effect = effect;
            var name = Naming.Compose("@When:", options.Name, this);
            _internalReaction = new InternalReaction(name, Run, options.ImmediateReaction);
            _internalReaction.Schedule("ctor");
        }

        public When(Func<bool> predicate, Action effect, string? name = null)
            : this(predicate, effect, new WhenOptions(name, false))
        {
        }

        /// <summary>The name of the underlying reaction; null once disposed or ended.</summary>
        public string? Name => _internalReaction?.Name;

        public virtual void Dispose()
        {
            _predicate = null;
            _effect = null;
            _internalReaction?.Dispose();
            _internalReaction = null;
        }

        private void Run()
        {
            var reaction = _internalReaction;
            var predicate = _predicate;
            if (reaction == null || predicate == null)
                return;
            bool holds = false;
            // Subscriptions made here stay while the predicate is false, so a later change of
            // something it read tests it again.
            reaction.Track(() => holds = predicate());
            if (!holds)
                return;
            try
            {
                // Null, and so skipped, when the predicate itself disposed this object.
                _effect?.Invoke();
            }
            finally
            {
                // Ends the wait even if the effect throws, though the exception still goes on to
                // the caller. A queued re-run caused by the effect's writes is skipped, as a pass
                // leaves out disposed reactions.
                reaction.Dispose();
                if (ReferenceEquals(_internalReaction, reaction))
                    _internalReaction = null;
            }
        }
    }
}
