using CityDrive.Engine;

namespace CityDrive.Game.Sky;

/// <summary>One row of the day-night table: from <see cref="startHour"/>, blend the scene's lighting into these values over <see cref="durationInHours"/>.</summary>
public sealed class TimeOfDayTransition
{
    public string name = "";
    public bool enabled = true;
    public float startHour;
    public float durationInHours = 1f;
    public Color ambientLight;
    public float skyboxBlendValue;
    public Color skyboxTintColor;
    public Color fogColor;
    public float fogDensity;
    public Color sunColor;
    public float sunIntensity;
    public Color sunTintColor;
    public Color moonTintColor;
    public Color auxColor1;
    public Color auxColor2;
}
