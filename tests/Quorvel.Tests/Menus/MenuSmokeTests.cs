/*
 * Walks from start-up through mode and level into the match, printing errors, back stack and
 * active scene on the way; the checks it makes are those inside Boot and Tap.
 */
using Quorvel.Engine;

namespace Quorvel.Tests.Menus;

public sealed class MenuSmokeTests : MobileMenuTest
{
    [Fact]
    public void Boots()
    {
        Boot();
        foreach (var e in Log.Errors) Console.WriteLine("ERR " + e.Message);
        Console.WriteLine(string.Join(",", Stack));
        Tap("PlaySolo");
        Console.WriteLine(string.Join(",", Stack));
        Tap("Play");
        Console.WriteLine(string.Join(",", Stack));
        Tap("Accept", 2);
        Console.WriteLine(Host.Loop.Scenes.ActiveScene.Name);
        foreach (var e in Log.Errors) Console.WriteLine("ERR " + e.Message);
    }
}
