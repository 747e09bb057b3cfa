/*
 * Checks that the consent dialog takes the garage over while it is up and can be called back from
 * the options menu. The test starts with the consent rules set to apply, closes the first dialog,
 * then reopens it through the menu, looking at the draw record and the lamp key on the way.
 */
using CityDrive.Engine;
using CityDrive.Game.Services.Consent;
using Xunit;
using CityDrive.Game.Garage;
using CityDrive.Game.Services;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Tests.Ui;

public class ConsentGateTests
{
    [Fact]
    public void While_the_consent_dialog_is_up_the_garage_controls_hide_and_Ads_personalization_reopens_it()
    {
        using var w = MenuWorld.Garage(() =>
        {
            var ads = new GameObject("ads");
            ads.AddComponent<YandexMobileAdsScript>();
            ads.AddComponent<GeneralAdsManager>();
            var go = new GameObject("garage");
            go.AddComponent<menu>();
            go.AddComponent<menuoptions>(o => o.garage = true);
            // Six empty car objects are enough for spawn here; no step of the test looks at a
            // model.
            go.AddComponent<spawn>(s => s.car = Enumerable.Range(0, 6).Select(i => new Template("car", () => new GameObject("car"))).ToArray());
            go.AddComponent<movenumbcar>();
            go.AddComponent<controlGar>();
        }, before: () => ConsentSettings.Mode = ConsentRules.Applies);
        w.Frame();

        // First start where the rules apply: the dialog is up.
        Assert.True(ConsentPackage.IsDialogVisible);
        foreach (var c in new[] { "Menu", "Day", "<", ">" }) Assert.False(w.Drawn(c), c);
        Assert.Contains(w.runtime.lastGui.items, d => d.kind == GuiDrawKind.Box && d.rect == new Rect(0, 0, 1280, 720) && d.text == "");
        // The lamp buttons are textures, so none may remain in the record.
        Assert.DoesNotContain(w.runtime.lastGui.items, d => d.kind == GuiDrawKind.Texture);
        w.Key(KeyCode.L);
        Assert.False(controlGar.svet);

        w.Tap("Close");
        w.Frame();
        Assert.False(ConsentPackage.IsDialogVisible);
        Assert.True(w.Drawn("Menu") && w.Drawn("<"));

        w.Tap("Menu");
        Assert.Equal(new Rect(280, 558, 720, 72), w.RectOf("Ads personalization"));
        // The rows are 72 high and touch: 558 + 72 = 630, where Exit begins.
        Assert.Equal(new Rect(280, 630, 720, 72), w.RectOf("Exit"));
        w.Tap("Ads personalization");
        w.Frame();
        // Reopening closes the options and takes their banner down, so the dialog does not share
        // the screen with them.
        Assert.Equal(0, menuoptions.ind);
        Assert.False(GeneralAdsManager.instance!.isBannerShow);
        Assert.True(ConsentPackage.IsDialogVisible);
        Assert.False(w.Drawn("Menu"));
    }
}
