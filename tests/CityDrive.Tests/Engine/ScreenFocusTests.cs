using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

/// <summary>The scene's screen and who has the input: a menu that takes the screen, its object's parts, and layers above it.</summary>
public class ScreenFocusTests
{
    /// <summary>Draws a label with its caption and counts what the game's input and the GUI gave it.</summary>
    private sealed class Part : Component
    {
        public string caption = "";
        public int keys, menuKeys, guiKeys;
        public bool opensOnF1;
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.L)) keys++;
            if (Input.GetMenuKeyDown(KeyCode.Escape)) menuKeys++;
            if (opensOnF1 && Input.GetMenuKeyDown(KeyCode.F1)) GUI.ShowLayer(this, modal: true);
        }
        protected override void OnGUI()
        {
            if (Event.current.type == GuiEventType.KeyDown) guiKeys++;
            GUI.Label(new Rect(0f, 0f, 10f, 10f), caption);
        }
    }

    private static (TestWorld w, Part menu, Part flags, Part hud) World()
    {
        Part menu = null!, flags = null!, hud = null!;
        var w = new TestWorld(scene: () =>
        {
            var go = new GameObject("menu");
            menu = go.AddComponent<Part>(p => p.caption = "menu");
            flags = go.AddComponent<Part>(p => p.caption = "flags");
            hud = new GameObject("hud").AddComponent<Part>(p => p.caption = "hud");
        });
        w.Load();
        w.Frame();
        return (w, menu, flags, hud);
    }

    private static void Press(TestWorld w, KeyCode k) { w.input.keys.Add(k); w.Frame(); w.input.keys.Remove(k); w.Frame(); }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_menu_holding_the_screen_draws_with_its_object_alone_and_a_modal_one_alone_hears_the_game_keys(bool modal)
    {
        var (w, menu, flags, hud) = World();
        using var _ = w;
        GUI.TakeScreen(menu, modal);
        Press(w, KeyCode.L);
        Press(w, KeyCode.Escape);
        Assert.True(w.Drawn("menu") && w.Drawn("flags"));
        Assert.False(w.Drawn("hud"));
        Assert.Equal((1, 1), (menu.keys, flags.keys));
        Assert.Equal(modal ? 0 : 1, hud.keys);
        Assert.Equal((1, 1), (menu.menuKeys, hud.menuKeys));   // the menus' own keys reach every object

        GUI.ReleaseScreen(menu);
        Press(w, KeyCode.L);
        Assert.True(w.Drawn("hud"));
        Assert.Equal(modal ? 1 : 2, hud.keys);
    }

    [Fact]
    public void A_later_taker_holds_the_screen_until_it_lets_go_and_taking_it_again_keeps_the_order()
    {
        var (w, menu, _, hud) = World();
        using var _w = w;
        GUI.TakeScreen(menu, modal: true);
        GUI.TakeScreen(hud, modal: true);
        GUI.TakeScreen(menu, modal: true);   // as a menu does every frame while it is open
        w.Frame();
        Assert.True(w.Drawn("hud") && !w.Drawn("menu"));
        GUI.ReleaseScreen(hud);
        w.Frame();
        Assert.True(w.Drawn("menu") && !w.Drawn("hud"));
        // A holder that is destroyed gives the screen back.
        w.runtime.Destroy(menu.gameObject, 0f);
        w.Frame(2);
        Assert.Null(GUI.screenOwner);
        Assert.True(w.Drawn("hud"));
    }

    [Fact]
    public void A_modal_layer_hides_the_menu_keys_and_hears_the_gui_keys_only_from_the_frame_after_it_was_shown()
    {
        var (w, menu, _, hud) = World();
        using var _w = w;
        // Shown in the frame whose key opened it: that key's event is not its own.
        menu.opensOnF1 = true;
        Press(w, KeyCode.F1);
        Assert.True(GUI.modalActive);
        Assert.Equal(0, menu.guiKeys);
        Press(w, KeyCode.Escape);
        Assert.Equal(1, menu.guiKeys);
        Assert.Equal((0, 0), (hud.guiKeys, hud.menuKeys));
    }
}
