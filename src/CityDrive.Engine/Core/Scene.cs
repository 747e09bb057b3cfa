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
}
