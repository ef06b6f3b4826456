using Quorvel.Engine;

namespace Quorvel.Testing;

/// <summary>
/// The one reset every test base starts and ends a test with: a data folder of its own, an empty log, the real
/// clock, preferences read from that folder, and a fresh engine loop, which brings a fresh event bus, fresh cell
/// and relay events and the plain UI defaults with it.
/// </summary>
internal sealed class FreshRun : IDisposable
{
    public FreshRun(string prefix = "quorvel-test")
    {
        DataDir = Directory.CreateTempSubdirectory(prefix).FullName;
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, DataDir);
        Preferences.Reload();
        Log.Clear();
        Clock.Reset();
        Host = new HeadlessHost();
    }

    public string DataDir { get; }

    public HeadlessHost Host { get; private set; }

    /// <summary>Ends the run's loop and starts another on the same data folder.</summary>
    public HeadlessHost Restart()
    {
        Host.Dispose();
        Preferences.Reload();
        Host = new HeadlessHost();
        return Host;
    }

    public void Dispose()
    {
        Host.Dispose();
        Clock.Reset();
        Preferences.Reload();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
