using System;
using System.Threading;

namespace Lumbra
{
    /// <summary>While any instance is open (on any thread), reads are not recorded as dependencies.</summary>
    public class Untracked : IDisposable
    {
        private static int _instanceCount;
        private bool _disposed;

        public Untracked()
        {
            Interlocked.Increment(ref _instanceCount);
        }

        /// <summary>Open untracked scopes, counted for the whole process.</summary>
        public static int InstanceCount => Volatile.Read(ref _instanceCount);

        public virtual void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            Interlocked.Decrement(ref _instanceCount);
        }
    }
}
