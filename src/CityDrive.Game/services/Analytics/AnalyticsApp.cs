using CityDrive.Engine;

namespace CityDrive.Game.Services.Analytics;

/// <summary>The outcome of the analytics dependency check.</summary>
public enum DependencyStatus
{
    Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission,
    UnavailableUpdating, UnavailableUpdaterequired, UnavailableOther,
}

/// <summary>
/// The analytics service's application object. On the desktop it has nothing to resolve and sends
/// nothing: the check only confirms that, in the background, and no part of it touches the network.
/// </summary>
public sealed class AnalyticsApp
{
    private AnalyticsApp() { }

    private static ref AnalyticsApp? _default => ref ServiceState.Current.analyticsAppDefault;

    /// <summary>The default application object (made on first use).</summary>
    public static AnalyticsApp DefaultInstance => _default ??= new AnalyticsApp();

    /// <summary>What the check reports; tests replace it to exercise a failed check.</summary>
    public static ref Func<DependencyStatus> dependencyCheck => ref ServiceState.Current.dependencyCheck;

    internal static DependencyStatus NothingToResolve() => DependencyStatus.Available;

    /// <summary>Checks (and would repair) the service's dependencies on a worker thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var check = dependencyCheck;
        return Task.Run(check);
    }
}

public static class MainThreadTaskExtensions
{
    /// <summary>
    /// Runs the continuation on the main thread (between frames) once the task has completed, unless the
    /// game's world has been replaced meanwhile (a late answer must not reach a world that never asked).
    /// </summary>
    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        var asker = Runtime.Current;
        return task.ContinueWith(t => MainThread.Post(() => { if (Runtime.Current == asker) continuation(t); }), TaskScheduler.Default);
    }
}
