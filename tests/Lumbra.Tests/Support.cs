/*
 * Shared helpers for the tests: a collection name for tests that must not run in parallel,
 * identity hashes as text, and a Log that Watch fills with the notifications of an observable
 * collection.
 */
using System.Runtime.CompilerServices;
using Lumbra;

namespace LumbraTests;

/// <summary>Tests that touch the process-wide untracked counter run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}

internal static class Id
{
    /// <summary>
    /// Bypasses any GetHashCode override, so the text identifies the instance and not its value.
    /// </summary>
    public static string Hash(object o) => RuntimeHelpers.GetHashCode(o).ToString();
}

/// <summary>An ordered record of what was called.</summary>
internal sealed class Log
{
    private readonly List<string> _entries = new();

    public void Add(string entry) => _entries.Add(entry);

    public string[] Entries => _entries.ToArray();

    /// <summary>
    /// Copies before clearing, so the returned array keeps its entries and the next call holds just
    /// what was logged since.
    /// </summary>
    public string[] Take()
    {
        var entries = _entries.ToArray();
        _entries.Clear();
        return entries;
    }
}

/// <summary>Logs "update", "add x" and "remove x" as a collection announces them.</summary>
internal static class Watch
{
    public static Log Collection<T>(ObservableCollection<T> collection) => Of<T>(collection.Observe, collection.Observe);

    public static Log ReadOnly<T>(IReadOnlyObservableCollection<T> collection) => Of<T>(collection.Observe, collection.Observe);

    /// <summary>
    /// Method groups let one body serve both collection types, each argument picking the Observe
    /// overload that fits. The returned observers are dropped, so a caller cannot detach the log.
    /// </summary>
    private static Log Of<T>(Func<Action, IObserver> plain, Func<Action<T>, Action<T>, IObserver> items)
    {
        var log = new Log();
        plain(() => log.Add("update"));
        items(item => log.Add("add " + item), item => log.Add("remove " + item));
        return log;
    }
}

public enum Colour { Red, Green }

public class SocialManager
{
    public enum SocialState { None, Connected }
}
