/*
 * Checks that a logged error keeps its exception, and that a diagnostic has error level without
 * counting as a fault.
 */
namespace Quorvel.Engine.Tests;

public class LogTests : EngineTest
{
    /// <summary>
    /// A named method, so that its name in the message proves the stack trace was kept.
    /// </summary>
    static void Throw() => throw new InvalidOperationException("broken");

    [Fact]
    public void An_error_keeps_its_whole_exception_and_a_diagnostic_is_an_error_level_line_that_is_no_fault()
    {
        try { Throw(); }
        catch (InvalidOperationException ex) { Log.Error("Saving failed", ex); }
        Log.Diagnostic("Message: a move");

        var error = Log.Entries[0];
        Assert.StartsWith("Saving failed: System.InvalidOperationException: broken", error.Message);
        Assert.Contains(nameof(Throw), error.Message);
        Assert.IsType<InvalidOperationException>(error.Exception);
        Assert.True(error.IsFault);

        var trace = Log.Entries[1];
        Assert.Equal((LogLevel.Error, true, false), (trace.Level, trace.Diagnostic, trace.IsFault));
        // Errors goes by level and holds both lines; Faults leaves the diagnostic out.
        Assert.Equal(2, Log.Errors.Count);
        Assert.Single(Log.Faults);
    }
}
