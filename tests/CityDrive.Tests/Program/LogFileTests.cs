/*
 * Opens a log file at a path of its own, writes one line at each of two levels, and reads the file
 * back once the log is disposed.
 */
using CityDrive.Engine;
using Xunit;

namespace CityDrive.Tests.Program;

/// <summary>The log file: what the terminal is spared (a native library's output) is still kept there.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "citydrive-logfile-" + Guid.NewGuid().ToString("N") + ".log");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Details_are_written_to_the_log_file_beside_the_other_lines()
    {
        using (new LogFile(_file))
        {
            Log.Info("log-file-test: info");
            Log.Detail("log-file-test: what a library printed");
        }
        // Other code may log meanwhile, so only lines with this test's marker count; their order
        // is still compared.
        var lines = File.ReadAllLines(_file).Where(l => l.Contains("log-file-test", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "INFO  log-file-test: info", "DETAIL log-file-test: what a library printed" }, lines);
    }
}
