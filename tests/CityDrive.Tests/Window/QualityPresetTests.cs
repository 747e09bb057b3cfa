/*
 * Checks that the quality presets form a rising scale by comparing each one with its neighbour
 * below, which is enough to order the whole list.
 */
using CityDrive.Engine;
using CityDrive.Engine.Raylib;
using Xunit;

namespace CityDrive.Tests.Window;

public class QualityPresetTests
{
    [Fact]
    public void Each_level_up_draws_further_and_shows_more_and_levels_outside_the_list_take_the_nearest()
    {
        var all = QualityPreset.all;
        // Names are compared in order, so a preset's index must match its index in
        // QualitySettings.names.
        Assert.Equal(QualitySettings.names, all.Select(p => p.name).ToArray());
        for (int i = 1; i < all.Length; i++)
        {
            var (lo, hi) = (all[i - 1], all[i]);
            Assert.True(hi.drawDistance > lo.drawDistance, $"{hi.name} should draw further than {lo.name}");
            Assert.True(hi.particlesPerSystem > lo.particlesPerSystem, $"{hi.name} should show more particles than {lo.name}");
            // Equal pixel lights pass if above zero; at 0 and 0 the higher level needs more vertex
            // lights, so 0/2 to 0/4 passes and 0/4 to 0/4 fails.
            Assert.True(hi.pixelLights >= lo.pixelLights && (hi.pixelLights > 0 || hi.vertexLights > lo.vertexLights), $"{hi.name} should light more than {lo.name}");
            Assert.True(hi.shadowMapSize >= lo.shadowMapSize && hi.shadowDistance >= lo.shadowDistance, $"{hi.name} should shadow at least as much as {lo.name}");
            // Fails only when the lower level smooths edges and the higher one does not.
            Assert.True(!lo.antiAliasing || hi.antiAliasing, $"{hi.name} should smooth edges if {lo.name} does");
            Assert.True(hi.renderScale >= lo.renderScale && hi.renderScale <= 1f && lo.renderScale > 0f, $"{hi.name} should draw at least as many pixels as {lo.name}");
        }
        Assert.Same(all[0], QualityPreset.For(-3));
        Assert.Same(all[^1], QualityPreset.For(99));
    }
}
