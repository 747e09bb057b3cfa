using CityDrive.Engine;
using CityDrive.Engine.Raylib;
using CityDrive.Game;
using CityDrive.Game.Services.Consent;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Garage;
using CityDrive.Game.Services;
using CityDrive.Game.State;
using CityDrive.Game.Ui;

namespace CityDrive.Tests.Ui;

/// <summary>
/// Content lint of every screen a player meets, at common desktop sizes and in both languages, measured
/// with the font the window draws: each control wholly on screen, none overlapping another, captions fitting.
/// The game runs from its splash as it does for a player, with adverts served (the banner shows over the
/// menus), the consent rules applying (so "Ads personalization" is offered), the frame rate shown and the
/// longest value texts chosen. A new screen is one more <see cref="Check"/> on the way through.
/// Help (F1) and the consent dialog are checked too.
/// </summary>
public sealed class LayoutLintTests : IDisposable
{
    public static readonly TheoryData<int, int, int> Screens = new()
    {
        { 0, 800, 600 }, { 1, 800, 600 },
        { 0, 1024, 768 }, { 1, 1024, 768 },
        { 0, 1280, 1024 }, { 1, 1280, 1024 },
        { 0, 1280, 720 }, { 1, 1280, 720 },
        { 0, 1920, 1080 }, { 1, 1920, 1080 },
    };

    private readonly List<string> _faults = new();
    private TestWorld _w = null!;

    // Test worlds measure text with the font the window draws; without one the lint would judge an estimate.
    public LayoutLintTests() =>
        Assert.True(TextMeasure.available, "no TrueType font with Cyrillic letters on this machine (install fonts-dejavu-core)");

    public void Dispose() => _w?.Dispose();

    [Theory, MemberData(nameof(Screens))]
    public void Garage_paint_shop_and_every_options_panel(int lang, int width, int height)
    {
        StartGarage(lang, width, height);
        Check("garage");
        _w.Tap(languages.Text(Caption.Color1));
        Check("paint shop");
        _w.Tap(languages.Text(Caption.Cancel));
        _w.Tap(languages.Text(Caption.Menu));
        _w.RunUntil(() => GeneralAdsManager.instance!.isYandexBannerShow, 120, "the banner over the open menu");
        _w.Frame();
        Check("main options panel");
        foreach (var panel in new[] { Caption.Settings, Caption.Control, Caption.AboutTheDeveloper, Caption.Exit })
        {
            _w.Tap(languages.Text(panel));
            Check(panel.ToString());
            _w.Key(KeyCode.Escape);
        }
        _w.Key(KeyCode.Escape);
        Help("help");
        AssertNoFaults();
    }

    [Theory, MemberData(nameof(Screens))]
    public void Consent_dialog_at_the_first_start(int lang, int width, int height)
    {
        StartGarage(lang, width, height, consentAnswered: false);
        Assert.True(ConsentPackage.IsDialogVisible);
        Check("consent dialog");
        AssertNoFaults();
    }

    [Theory, MemberData(nameof(Screens))]
    public void City_controls_and_every_pause_panel(int lang, int width, int height)
    {
        StartGarage(lang, width, height);
        loadskr.level = 2;
        _w.RunUntil(() => SceneManager.loadedSceneIndex == 2 && spawn.player != null, 60, "the city with the player's car");
        _w.Frame(3);
        Check("city, button steering");
        menuoptions.rulen = 1;
        _w.Frame(2);
        Check("city, tilt steering");
        // The longest messages of broken rules, as many as show at once.
        foreach (var v in new[] { CityDrive.Game.Rules.Violation.Pavement, CityDrive.Game.Rules.Violation.WrongWay, CityDrive.Game.Rules.Violation.RedLight })
            CityDrive.Game.Rules.RuleWatch.current!.messages.Add((v, 3f));
        _w.Frame();
        Check("city, rule messages");
        _w.Key(KeyCode.Escape);
        _w.RunUntil(() => GeneralAdsManager.instance!.isYandexBannerShow, 120, "the banner over the pause menu");
        _w.Frame();
        Check("pause");
        _w.Tap(CityDrive.Game.Rules.RuleTexts.Map);
        Map("map over the pause menu");
        _w.Tap(CityDrive.Game.Rules.RuleTexts.Close);
        _w.Tap(languages.Text(Caption.Garage));
        Check("back to the garage?");
        _w.Tap(languages.Text(Caption.No));
        _w.Tap(languages.Text(Caption.Exit));
        Check("exit?");
        _w.Key(KeyCode.Escape);
        Help("help in the city");
        AssertNoFaults();
    }

    /// <summary>From the splash to the garage with the longest value texts and the frame rate shown.</summary>
    private void StartGarage(int lang, int width, int height, bool consentAnswered = true)
    {
        _w = new TestWorld(CityDriveGame.Scenes()) { width = width, height = height };
        AdSettings.Mode = AdMode.On;
        ConsentSettings.Mode = ConsentRules.Applies;
        if (consentAnswered)
            File.WriteAllText(Path.Combine(_w.dataDir, ConsentSettings.FileName), $"{GeneralAdsManager.ADS_PERSONALIZATION_CONSENT}=Yes\n");
        File.WriteAllText(Path.Combine(_w.dataDir, "option.kpz"), $"5\n4\n{lang}\n3\n2\n1\n0\n3\n");
        _w.Load(0);
        _w.RunUntil(() => SceneManager.loadedSceneIndex == 1, 30, "the garage after the splash");
        _w.Frame(3);
    }

    private void Check(string screen, int from = 0)
    {
        foreach (var f in LayoutLint.Faults(_w.runtime.lastGui, _w.width, _w.height, TextMeasure.Measure, from))
            _faults.Add($"{screen}: {f}");
    }

    /// <summary>The help overlay over the current screen: only what it draws, above the scene's GUI.</summary>
    private void Help(string screen)
    {
        int scene = _w.runtime.lastGui.Count;
        _w.Key(KeyCode.F1);
        Assert.True(_w.runtime.lastGui.Count > scene, "the help overlay did not show");
        Check(screen, scene);
    }

    /// <summary>The city map, a modal layer: only what it draws, from its backdrop on (the box just before its title).</summary>
    private void Map(string screen)
    {
        var items = _w.runtime.lastGui.items;
        int title = Enumerable.Range(0, items.Count).First(i => items[i].text == CityDrive.Game.Rules.RuleTexts.Map && items[i].kind == GuiDrawKind.Label);
        Check(screen, title - 1);
    }

    private void AssertNoFaults() =>
        Assert.True(_faults.Count == 0, $"{_w.width}x{_w.height}, {(languages.lang == 1 ? "Russian" : "English")}:\n" + string.Join("\n", _faults));
}
