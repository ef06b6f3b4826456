namespace Quorvel.Engine;

/// <summary>The system clipboard as the host offers it; headless runs keep the text in memory.</summary>
public static class Clipboard
{
    static string memory = "";

    /// <summary>Set by the window host: reads and writes the system clipboard.</summary>
    public static Func<string>? Reader { get; set; }
    public static Action<string>? Writer { get; set; }

    public static string text
    {
        get
        {
            if (Reader is null) return memory;
            try { return Reader() ?? ""; }
            catch (Exception ex) { Log.Error("Clipboard read failed", ex); return ""; }
        }
        set
        {
            value ??= "";
            if (Writer is null) { memory = value; return; }
            try { Writer(value); }
            catch (Exception ex) { Log.Error("Clipboard write failed", ex); }
        }
    }
}
