using CityDrive.Engine;

namespace CityDrive.Game.Ui;

/// <summary>The game's version, small in the bottom-left corner of the options menu's main panel, for a player's bug report.</summary>
internal static class VersionCorner
{
    public static void Draw(int H, int s)
    {
        string text = "v" + GameVersion.number;
        var style = GUI.skin.label;
        int size = style.fontSize;
        style.fontSize = Math.Max(8, MenuLayout.Font(s, 0.12f));
        float w = GUI.measureText(text, style.fontSize) + 8f, h = 1.5f * style.fontSize, margin = 0.05f * s;
        GUI.Label(new Rect(margin, H - h - margin, w, h), text);
        style.fontSize = size;
    }
}
