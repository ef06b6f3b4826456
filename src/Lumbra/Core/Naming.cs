using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lumbra.Core
{
    internal static class Naming
    {
        /// <summary>The type's name without namespace or enclosing type.</summary>
        public static string SimpleName<T>() => typeof(T).Name;

        /// <summary>Decimal identity hash of the object, stable for its lifetime.</summary>
        public static string IdentityHash(object o) =>
            RuntimeHelpers.GetHashCode(o).ToString(CultureInfo.InvariantCulture);

        /// <summary>prefix + the given name, or + the object's identity hash when no name is given.</summary>
        public static string Compose(string prefix, string? name, object owner) =>
            prefix + (name ?? IdentityHash(owner));

        public static string Compose<T>(string kind, string? name, object owner) =>
            Compose("@" + kind + "<" + SimpleName<T>() + ">:", name, owner);

        /// <summary>The value's text form; null for a missing value.</summary>
        public static string? Text(object? value) => value?.ToString();
    }
}
