using System;
using System.Collections.Generic;

namespace Lumbra
{
    internal static class ListMove
    {
        /// <summary>
        /// Moves the first item equal to <paramref name="item"/> so that it stands just before the element
        /// that was at <paramref name="index"/> (or at the end when index is the count). False when absent.
        /// An index outside 0..count fails before the list is touched.
        /// </summary>
        public static bool Move<T>(List<T> list, int index, T item)
        {
            int from = list.IndexOf(item);
            if (from < 0)
                return false;
            if (index < 0 || index > list.Count)
                throw new ArgumentOutOfRangeException(nameof(index), index, "Index must be between 0 and the count of the list.");
            list.RemoveAt(from);
            list.Insert(from < index ? index - 1 : index, item);
            return true;
        }
    }
}
