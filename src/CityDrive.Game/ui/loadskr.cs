using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Ui;

/// <summary>
/// The scene loader of every playable scene. Writing a scene index into <see cref="level"/> asks for that
/// scene: the loader covers the screen with the loading picture, resets the time scale and loads it.
/// </summary>
public class loadskr : Component
{
    /// <summary>The scene that should be running.</summary>
    public static ref int level => ref SceneFlow.Current.level;
    /// <summary>A load was requested and the new scene is not running yet; menus and controls hide meanwhile.</summary>
    public static ref bool loading => ref SceneFlow.Current.loading;

    public Texture2D? loadENG;
    public Texture2D? loadRUS;

    protected override void Start()
    {
        // A request left over from the previous scene must not load a second time.
        level = SceneManager.loadedSceneIndex;
    }

    protected override void OnGUI()
    {
        if (SceneManager.loadedSceneIndex == level)
        {
            loading = false;
            return;
        }
        // A pause must never survive into the next scene.
        Time.timeScale = 1f;
        var full = new Rect(0f, 0f, Screen.width, Screen.height);
        if (languages.lang == 0) GUI.DrawTexture(full, loadENG);
        else if (languages.lang == 1) GUI.DrawTexture(full, loadRUS);
        SceneManager.LoadScene(level);
        loading = true;
    }
}
