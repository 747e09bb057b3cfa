using CityDrive.Engine;
using CityDrive.Engine.Raylib;
using Xunit;

namespace CityDrive.Tests.Window;

/// <summary>Captions are measured with the real font, with no window open.</summary>
public class TextMeasureTests
{
    [Fact]
    public void The_system_font_measures_Cyrillic_captions_without_a_window()
    {
        var before = GUI.measureText;
        try
        {
            Assert.True(TextMeasure.Install(), "no TrueType font with Cyrillic letters on this machine (install fonts-dejavu-core)");
            Assert.NotNull(TextMeasure.fontPath);
            float zhe = GUI.measureText("Ж", 20), question = GUI.measureText("?", 20);
            Assert.True(zhe > question * 1.2f, $"Ж ({zhe}) should be far wider than the '?' a font without Cyrillic prints ({question})");
            Assert.Equal(2f * GUI.measureText("Очень высоко", 14), GUI.measureText("Очень высоко", 28), 1);
            Assert.True(GUI.measureText("Fantastic", 14) > GUI.measureText("Fast", 14));
            Assert.Equal(0f, GUI.measureText("", 14));
        }
        finally { GUI.measureText = before; }
    }
}
