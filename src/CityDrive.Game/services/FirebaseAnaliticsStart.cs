using CityDrive.Engine;
using CityDrive.Game.Services.Analytics;

namespace CityDrive.Game.Services;

/// <summary>
/// Starts the analytics service once per run: the dependency check runs in the background and its result
/// is handled on the main thread. The game sends no analytics events of its own.
/// </summary>
public sealed class FirebaseAnaliticsStart : Component
{
    private static ref FirebaseAnaliticsStart? Instance => ref ServiceState.Current.firebaseAnaliticsStartInstance;

    /// <summary>The service's application object, once the dependency check has succeeded.</summary>
    public AnalyticsApp? app;

    /// <summary>Whether a starter has registered this run.</summary>
    public static bool registered => Instance != null && !Instance.gameObject.IsDestroyed;

    protected override void Start()
    {
        if (registered) return;
        Instance = this;
        AnalyticsApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                Log.Error("Could not resolve all Firebase dependencies: " + (task.Exception?.GetBaseException().Message ?? "the check was cancelled"));
                return;
            }
            if (task.Result == DependencyStatus.Available)
            {
                app = AnalyticsApp.DefaultInstance;
                Log.Info("Firebase app is ready");
            }
            else Log.Error("Could not resolve all Firebase dependencies: " + task.Result);
        });
    }
}
