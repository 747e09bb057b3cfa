using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Ui;

/// <summary>
/// The scene loader of every playable scene. Writing a scene index into <see cref="level"/> asks for that
/// scene (menus write it from their GUI). The loader, a layer above every screen, notices it in the next GUI pass:
/// it covers the screen with the loading picture (a modal layer that also holds the screen, so nothing else draws or
/// hears input) and records the request with the engine, which resets the time scale and loads the scene at the end
/// of the frame.
/// </summary>
public class loadskr : Component
{
    /// <summary>The scene that should be running.</summary>
    public static ref int level => ref SceneFlow.Current.level;
    /// <summary>A load was requested and the new scene is not running yet; the loading picture covers the screen meanwhile.</summary>
    public static ref bool loading => ref SceneFlow.Current.loading;

    public Texture2D? loadENG;
    public Texture2D? loadRUS;

    protected override void Start()
    {
        // A request left over from the previous scene must not load a second time.
        level = SceneManager.loadedSceneIndex;
        loading = false;
        // Above the screen, so that a menu holding it does not keep the loader from seeing a request.
        GUI.ShowLayer(this, modal: false);
    }

    protected override void OnGUI()
    {
        if (SceneManager.loadedSceneIndex == level)
        {
            // Asking for the scene that runs already loads nothing.
            if (loading) Cover(false);
            return;
        }
        if (!loading) Cover(true);
        var full = new Rect(0f, 0f, Screen.width, Screen.height);
        if (languages.lang == 0) GUI.DrawTexture(full, loadENG);
        else if (languages.lang == 1) GUI.DrawTexture(full, loadRUS);
        // A pause must never survive into the next scene: the load starts it at time scale 1.
        SceneManager.LoadScene(level, timeScale: 1f);
    }

    /// <summary>The loading picture holds the screen and every input until the scene is replaced.</summary>
    private void Cover(bool on)
    {
        loading = on;
        GUI.ShowLayer(this, modal: on);
        if (on) GUI.TakeScreen(this, modal: true);
        else GUI.ReleaseScreen(this);
    }
}
