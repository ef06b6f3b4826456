using System;
using System.Collections;

namespace Lumbra.Core
{
    /// <summary>Value equality used by observables, reactions and list replacement.</summary>
    public static class Utils
    {
        /// <summary>
        /// Both missing, the value's own equality, or two sequences equal element by element.
        /// A sequence never equals a value that is not a sequence.
        /// </summary>
        public static bool AreEquals(object? a, object? b)
        {
            if (a is null || b is null)
                return a is null && b is null;
            if (a.Equals(b))
                return true;
            if (a is IEnumerable ea && b is IEnumerable eb)
                return EnumerableAreEquals(ea, eb);
            return false;
        }

        /// <summary>Steps through both sequences together, comparing elements with <see cref="AreEquals"/>.</summary>
        public static bool EnumerableAreEquals(IEnumerable a, IEnumerable b)
        {
            var ia = a.GetEnumerator();
            var ib = b.GetEnumerator();
            try
            {
                while (true)
                {
                    bool hasA = ia.MoveNext();
                    bool hasB = ib.MoveNext();
                    if (!hasA || !hasB)
                        return hasA == hasB;
                    if (!AreEquals(ia.Current, ib.Current))
                        return false;
                }
            }
            finally
            {
                (ia as IDisposable)?.Dispose();
                (ib as IDisposable)?.Dispose();
            }
        }
    }
}
