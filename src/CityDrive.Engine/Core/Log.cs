namespace CityDrive.Engine;

public enum LogLevel
{
    Info, Warning, Error,
    /// <summary>For the log file only, not the terminal: the detail behind a line already written (what a native library printed).</summary>
    Detail,
}

/// <summary>The engine's log: every line goes to the sinks (stderr, the log file, tests).</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new();
    private static readonly HashSet<string> Once = new();

    public static void AddSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Remove(sink); }
    public static void ClearSinks() { lock (Gate) { Sinks.Clear(); Once.Clear(); } }
    /// <summary>A new run may warn again about what an earlier one warned of once.</summary>
    internal static void ForgetOnce() { lock (Gate) Once.Clear(); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Detail(string message) => Write(LogLevel.Detail, message);
    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Writes a warning only the first time this key is seen in the run.</summary>
    public static void WarningOnce(string key, string message)
    {
        lock (Gate) if (!Once.Add(key)) return;
        Warning(message);
    }

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s(level, message); } catch { /* a broken sink must not take the game down */ }
        }
    }
}
