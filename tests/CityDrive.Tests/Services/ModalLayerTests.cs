/*
 * Checks that a component shown with GUI.ShowLayer draws above the scene and gets presses first,
 * and that a modal layer also hides keys and touches from the game. Most tests use a small world
 * with two components, one button under the other, and compare what each has counted. One test
 * repeats this with the real consent dialog. The last two cover MainThread, which queues work from
 * other threads and runs it at the next frame.
 */
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Services.Consent;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Services;

/// <summary>The engine's GUI layers: what a full-screen advert or the consent dialog needs of the GUI and of input.</summary>
public class ModalLayerTests
{
    /// <summary>A scene control: a button over the whole screen that counts presses, and what the game's input saw.</summary>
    private sealed class SceneControl : Component
    {
        public string caption = "Under";
        /// <summary>
        /// Each way input can arrive has its own counter: GUI button presses, polled key presses,
        /// polled touches and GUI key events. A modal layer must block them all.
        /// </summary>
        public int presses, keyDowns, touchesSeen, guiKeys;
        protected override void Update()
        {
            // GetKeyDown is true only in the frame a key goes down, so a held key counts once;
            // touchCount adds up in each frame a touch lasts.
            if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.W)) keyDowns++;
            touchesSeen += Input.touchCount;
        }
        protected override void OnGUI()
        {
            if (Event.current.type == GuiEventType.KeyDown) guiKeys++;
            if (GUI.Button(new Rect(0f, 0f, Screen.width, Screen.height), caption)) presses++;
        }
    }

    /// <summary>A layer with one button in the middle of the screen.</summary>
    private sealed class Layer : Component
    {
        public string caption = "Layer";
        public int presses;
        protected override void OnGUI()
        {
            if (GUI.Button(new Rect(Screen.width / 2f - 50f, Screen.height / 2f - 20f, 100f, 40f), caption)) presses++;
        }
    }

    /// <summary>
    /// Builds the scene, shows the layer and runs one frame, so that lastGui already holds both
    /// buttons when a test begins. The caller disposes the world.
    /// </summary>
    private static (TestWorld w, Layer layer, SceneControl under) World(bool modal)
    {
        Layer layer = null!;
        SceneControl under = null!;
        // The layer is made first, so without layers it would draw below and hear input after the scene control.
        var w = new TestWorld(scene: () =>
        {
            layer = new GameObject("layer").AddComponent<Layer>();
            under = new GameObject("scene").AddComponent<SceneControl>();
        });
        w.Load();
        GUI.ShowLayer(layer, modal);
        w.Frame();
        return (w, layer, under);
    }

    /// <summary>
    /// Position in the last frame's draw list, where a later item lies on top; -1 if the caption
    /// was not drawn.
    /// </summary>
    private static int IndexOf(TestWorld w, string caption) => w.runtime.lastGui.items.ToList().FindIndex(d => d.text == caption);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_layer_draws_above_the_scene_and_hears_a_press_first(bool modal)
    {
        var (w, layer, under) = World(modal);
        using var _ = w;
        Assert.True(IndexOf(w, "Layer") > IndexOf(w, "Under"));
        w.Tap("Layer");
        // The two buttons overlap at the tapped point, so this shows that the layer uses up the
        // press and the scene button below gets nothing.
        Assert.Equal((1, 0), (layer.presses, under.presses));
        // A press beside the layer's button reaches the scene only while the layer is not modal.
        w.Tap(new Vector2(10f, 10f));
        Assert.Equal(modal ? 0 : 1, under.presses);
        Assert.Equal(1, layer.presses);
    }

    [Fact]
    public void Under_a_modal_layer_the_game_sees_no_keys_or_touches_and_a_held_key_stays_hidden_until_released()
    {
        var (w, layer, under) = World(modal: true);
        using var _ = w;
        w.input.keys.Add(KeyCode.W);
        w.input.Press(new Vector2(10f, 10f));
        // Three frames, so that both the press itself and the holding that follows would be
        // noticed.
        w.Frame(3);
        Assert.Equal((0, 0, 0), (under.keyDowns, under.touchesSeen, under.guiKeys));

        // Hiding the layer while key and touch are still down is the critical moment: without the
        // rule, the key that closed a dialog would also act on the game below.
        GUI.HideLayer(layer);
        w.Frame(3); // still held: not pressed anew in the game
        Assert.Equal((0, 0), (under.keyDowns, under.touchesSeen));
        w.input.keys.Remove(KeyCode.W);
        w.input.Release();
        w.Frame();
        w.input.keys.Add(KeyCode.W);
        w.Frame();
        // Only the new press after the release counts, which shows that the key is not blocked for
        // good.
        Assert.Equal(1, under.keyDowns);
        // The touch began under the layer, so letting go after the layer is hidden is not a press
        // on the scene button.
        Assert.Equal(0, under.presses);
    }

    /// <summary>
    /// Destroying the component must end its modal state at once, without HideLayer and without
    /// waiting for a frame; otherwise the game would stay deaf to input.
    /// </summary>
    [Fact]
    public void A_destroyed_layer_releases_the_input()
    {
        var (w, layer, under) = World(modal: true);
        using var _ = w;
        Assert.True(GUI.modalActive);
        GameObject.DestroyImmediate(layer.gameObject);
        Assert.False(GUI.modalActive);
        w.Tap(new Vector2(10f, 10f));
        Assert.Equal(1, under.presses);
    }

    [Fact]
    public void The_consent_dialog_covers_the_scene_and_Escape_closing_it_does_not_reach_the_game()
    {
        SceneControl under = null!;
        using var w = new TestWorld(CityDriveGame.Scenes());
        // Set before the load, so the game opens the dialog by itself in its first frames.
        ConsentSettings.Mode = ConsentRules.Applies;
        w.Load(0);
        w.Frame(3);
        under = new GameObject("scene").AddComponent<SceneControl>(c => c.caption = "Day");
        w.Frame();
        Assert.True(ConsentPackage.IsDialogVisible);
        Assert.True(IndexOf(w, ConsentDialogView.CloseCaption) > IndexOf(w, "Day"));
        w.Tap(new Vector2(5f, 5f)); // outside the dialog's panel
        Assert.Equal(0, under.presses);

        w.input.keys.Add(KeyCode.Escape);
        // Escape stays down over several frames: it closes the dialog in one of them and must
        // remain hidden from the scene in the others.
        w.Frame(3);
        Assert.False(ConsentPackage.IsDialogVisible);
        Assert.Equal(0, under.keyDowns);
        w.input.keys.Remove(KeyCode.Escape);
        w.Frame();
        // After the release, input reaches the scene control again.
        w.Tap("Day");
        Assert.Equal(1, under.presses);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        using var w = new TestWorld();
        w.Load();
        int main = Environment.CurrentManagedThreadId, ranOn = -1, order = 0, first = 0, second = 0;
        await Task.Run(() => MainThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            first = ++order;
            MainThread.Post(() => second = ++order); // posted while draining: next frame
        }));
        main = Environment.CurrentManagedThreadId; // the test's own thread after the await
        Assert.Equal(-1, ranOn);
        w.Frame();
        // The outer work ran as number 1, and the work it posted is still waiting. Leaving it for
        // the next frame means that work which keeps posting more can't hold up a frame forever.
        Assert.Equal((main, 1, 0), (ranOn, first, second));
        w.Frame();
        Assert.Equal(2, second);
    }

    /// <summary>
    /// An exception is caught for each piece of work, so the second one runs in the same frame
    /// although the first threw.
    /// </summary>
    [Fact]
    public void Work_that_throws_is_logged_and_the_rest_still_runs()
    {
        using var w = new TestWorld();
        w.Load();
        bool ran = false;
        MainThread.Post(() => throw new InvalidOperationException("boom"));
        MainThread.Post(() => ran = true);
        w.Frame();
        Assert.True(ran);
        Assert.Single(w.Errors(), e => e.Contains("boom"));
    }
}
