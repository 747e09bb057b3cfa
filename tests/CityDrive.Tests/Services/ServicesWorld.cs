using CityDrive.Game;
using CityDrive.Game.Services.Consent;
using CityDrive.Tests.Support;
using CityDrive.Game.Services;

namespace CityDrive.Tests.Services;

/// <summary>The game's own scenes in a test world, with the services switched as the test asks.</summary>
internal static class ServicesWorld
{
    public static TestWorld Start(AdMode ads = AdMode.On, ConsentRules consent = ConsentRules.NotApplies, string? dataDir = null)
    {
        var w = new TestWorld(CityDriveGame.Scenes(), dataDir: dataDir);
        AdSettings.Mode = ads;
        ConsentSettings.Mode = consent;
        w.Load(0);
        return w;
    }

    public static string[] Lines(this TestWorld w) { lock (w.log) return w.log.Select(l => l.text).ToArray(); }

    public static bool Logged(this TestWorld w, string line) => w.Lines().Contains(line);

    public static int Count(this TestWorld w, string line) => w.Lines().Count(l => l == line);

    /// <summary>Runs frames for this many seconds of the fixed clock.</summary>
    public static void Seconds(this TestWorld w, float seconds) => w.Frame((int)MathF.Ceiling(seconds / w.dt));

    public static GeneralAdsManager Manager => GeneralAdsManager.instance ?? throw new Xunit.Sdk.XunitException("No ad manager registered.");
}
