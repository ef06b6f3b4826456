using System;
using System.Collections.Generic;
using System.Text;

namespace Lumbra.Core
{
    /// <summary>
    /// The reaction scheduler of one thread: the open batches, the two alternating pending queues and
    /// the mark of a pass under way. Each thread gets its own on first use.
    /// </summary>
    internal static class GlobalState
    {
        public const int MaxSteps = 100;

        [ThreadStatic] private static Stack<Batch>? _batchInstances;
        [ThreadStatic] private static Queue<IInternalReaction>? _pendingReactions;
        [ThreadStatic] private static Queue<IInternalReaction>? _pendingReactions1;
        [ThreadStatic] private static Queue<IInternalReaction>? _pendingReactions2;
        [ThreadStatic] private static bool _runningReactions;

        internal static Stack<Batch> BatchInstances => _batchInstances ??= new Stack<Batch>();
        internal static Queue<IInternalReaction> PendingReactions1 => _pendingReactions1 ??= new Queue<IInternalReaction>();
        internal static Queue<IInternalReaction> PendingReactions2 => _pendingReactions2 ??= new Queue<IInternalReaction>();
        internal static Queue<IInternalReaction> PendingReactions => _pendingReactions ??= PendingReactions1;

        public static int BatchCount => _batchInstances?.Count ?? 0;

        public static void BatchCreated(Batch batch) => BatchInstances.Push(batch);

        public static void BatchDisposed(Batch batch)
        {
            if (!BatchInstances.TryPop(out var top) || !ReferenceEquals(top, batch))
                throw new InvalidOperationException("Batch instances must be disposed in order.");
            RunReactions();
        }

        /// <summary>Runs an immediate reaction at once; queues any other and starts a pass if possible.</summary>
        public static void HandleReaction(IInternalReaction reaction)
        {
            if (reaction.Immediate)
            {
                reaction.Run();
                return;
            }
            PendingReactions.Enqueue(reaction);
            RunReactions();
        }

        public static void HandleEffect(Action effect) => effect();

        public static bool CanRunReactions() => BatchCount == 0 && !_runningReactions;

        /// <summary>Hands out the current pending queue and makes the other one, emptied, current.</summary>
        public static bool ConsumeReactions(out Queue<IInternalReaction> reactions)
        {
            reactions = PendingReactions;
            var next = ReferenceEquals(reactions, PendingReactions1) ? PendingReactions2 : PendingReactions1;
            next.Clear();
            _pendingReactions = next;
            return reactions.Count > 0;
        }

        /// <summary>
        /// Works off the pending reactions step by step; reactions scheduled during a step run in the next.
        /// A pass that still has reactions on its 100th step fails as circular.
        /// </summary>
        public static void RunReactions()
        {
            if (!CanRunReactions())
                return;
            _runningReactions = true;
            Queue<IInternalReaction>? step = null;
            try
            {
                int counter = 0;
                while (ConsumeReactions(out step))
                {
                    if (counter == MaxSteps - 1)
                        throw new InvalidOperationException(CircularMessage(step));
                    int count = step.Count;
                    for (int i = 0; i < count; i++)
                    {
                        var reaction = step.Dequeue();
                        if (!reaction.Disposed)
                            reaction.Run();
                    }
                    counter++;
                }
            }
            catch
            {
                // Whatever the failed pass leaves unrun is dropped; clearing the marks lets the next change
                // schedule those reactions again.
                if (step != null)
                    Drop(step);
                Drop(PendingReactions);
                throw;
            }
            finally
            {
                _runningReactions = false;
            }
        }

        private static void Drop(Queue<IInternalReaction> queue)
        {
            while (queue.TryDequeue(out var reaction))
                reaction.Unschedule();
        }

        private static string CircularMessage(Queue<IInternalReaction> step)
        {
            var text = new StringBuilder("Circular reactions:\n");
            bool first = true;
            foreach (var reaction in step)
            {
                if (!first)
                    text.Append('\n');
                first = false;
                text.Append(reaction.Name).Append(" reacting to ").Append(reaction.ReactingTo);
            }
            return text.ToString();
        }
    }
}
