using QK_events;
using QK_events.Internal;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Tests.Framework;

/// <summary>A fresh engine, data folder, log, bus, clock and credential store for each test.</summary>
public abstract class StateTest : IDisposable
{
    protected HeadlessHost Host;
    protected readonly string DataDir;

    protected StateTest()
    {
        DataDir = Directory.CreateTempSubdirectory("quorvel-state").FullName;
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, DataDir);
        Preferences.Reload();
        Log.Clear();
        GameEventManager.Reset();
        Credentials.Store = new InMemoryCredentialStore();
        Host = new HeadlessHost();
    }

    /// <summary>Ends the run and starts another on the same data folder: the state is read again from the device.</summary>
    protected GameGlobal NewRun()
    {
        Host.Dispose();
        Preferences.Reload();
        Host = new HeadlessHost();
        return GameGlobal.Instance;
    }

    /// <summary>Files kept aside for unreadable saves.</summary>
    protected string[] KeptAside() => Directory.GetFiles(DataDir, "progress.unreadable-*");

    public virtual void Dispose()
    {
        Host.Dispose();
        Clock.Reset();
        GameEventManager.Reset();
        Preferences.Reload();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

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
