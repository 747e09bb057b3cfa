/*
 * Plays the consent dialog from first run to stored answer and checks what reaches the advert
 * network. The stored file is read in the first frame: a valid answer is passed on at once,
 * anything else opens the dialog, and closing that stores and passes the toggle's value. Where the
 * rules do not apply, neither happens. Serving is off throughout, so no advert result mixes into
 * the log.
 */
using CityDrive.Engine;
using CityDrive.Game.Services.Consent;
using CityDrive.Game.Services.HouseAds;
using CityDrive.Tests.Support;
using Xunit;
using CityDrive.Game.Services;

namespace CityDrive.Tests.Services;

public class ConsentTests
{
    private const string Title = "Ads Personalization";
    private const string Description = "When enabled, you'll see ads that are more relevant to you. Otherwise, you will still receive ads, but they will no longer be tailored toward you.";

    private static string ConsentFile(TestWorld w) => Path.Combine(w.dataDir, ConsentSettings.FileName);

    /// <summary>
    /// Starts a world where the consent rules apply and runs its first frame. A stored answer is
    /// written before that frame, because that is when it is read; null leaves the file out, as on
    /// a first run.
    /// </summary>
    private static TestWorld Applying(string? stored = null)
    {
        var w = ServicesWorld.Start(AdMode.Off, ConsentRules.Applies);
        if (stored != null) File.WriteAllText(ConsentFile(w), stored);
        w.Frame();
        return w;
    }

    [Theory]
    [InlineData(0, "SetUserConsent true", "Ads=Yes\n")]
    [InlineData(1, "SetUserConsent false", "Ads=No\n")]
    [InlineData(2, "SetUserConsent true", "Ads=Yes\n")]
    public void First_run_shows_the_dialog_and_passes_the_toggle_on(int toggles, string line, string file)
    {
        using var w = Applying();
        Assert.True(w.Logged("ConsentPackage.RulesApply: True"));
        Assert.True(w.Logged("ConsentPackage.GetConsentState(\"Ads\"): Unknown"));
        w.Frame();
        Assert.True(ConsentPackage.IsDialogVisible);
        foreach (var caption in new[] { Title, Description, ConsentDialogView.OnCaption, ConsentDialogView.PrivacyCaption, ConsentDialogView.CloseCaption })
            Assert.True(w.Drawn(caption), caption);
        // Adverts are requested at once, before the answer.
        Assert.True(w.Logged("Banner is requested"));
        // Until the dialog is closed, neither answer may be passed on.
        Assert.False(w.Logged("SetUserConsent true") || w.Logged("SetUserConsent false"));

        // The toggle starts on and its caption changes with each tap, so even turns tap the on
        // caption and odd turns the off caption. Two taps lead back to on and store Ads=Yes.
        for (int i = 0; i < toggles; i++) w.Tap(i % 2 == 0 ? ConsentDialogView.OnCaption : ConsentDialogView.OffCaption);
        w.Tap(ConsentDialogView.CloseCaption);
        w.Frame(2);
        Assert.False(ConsentPackage.IsDialogVisible);
        Assert.False(w.Drawn(Title));
        Assert.Equal(1, w.Count(line));
        Assert.Equal(line.EndsWith("true"), MobileAds.userConsent);
        Assert.Equal(file, File.ReadAllText(ConsentFile(w)));
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void Second_run_shows_no_dialog_and_passes_the_stored_answer_at_once()
    {
        string stored;
        // The first run taps the toggle once, which stores No, and its file is read before that
        // world is disposed.
        using (var first = Applying())
        {
            first.Tap(ConsentDialogView.OnCaption);
            first.Tap(ConsentDialogView.CloseCaption);
            stored = File.ReadAllText(ConsentFile(first));
        }
        using var w = Applying(stored);
        Assert.True(w.Logged("ConsentPackage.GetConsentState(\"Ads\"): No"));
        var lines = w.Lines().ToList();
        // IndexOf gives -1 for a missing line, which would count as earlier, so presence is
        // checked first.
        Assert.True(lines.IndexOf("SetUserConsent false") >= 0 && lines.IndexOf("SetUserConsent false") < lines.IndexOf("Banner is requested"));
        w.Frame(3);
        Assert.False(ConsentPackage.IsDialogVisible);
        Assert.False(w.Drawn(Title));
        // With no dialog to wait for, the splash has already handed over to the next scene.
        Assert.Equal(1, SceneManager.loadedSceneIndex);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Ads=Yes\n")]
    public void Where_the_rules_do_not_apply_there_is_no_dialog_and_no_consent_call(string? stored)
    {
        using var w = ServicesWorld.Start(AdMode.Off, ConsentRules.NotApplies);
        if (stored != null) File.WriteAllText(ConsentFile(w), stored);
        w.Frame(3);
        Assert.True(w.Logged("ConsentPackage.RulesApply: False"));
        Assert.False(ConsentPackage.IsDialogVisible);
        Assert.False(ConsentPackage.RulesApply);
        // Null means no answer was ever passed, which differs from a refusal. A stored Yes must
        // not change that.
        Assert.Null(MobileAds.userConsent);
        Assert.DoesNotContain(w.Lines(), l => l.StartsWith("SetUserConsent"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ads=maybe\n")]
    [InlineData("Ads\n")]
    [InlineData("=Yes\n")]
    [InlineData("ads=Yes\n")]
    [InlineData("\u0001\u0002\u00ff\u0000garbage")]
    public void A_consent_file_with_garbage_reads_as_no_answer(string content)
    {
        using var w = Applying(content);
        // The cases cover an empty file, an unknown value, a missing equals sign, an empty key, a
        // key in the wrong case and control characters. All must read as unanswered and not as a
        // refusal.
        Assert.True(w.Logged("ConsentPackage.GetConsentState(\"Ads\"): Unknown"));
        w.Frame();
        Assert.True(ConsentPackage.IsDialogVisible);
        w.Tap(ConsentDialogView.CloseCaption);
        Assert.Contains("Ads=Yes", File.ReadAllLines(ConsentFile(w)));
    }

    [Fact]
    public void A_consent_file_that_cannot_be_read_is_logged_left_alone_and_the_game_goes_on()
    {
        var w = ServicesWorld.Start(AdMode.Off, ConsentRules.Applies);
        using var _ = w;
        // Made before the first frame, which is why Applying, with its built-in frame, is not used
        // here.
        Directory.CreateDirectory(ConsentFile(w)); // a directory where the file should go
        w.Frame(2);
        w.Tap(ConsentDialogView.CloseCaption);
        w.Frame(2);
        Assert.Single(w.Errors(), e => e.StartsWith("Could not read the consent answers from "));
        Assert.True(Directory.Exists(ConsentFile(w)));
        Assert.True(w.Logged("SetUserConsent true")); // the answer holds for this run
        Assert.False(ConsentPackage.IsDialogVisible);
        Assert.Equal(1, SceneManager.loadedSceneIndex);
        // The failed save must not leave a temporary file behind.
        Assert.DoesNotContain(Directory.GetFiles(w.dataDir), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void The_privacy_policy_link_opens_in_the_browser()
    {
        using var w = Applying();
        w.Frame();
        w.Tap(ConsentDialogView.PrivacyCaption);
        Assert.Equal(new[] { ConsentSettings.PrivacyPolicyUrl }, w.platform.openedLinks.ToArray());
        // Following the link is not an answer, so the dialog stays open.
        Assert.True(ConsentPackage.IsDialogVisible);
    }

    /// <summary>Hosts the dialog routine as the options menu does.</summary>
    private sealed class RoutineHost : Component
    {
        /// <summary>
        /// The coroutine belongs to this component and not to the manager, so it ends when the host
        /// is destroyed.
        /// </summary>
        public void Ask() => StartCoroutine(GeneralAdsManager.instance!.ShowGDPRConsentDialogAndWait());
    }

    [Fact]
    public void A_routine_whose_host_is_destroyed_stores_the_answer_but_passes_nothing()
    {
        using var w = ServicesWorld.Start(AdMode.Off, ConsentRules.Applies);
        File.WriteAllText(ConsentFile(w), "Ads=Yes\n");
        w.Frame(3);
        // The baseline: the stored Yes was passed once at start-up.
        Assert.Equal(1, w.Count("SetUserConsent true"));
        var host = new GameObject("options").AddComponent<RoutineHost>();
        host.Ask();
        w.Frame();
        Assert.True(ConsentPackage.IsDialogVisible);
        // Ends the waiting routine while the dialog stays open and can still be answered.
        GameObject.DestroyImmediate(host.gameObject);
        w.Tap(ConsentDialogView.OnCaption);
        w.Tap(ConsentDialogView.CloseCaption);
        w.Frame(2);
        // The dialog stores the answer itself; passing it to the network was the routine's part,
        // and that is gone.
        Assert.Equal(ConsentState.No, ConsentPackage.GetConsentState("Ads"));
        Assert.DoesNotContain(w.Lines(), l => l == "SetUserConsent false");

        // Hosted to the end, the routine passes the answer on.
        var again = new GameObject("options").AddComponent<RoutineHost>();
        again.Ask();
        w.Frame();
        w.Tap(ConsentDialogView.CloseCaption);
        w.Frame(2);
        // One call from start-up and one from this routine. The stored answer was No, yet closing
        // untouched passes true, so the toggle opens as on whatever was stored.
        Assert.Equal(2, w.Count("SetUserConsent true"));
    }
}
