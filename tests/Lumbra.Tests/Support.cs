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
    public static string Hash(object o) => RuntimeHelpers.GetHashCode(o).ToString();
}

/// <summary>An ordered record of what was called.</summary>
internal sealed class Log
{
    private readonly List<string> _entries = new();

    public void Add(string entry) => _entries.Add(entry);

    public string[] Entries => _entries.ToArray();

    public string[] Take()
    {
        var entries = _entries.ToArray();
        _entries.Clear();
        return entries;
    }
}

public enum Colour { Red, Green }

public class SocialManager
{
    public enum SocialState { None, Connected }
}
