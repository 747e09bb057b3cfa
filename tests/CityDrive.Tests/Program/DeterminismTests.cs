/*
 * Runs the whole game headless in this process and judges it by the telemetry file it writes.
 * Drive writes the input script, starts the program with a fixed seed, time step and frame count,
 * and hands back the rows of the file. One test makes two such runs and compares them as text; the
 * other makes one run and checks that heading and wheel slips answer the scripted keys. Both work
 * in a temporary folder that is removed even when a check fails.
 */
using CityDrive.Tests.Support;
using CityDrive.Game;
using Xunit;

namespace CityDrive.Tests.Program;

public class DeterminismTests
{
    /// <summary>Runs the whole program headless in this process and returns its telemetry.</summary>
    private static string[] Drive(string dir, string name)
    {
        var script = Path.Combine(dir, "drive.txt");
        // The waits add up to 270 of the 400 frames, so the rest run with S held. D and Space are
        // not released, so steering and handbrake stay on to the end.
        File.WriteAllText(script, "wait 30f\nkey W down\nwait 150f\nkey D down\nwait 60f\nkey Space down\nwait 30f\nkey W up\nkey S down\n");
        var csv = Path.Combine(dir, name + ".csv");
        // The data folder is named after the run, so nothing saved by run "a" is there when "b"
        // starts.
        var (o, error, _) = GameOptions.Parse(new[]
        {
            "--headless", "--data-dir", Path.Combine(dir, name), "--scene", "2", "--car", "1", "--seed", "7",
            "--fixed-dt", "0.0166667", "--frames", "400", "--telemetry", csv, "--script", script, "--ads", "off", "--consent", "not-applies",
        });
        Assert.Null(error);
        Assert.Equal(0, global::CityDrive.Program.Run(o!));
        return File.ReadAllLines(csv);
    }

    [Fact]
    public void Same_seed_and_script_give_the_same_telemetry_row_for_row()
    {
        var dir = TempFolder.Make("determinism");
        try
        {
            var a = Drive(dir, "a");
            var b = Drive(dir, "b");
            Assert.Equal(CityDriveGame.TelemetryHeader, a[0]);
            // The car must really have driven, or the comparison proves nothing.
            Assert.Contains(a.Skip(1), row => row.Split(',')[3] is { Length: > 0 } spe && Math.Abs(double.Parse(spe, System.Globalization.CultureInfo.InvariantCulture)) > 20);
            Assert.Equal(a.Length, b.Length);
            for (int i = 0; i < a.Length; i++) Assert.True(a[i] == b[i], $"row {i} differs:\n{a[i]}\n{b[i]}");
        }
        finally { TempFolder.Remove(dir); }
    }

    [Fact]
    public void Telemetry_follows_the_cars_heading_and_its_wheels_slips()
    {
        var dir = TempFolder.Make("telemetry");
        try
        {
            var rows = Drive(dir, "t");
            var head = rows[0].Split(',');
            int Col(string name) => Array.IndexOf(head, name);
            // Rows with an empty heading are dropped first, because parsing an empty field as a
            // number would throw.
            var cars = rows.Skip(1).Select(r => r.Split(',')).Where(f => f[Col("heading")].Length > 0).ToList();
            double At(string[] f, string name) => double.Parse(f[Col(name)], System.Globalization.CultureInfo.InvariantCulture);
            Assert.All(cars, f => Assert.Equal(head.Length, f.Length));
            // D and then the handbrake turn the car right (the heading grows from due north) ...
            Assert.InRange(At(cars[0], "heading"), 0.0, 1.0);
            Assert.Contains(cars, f => At(f, "heading") is > 30.0 and < 180.0);
            // ... and the handbrake locks the rear wheels while the car turns.
            Assert.Contains(cars, f => At(f, "fslipRL") > 0.5 && At(f, "fslipRR") > 0.5);
            Assert.Contains(cars, f => Math.Abs(At(f, "sslipRL")) > 0.1);
        }
        finally { TempFolder.Remove(dir); }
    }
}
