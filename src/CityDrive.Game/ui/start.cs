using CityDrive.Engine;
using CityDrive.Game.State;

namespace CityDrive.Game.Ui;

/// <summary>The splash: shows the splash picture of the current language and loads the garage at the end of its first frame.</summary>
public class start : Component
{
    public Texture2D? loadENG;
    public Texture2D? loadRUS;

    /// <summary>Build index of the garage scene.</summary>
    public const int GarageScene = 1;

    protected override void Update() => SceneManager.LoadScene(GarageScene);

    protected override void OnGUI()
    {
        var full = new Rect(0f, 0f, Screen.width, Screen.height);
        if (languages.lang == 0) GUI.DrawTexture(full, loadENG);
        else if (languages.lang == 1) GUI.DrawTexture(full, loadRUS);
    }
}
