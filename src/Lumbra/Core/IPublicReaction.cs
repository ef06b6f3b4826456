using System;

namespace Lumbra.Core
{
    /// <summary>Public view of a reaction: its name, what scheduled its current run, and its disposal.</summary>
    public interface IPublicReaction : IDisposable
    {
        string Name { get; }
        string? ReactingTo { get; }
    }

    internal interface IInternalReaction : IPublicReaction
    {
        bool Immediate { get; }
        bool Disposed { get; }
        void Run();

        /// <summary>Clears the scheduled mark of a reaction that a failed pass dropped without running it.</summary>
        void Unschedule();
    }
}
