namespace CityDrive.Engine;

/// <summary>A scene in the build list: an index, a name and the code that builds its objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action build) { this.name = name; this.build = build; }
    public string name { get; }
    public Action build { get; }
}

/// <summary>Scene loading by build index; the load itself happens at the end of the frame.</summary>
public static class SceneManager
{
    /// <summary>Index of the scene that is running now.</summary>
    public static int loadedSceneIndex => Runtime.Current?.loadedScene ?? -1;

    public static int sceneCountInBuildSettings => Runtime.Current?.scenes.Count ?? 0;

    /// <summary>Asks for a scene load after this frame. Repeated requests in one frame count as one (the last wins).</summary>
    public static void LoadScene(int index) { if (Runtime.Current != null) Runtime.Current.requestedScene = index; }

    /// <summary>
    /// Asks for a scene load after this frame that starts the new scene at <paramref name="timeScale"/>: the time scale
    /// changes with the load, at the end of the frame, not while the rest of this frame (its GUI among it) runs.
    /// </summary>
    public static void LoadScene(int index, float timeScale)
    {
        if (Runtime.Current == null) return;
        Runtime.Current.requestedScene = index;
        Runtime.Current.requestedTimeScale = timeScale;
    }
}
