namespace CityDrive.Engine;

public enum LogLevel
{
    Info, Warning, Error,
    /// <summary>For the log file only, not the terminal: the detail behind a line already written (what a native library printed).</summary>
    Detail,
}

/// <summary>
/// The engine's log: every line goes to the sinks (stderr, the log file, tests). Sinks belong to the flow of execution
/// that added them and to the tasks and threads it starts afterwards (the program adds its own at start-up; each test
/// its own, so tests side by side do not hear each other).
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<Action<LogLevel, string>[]?> Sinks = new();

    public static void AddSink(Action<LogLevel, string> sink) => Sinks.Value = [.. Sinks.Value ?? [], sink];
    public static void RemoveSink(Action<LogLevel, string> sink) => Sinks.Value = (Sinks.Value ?? []).Where(s => s != sink).ToArray();
    public static void ClearSinks() => Sinks.Value = null;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Detail(string message) => Write(LogLevel.Detail, message);
    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Writes a warning only the first time this key is seen in the run (the current runtime's; always without one).</summary>
    public static void WarningOnce(string key, string message)
    {
        if (Runtime.Current is { } run)
            lock (run.warnedOnce) if (!run.warnedOnce.Add(key)) return;
        Warning(message);
    }

    public static void Write(LogLevel level, string message)
    {
        var sinks = Sinks.Value;
        if (sinks == null) return;
        foreach (var s in sinks)
        {
            try { s(level, message); } catch { /* a broken sink must not take the game down */ }
        }
    }
}
