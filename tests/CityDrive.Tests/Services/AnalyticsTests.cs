/*
 * Checks the start of analytics: a dependency check runs on a background thread, and its outcome
 * is handled later on the main thread, either as a ready app or as one logged error. Run installs
 * a replacement check and starts it; each test then calls FrameAfterPostedWork before looking at
 * the outcome.
 */
using CityDrive.Engine;
using CityDrive.Game.Services.Analytics;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Services;

namespace CityDrive.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// The check is installed before Load, so the starter finds it when its Start runs. The scene
    /// callback fills the local during the load, which is why the out parameter is set only
    /// afterwards. The caller disposes the world.
    /// </summary>
    private static TestWorld Run(Func<DependencyStatus> check, out FirebaseAnaliticsStart starter)
    {
        FirebaseAnaliticsStart s = null!;
        var w = new TestWorld(scene: () => s = new GameObject("Services").AddComponent<FirebaseAnaliticsStart>());
        AnalyticsApp.dependencyCheck = check;
        w.Load();
        w.Frame();   // the starter's Start sends the check off
        starter = s;
        return w;
    }

    [Fact]
    public void The_check_runs_off_the_main_thread_and_its_result_is_handled_on_it()
    {
        // checkedOn begins as the main thread's id, so the test also fails if the check never
        // runs.
        int main = Environment.CurrentManagedThreadId, checkedOn = main;
        using var w = Run(() => { checkedOn = Environment.CurrentManagedThreadId; return DependencyStatus.Available; }, out var starter);
        w.FrameAfterPostedWork("the analytics app");
        Assert.NotEqual(main, checkedOn);
        Assert.Same(AnalyticsApp.DefaultInstance, starter.app);
        Assert.Equal(1, w.Count("Firebase app is ready"));
        Assert.Empty(w.Errors());
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing, "Could not resolve all Firebase dependencies: UnavailableMissing")]
    [InlineData(DependencyStatus.UnavailableOther, "Could not resolve all Firebase dependencies: UnavailableOther")]
    public void A_failed_check_is_logged_as_an_error_and_the_game_runs_on(DependencyStatus status, string error)
    {
        using var w = Run(() => status, out var starter);
        w.FrameAfterPostedWork("the error line");
        // Comparing the complete list also rules out a second error.
        Assert.Equal(new[] { error }, w.Errors());
        Assert.Null(starter.app);
    }

    [Fact]
    public void A_check_that_throws_is_logged_as_an_error()
    {
        using var w = Run(() => throw new IOException("disk gone"), out var starter);
        w.FrameAfterPostedWork("the error line");
        // For an exception its message stands where the status name would otherwise be.
        Assert.Equal(new[] { "Could not resolve all Firebase dependencies: disk gone" }, w.Errors());
    }

    [Fact]
    public void Only_the_first_starter_checks()
    {
        // Raised with Interlocked because the check runs off the main thread.
        int checks = 0;
        using var w = Run(() => { Interlocked.Increment(ref checks); return DependencyStatus.Available; }, out var first);
        var second = new GameObject("copy").AddComponent<FirebaseAnaliticsStart>();
        w.FrameAfterPostedWork("the analytics app");
        Assert.NotNull(first.app);
        // Gives the copy further frames in which it could wrongly start a check of its own.
        w.Frame(5);
        Assert.Equal(1, checks);
        Assert.Null(second.app);
        Assert.True(FirebaseAnaliticsStart.registered);
    }
}
