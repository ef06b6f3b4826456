namespace Quorvel.Engine;

/// <summary>
/// A value that belongs to the current engine loop, like the loop's own state: made on first use in a loop and
/// made afresh in the next loop, so a fresh loop is a fresh game. Main thread only.
/// </summary>
public sealed class LoopLocal<T> where T : class
{
    readonly Func<T> make;
    EngineLoop? owner;
    T? value;

    public LoopLocal(Func<T> make) => this.make = make;

    public T Value
    {
        get
        {
            var loop = EngineLoop.Current;
            if (!ReferenceEquals(owner, loop) || value is null)
            {
                value = make();
                owner = loop;
            }
            return value;
        }
    }

    /// <summary>Starts the current loop's value afresh.</summary>
    public void Reset()
    {
        owner = EngineLoop.Current;
        value = make();
    }
}
