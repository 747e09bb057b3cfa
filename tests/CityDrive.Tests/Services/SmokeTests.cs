/*
 * Starts the game with adverts on, waits until both the banner and the interstitial have loaded,
 * and expects the garage scene and no logged errors.
 */
using CityDrive.Game;
using Xunit;

namespace CityDrive.Tests.Services;

public class SmokeTests
{
    [Fact]
    public void Game_start_loads_banner_and_interstitial()
    {
        using var w = ServicesWorld.Start();
        w.RunUntil(() => GeneralAdsManager.instance is { YandexBannerLoaded: true, YandexVideoLoaded: true }, 120, "both adverts loaded");
        Assert.Equal(1, CityDrive.Engine.SceneManager.loadedSceneIndex);
        Assert.Empty(w.Errors());
        foreach (var l in w.Lines()) System.Console.WriteLine(l);
    }
}
