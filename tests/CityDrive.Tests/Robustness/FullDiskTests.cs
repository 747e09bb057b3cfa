/*
 * Sends the log or the telemetry to a device on which writes fail for lack of space, and checks
 * that a 40-frame run still returns 0.
 */
using Xunit;

namespace CityDrive.Tests.Robustness;

public class FullDiskTests
{
    [Theory]
    [InlineData("--log")]
    [InlineData("--telemetry")]
    public void A_full_disk_under_an_output_file_ends_the_run_normally(string option)
    {
        // Without that device the test returns here and counts as passed.
        if (!File.Exists("/dev/full")) return;   // Linux's always-full device
        var dir = Path.Combine(Path.GetTempPath(), "citydrive-fulldisk-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (o, error, _) = GameOptions.Parse(new[] { "--headless", "--data-dir", dir, "--scene", "2", "--frames", "40", option, "/dev/full", "--ads", "off", "--consent", "not-applies" });
            Assert.Null(error);
            Assert.Equal(0, global::CityDrive.Program.Run(o!));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
