using System;
using Lumbra.Core;

namespace Lumbra
{
    /// <summary>
    /// A scope that holds queued reactions back until the outermost open batch of the thread is disposed.
    /// Batches must be disposed innermost first. Plain subscribers are never delayed.
    /// </summary>
    public class Batch : IDisposable
    {
        private bool _disposed;

        public Batch(string? name = null)
        {
            Name = name;
            GlobalState.BatchCreated(this);
        }

        public string? Name { get; }

        /// <summary>The number of open batches on the calling thread.</summary>
        public static int Count => GlobalState.BatchCount;

        public virtual void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            GlobalState.BatchDisposed(this);
        }
    }
}
