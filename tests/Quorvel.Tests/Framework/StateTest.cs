using QK_events;
using Quorvel.Testing;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Tests.Framework;

/// <summary>A fresh engine, data folder, log, bus, clock and credential store for each test.</summary>
public abstract class StateTest : IDisposable
{
    readonly FreshRun run;

    protected StateTest()
    {
        Credentials.Store = new InMemoryCredentialStore();
        run = new FreshRun("quorvel-state");
    }

    protected HeadlessHost Host => run.Host;
    protected string DataDir => run.DataDir;

    /// <summary>Ends the run and starts another on the same data folder: the state is read again from the device.</summary>
    protected GameGlobal NewRun()
    {
        run.Restart();
        return GameGlobal.Instance;
    }

    /// <summary>Files kept aside for unreadable saves.</summary>
    protected string[] KeptAside() => Directory.GetFiles(DataDir, "progress.unreadable-*");

    public virtual void Dispose() => run.Dispose();

    /// <summary>Counts the raises of an event without payload.</summary>
    protected static Heard Listen<E>() where E : GameEvent
    {
        var heard = new Heard();
        GameEventUtils.RegisterListener<E>(null, heard.On);
        return heard;
    }

    /// <summary>Keeps the payloads of an event's raises.</summary>
    protected static Heard<T> Listen<E, T>() where E : GameEvent<T>
    {
        var heard = new Heard<T>();
        GameEventUtils.RegisterListener<E, T>(null, heard.On);
        return heard;
    }

    protected sealed class Heard
    {
        public int Count;
        public void On() => Count++;
    }

    protected sealed class Heard<T>
    {
        public readonly List<T> Values = new();
        public int Count => Values.Count;
        public void On(T value) => Values.Add(value);
    }
}
