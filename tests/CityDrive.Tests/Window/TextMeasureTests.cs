/*
 * Checks that text widths come from a TrueType font with Cyrillic letters although no window is
 * open. One test probes the measuring function itself; the other checks that the GUI's own
 * measuring inside a test world gives the same width.
 */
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
        Assert.True(TextMeasure.available, "no TrueType font with Cyrillic letters on this machine (install fonts-dejavu-core)");
        Assert.NotNull(TextMeasure.fontPath);
        var measure = TextMeasure.Measure;
        float zhe = measure("Ж", 20), question = measure("?", 20);
        Assert.True(zhe > question * 1.2f, $"Ж ({zhe}) should be far wider than the '?' a font without Cyrillic prints ({question})");
        // Width must grow in proportion to font size; both sides are rounded to one decimal before
        // comparing.
        Assert.Equal(2f * measure("Очень высоко", 14), measure("Очень высоко", 28), 1);
        Assert.True(measure("Fantastic", 14) > measure("Fast", 14));
        Assert.Equal(0f, measure("", 14));
    }

    [Fact]
    public void Headless_test_worlds_measure_with_the_real_font()
    {
        using var w = new CityDrive.Tests.Support.TestWorld();
        Assert.Equal(TextMeasure.Measure("Очень высоко", 14), GUI.measureText("Очень высоко", 14));
    }
}
