using CityDrive.Engine;

namespace CityDrive;

/// <summary>The log goes to stderr and to a file; a file that cannot be opened costs one warning, not the game.</summary>
public sealed class LogFile : IDisposable
{
    private StreamWriter? _writer;
    private readonly string? _path;

    /// <param name="path">The log file; null for stderr only.</param>
    /// <param name="ownFile">
    /// The game's own log in its data folder: whatever is at the name is replaced by a new regular file, and a
    /// link there is never followed. A file named on the command line is opened as given, like any output file.
    /// </param>
    public LogFile(string? path, bool ownFile = false)
    {
        Log.AddSink(ToStderr);
        _path = path;
        if (path == null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = ownFile ? SafeFile.CreateFresh(path) : new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            _writer = new StreamWriter(stream) { AutoFlush = true };
            Log.AddSink(ToFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Cannot write the log file {Echo.Cut(path)}: {Echo.Cut(e.Message)}");
        }
    }

    private static void ToStderr(LogLevel level, string text)
    {
        if (level != LogLevel.Detail) Console.Error.WriteLine(Format(level, text));
    }

    private void ToFile(LogLevel level, string text)
    {
        lock (this)
        {
            try { _writer?.WriteLine(Format(level, text)); }
            catch (IOException e)
            {
                // A full disk: the log goes on to stderr only, saying so once (the file is closed first, so this line goes to stderr alone).
                Close();
                Log.Error($"The log file {Echo.Cut(_path)} can no longer be written ({Echo.Cut(e.Message)}); logging to stderr only.");
            }
        }
    }

    private void Close()
    {
        var w = _writer;
        _writer = null;
        try { w?.Dispose(); } catch (IOException) { }
    }

    private static string Format(LogLevel level, string text) => level switch
    {
        LogLevel.Error => "ERROR " + text,
        LogLevel.Warning => "WARN  " + text,
        LogLevel.Detail => "DETAIL " + text,
        _ => "INFO  " + text,
    };

    public void Dispose()
    {
        Log.RemoveSink(ToStderr);
        Log.RemoveSink(ToFile);
        lock (this) Close();
    }
}
