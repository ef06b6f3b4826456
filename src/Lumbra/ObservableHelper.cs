/*
 * Builds a change indicator for an arbitrary object by reflection. Hash gathers the observables
 * from the public properties and fields, static ones included, just once, then hands them to a
 * Computed whose runner combines the hash codes of their values. Since the runner reads each Value
 * under tracking, a change in one schedules a new hash.
 */
using System.Collections.Generic;
using System.Reflection;
using Lumbra.Core;

namespace Lumbra
{
    public static class ObservableHelper
    {
        /// <summary>
        /// A computed hash over the observable public members (properties, then fields) that the instance
        /// holds at the time of the call; it changes when any of their values changes.
        /// </summary>
        public static IReadOnlyObservable<int> Hash<T>(T instance)
        {
            object target = instance ?? throw new System.ArgumentNullException(nameof(instance));
            var type = target.GetType();
            const BindingFlags members = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
            var observables = new List<IObservable>();

            foreach (var property in type.GetProperties(members))
            {
                var getter = property.GetMethod;
                if (getter == null || !getter.IsPublic || property.GetIndexParameters().Length > 0)
                    continue;
                // The declared type decides: a property declared as object is skipped even if it
                // holds an observable.
                if (!typeof(IObservable).IsAssignableFrom(property.PropertyType))
                    continue;
                if (property.GetValue(getter.IsStatic ? null : target) is IObservable observable)
                    observables.Add(observable);
            }
            foreach (var field in type.GetFields(members))
            {
                if (!typeof(IObservable).IsAssignableFrom(field.FieldType))
                    continue;
                if (field.GetValue(field.IsStatic ? null : target) is IObservable observable)
                    observables.Add(observable);
            }

            return new Computed<int>(() =>
            {
                // Values 5 and 3 give 1 ^ 5 ^ 3 = 7; a null value leaves the hash as it is, and no
                // observables give 1.
                int hash = 1;
                foreach (var observable in observables)
                {
                    var value = observable.Value;
                    if (value != null)
                        hash ^= value.GetHashCode();
                }
                return hash;
            }, "Hash");
        }
    }
}
