/*
 * Wraps observable bool, int and string values in types that convert implicitly to the plain
 * value, so they fit directly into conditions and expressions. The bool and int forms also hand
 * out a read-only view, which holds a reference to its source and forwards reads and subscriptions
 * to it. A view therefore has no value of its own to keep in step.
 */
using System;

namespace Lumbra
{
    public class obool : Observable<bool>
    {
        private robool? _asReadOnly;

        public obool(bool value = false, string? name = null)
            : base(value, name)
        {
        }

        /// <summary>The read-only view, made once.</summary>
        public robool AsReadOnly() => _asReadOnly ??= new robool(this);

        /// <summary>
        /// A null reference converts to false, so a condition cannot tell a missing observable from
        /// one that holds false.
        /// </summary>
        public static implicit operator bool(obool? observable) => observable != null && observable.Value;
    }

    public class robool : IReadOnlyObservable<bool>
    {
        private readonly obool _obool;

        public robool(obool obool)
        {
            _obool = obool;
        }

        public virtual bool Value => _obool.Value;

        public virtual IObserver Observe(Action<bool> update) => _obool.Observe(update);

        public static implicit operator bool(robool? view) => view != null && view.Value;
    }

    public class oint : Observable<int>
    {
        private roint? _asReadOnly;

        /// <summary>
        /// Overload resolution picks this for new oint(), ahead of the constructor whose arguments
        /// are both optional.
        /// </summary>
        public oint()
            : base(0, null)
        {
        }

        public oint(string? name)
            : base(0, name)
        {
        }

        public oint(int value = 0, string? name = null)
            : base(value, name)
        {
        }

        /// <summary>The read-only view, made once.</summary>
        public roint AsReadOnly() => _asReadOnly ??= new roint(this);

        /// <summary>
        /// Null reads as 0 instead of throwing, so a sum over an unset oint still works.
        /// </summary>
        public static implicit operator int(oint? observable) => observable == null ? 0 : observable.Value;
    }

    public class roint : IReadOnlyObservable<int>
    {
        private readonly oint _oint;

        public roint(oint oint)
        {
            _oint = oint;
        }

        public override string? ToString() => _oint.ToString();

        public virtual int Value => _oint.Value;

        public virtual IObserver Observe(Action<int> update) => _oint.Observe(update);

        public static implicit operator int(roint? view) => view == null ? 0 : view.Value;
    }

    public class ostring : Observable<string?>
    {
        public ostring(string? value = null, string? name = null)
            : base(value, name)
        {
        }

        /// <summary>
        /// Null stands both for a missing observable and for one holding null.
        /// </summary>
        public static implicit operator string?(ostring? observable) => observable?.Value;
    }

    /// <summary>Library-wide settings.</summary>
    public static class Lumbra
    {
        public static bool EnableLog { get; set; }
    }
}
