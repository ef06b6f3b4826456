/*
 * Sends a change to a set of subscribers handed in by the caller and keeps no state of its own. A
 * method opens a named Batch, walks an array copied from the set and calls the observers one after
 * another, so queued reactions stay held back while the loop runs.
 */
using Lumbra.Core;

namespace Lumbra
{
    /// <summary>The notification batches shared by every observable collection, each over a copy of its set.</summary>
    internal static class CollectionNotifier
    {
        public static void Update(SubscriberSet<IUpdatableObserver> observers)
        {
            using (new Batch("Update"))
            {
                // The copy lets a callback subscribe or detach without disturbing the loop; an
                // observer added meanwhile is first reached by the next notification.
                foreach (var observer in observers.ToArray())
                    observer.Update();
            }
        }

        public static void UpdateAdd<T>(SubscriberSet<CollectionObserver<T>> observers, T item)
        {
            using (new Batch("UpdateAdd"))
            {
                foreach (var observer in observers.ToArray())
                    observer.UpdateAdd(item);
            }
        }

        public static void UpdateAdd<T>(SubscriberSet<CollectionObserver<T>> observers, T[] items)
        {
            using (new Batch("UpdateAdd"))
            {
                foreach (var observer in observers.ToArray())
                {
                    // With items 1, 2 and observers A, B the calls run A1, A2, B1, B2.
                    foreach (var item in items)
                        observer.UpdateAdd(item);
                }
            }
        }

        public static void UpdateRemove<T>(SubscriberSet<CollectionObserver<T>> observers, T item)
        {
            using (new Batch("UpdateRemove"))
            {
                foreach (var observer in observers.ToArray())
                    observer.UpdateRemove(item);
            }
        }
    }
}
