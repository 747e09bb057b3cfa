using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Assets;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.State;

namespace CityDrive.Tests.World;

/// <summary>
/// The wiring lint: every scene and every template, built headless, gives each component the siblings it declares it
/// needs, and runs each component that declares it reads another's output after that one. A part missing from a
/// template, or a reader called before its writer, fails here naming both, instead of reading as a null or a frame late.
/// </summary>
public class WiringLintTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_scene_gives_each_component_the_siblings_it_needs_and_runs_readers_after_writers(int scene)
    {
        using var w = new TestWorld(CityDriveGame.Scenes());
        w.Load(scene);
        menuoptions.bots = 3;
        // Templates replace their placeholders and the spawner places bots in the first frames.
        w.Frame(30);
        Assert.Empty(w.runtime.objects.Where(o => o.transform.parent == null).SelectMany(Wiring.Check));
        Assert.DoesNotContain(w.log, l => l.text.Contains("on the same object; it is missing", StringComparison.Ordinal));
        Assert.Empty(Wiring.CheckOrder(w.runtime));
    }

    [Fact]
    public void Every_template_gives_each_component_the_siblings_it_needs_and_runs_readers_after_writers()
    {
        using var w = new TestWorld();
        w.Load();
        var templates = CarTemplates.car.Concat(CarTemplates.showroom).Concat(Enumerable.Repeat(BotTemplates.bot, BotKind.All.Length))
            .Append(CarEffects.CrashEffect).Append(LampPost.Template(new CityMaterials()));
        foreach (var t in templates)
        {
            var go = w.runtime.Instantiate(t, new Vector3(0f, 50f, 0f), Quaternion.Identity, null);
            Assert.Empty(Wiring.Check(go));
        }
        // Templates made in one frame and then started, as a spawner's are.
        w.Frame();
        Assert.Empty(Wiring.CheckOrder(w.runtime));
    }

    [Requires(typeof(Light))]
    private sealed class Lamp : Component { }

    [Fact]
    public void A_component_whose_required_sibling_is_missing_is_named_in_the_log_and_by_the_lint()
    {
        GameObject? bare = null;
        using var w = new TestWorld(scene: () =>
        {
            bare = new GameObject("bare");
            bare.AddComponent<Lamp>();
            var lit = new GameObject("lit");
            lit.AddComponent<Light>();
            lit.AddComponent<Lamp>();
        });
        w.Load();
        Assert.Single(w.log, l => l.level == LogLevel.Error && l.text.Contains("needs a Light", StringComparison.Ordinal));
        Assert.Equal(new[] { "bare: Lamp needs a Light on the same object" }, Wiring.Check(bare!));
    }
}
