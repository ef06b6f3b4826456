/*
 * Shared base for the engine tests: each test instance owns a fresh run, which supplies the host
 * and data folder and is disposed with the test. Probe makes the order of lifecycle calls visible
 * to assertions.
 */
using Quorvel.Engine;
using Quorvel.Testing;

namespace Quorvel.Engine.Tests;

/// <summary>A fresh headless engine with its own data folder.</summary>
public abstract class EngineTest : IDisposable
{
    readonly FreshRun run = new("quorvel-test");

    protected HeadlessHost Host => run.Host;
    protected string DataDir => run.DataDir;

    public virtual void Dispose() => run.Dispose();
}

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Static, so entries stay from one test to the next until a test clears them.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Id = "p";
    public Action<Probe>? OnAwake, OnUpdate;

    /// <summary>
    /// An entry reads like "3:board.Awake": frame, id, hook.
    /// </summary>
    void Note(string hook) => Journal.Add($"{Time.frameCount}:{Id}.{hook}");

    /// <summary>
    /// Noted before the callback, so whatever the callback causes is journalled after it.
    /// </summary>
    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
