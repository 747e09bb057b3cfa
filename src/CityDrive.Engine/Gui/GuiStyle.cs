namespace CityDrive.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>The look of a control in one state: background picture and text colour.</summary>
public sealed class GUIStyleState
{
    public Texture2D? background;
    public Color textColor = Color.white;
}

/// <summary>How a kind of control is drawn: font size (0 = the skin's default), states, alignment.</summary>
public sealed class GUIStyle
{
    public string name = "";
    public int fontSize;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    /// <summary>Border in pixels of the background picture that is not stretched (nine-slice).</summary>
    public int border;
    public GUIStyleState normal = new(), hover = new(), active = new();

    public GUIStyle() { }
    public GUIStyle(GUIStyle other)
    {
        name = other.name; fontSize = other.fontSize; alignment = other.alignment; wordWrap = other.wordWrap; border = other.border;
        normal = Copy(other.normal); hover = Copy(other.hover); active = Copy(other.active);
    }

    private static GUIStyleState Copy(GUIStyleState s) => new() { background = s.background, textColor = s.textColor };
}

/// <summary>A set of styles for boxes, buttons and labels.</summary>
public sealed class GUISkin
{
    public string name = "skin";
    public GUIStyle box = new() { name = "box", alignment = TextAnchor.UpperCenter, fontSize = 14 };
    public GUIStyle button = new() { name = "button", alignment = TextAnchor.MiddleCenter, fontSize = 14 };
    public GUIStyle label = new() { name = "label", alignment = TextAnchor.UpperLeft, fontSize = 14, wordWrap = true };
}
