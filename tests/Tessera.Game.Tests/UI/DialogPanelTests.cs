/*
 * Covers the privacy, loading, rate and quit panels of the real game scene, each run on a
 * MenuGame. That helper normally stores the privacy acceptance and steps until the first level has
 * loaded, so tests about the privacy panel switch the acceptance off, and those about its first
 * frames also skip the wait. Calls that would leave the game end in the helper's recorders, where
 * the tests read them back.
 */
using Tessera.Engine.Storage;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.UI;

public class DialogPanelTests
{
    [Fact]
    public void Privacy_OnAFreshInstall_OpensATenthOfASecondAfterStart()
    {
        // With waitForLevel on, the constructor would step an unknown number of frames after
        // startedAt, and the panel could be open before the count begins.
        var run = new MenuGame(privacyAccepted: false, waitForLevel: false);

        // Six frames of 1/60 s after the set-up are 0.1 s: the panel opens in the sixth.
        for (int frame = 1; frame <= 5; frame++)
        {
            run.Frames(1);
            Assert.False(run.privacy.isActive, $"open {frame} frames after the set-up");
        }

        run.Frames(1);
        Assert.Equal(0.1f, run.host.Clock.time - run.startedAt, 4);
        Assert.True(run.privacy.isActive);
        // The first level is still loading here, and its loading panel would otherwise be able to
        // show up among the open ones.
        run.FinishLoading();
        Assert.Equal(["Menu", "Privacy"], run.OpenPanels());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Privacy_AboutToOpen_HasItsTextsLaidOutInTheFirstFrame_BeforeAnyDrawing(bool accepted)
    {
        var texts = new RecordingLayout();

        var run = new MenuGame(privacyAccepted: accepted, waitForLevel: false, textLayout: texts);

        // The panel is still hidden after the first frame, so its labels are found only with
        // includeInactive.
        var own = run.privacy.GetComponentsInChildren<Label>(includeInactive: true).Select(label => label.text).ToList();
        Assert.NotEmpty(own);
        // Intersect keeps the order of laidOut and drops repeats. The comparison with own
        // therefore also needs the panel's texts to differ from one another and to be laid out in
        // hierarchy order, and in the accepted case no label elsewhere may share one of them.
        Assert.Equal(accepted ? [] : own, texts.laidOut.Intersect(own).ToList());
    }

    /// <summary>A text pipeline that lays every text out empty and records which it was asked for.</summary>
    private sealed class RecordingLayout : ITextLayoutEngine
    {
        public readonly List<string> laidOut = [];

        public TextLayout Layout(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap)
        {
            // Repeated requests are kept, in the order they come in.
            laidOut.Add(text);
            return TextLayout.Empty;
        }
    }

    /// <summary>
    /// Null leaves the key missing, which counts the same as a stored 0. Any other number is an
    /// acceptance, a negative one included.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    [InlineData(-1, false)]
    public void Privacy_OpensAtStart_UntilANonZeroAcceptanceIsStored(int? stored, bool opens)
    {
        var run = new MenuGame(
            s =>
            {
                if (stored is { } value)
                {
                    s.SetInt("accept", value);
                }
            },
            privacyAccepted: false);
        run.Seconds(0.5f);

        Assert.Equal(opens, run.privacy.isActive);
    }

    [Fact]
    public void Privacy_AcceptedOnce_StaysClosedAfterARestart()
    {
        // Both runs share this store, and neither constructor writes "accept" because
        // privacyAccepted is false. The 1 found at the end can come only from the Accept call of
        // the first run.
        var store = new Settings();
        var first = new MenuGame(settings: store, privacyAccepted: false);
        first.Seconds(0.5f);
        Assert.True(first.privacy.isActive);

        first.privacy.Accept();
        Assert.False(first.privacy.isActive);
        first.Seconds(0.5f);
        Assert.False(first.privacy.node.activeSelf);
        first.host.Shutdown();

        var second = new MenuGame(settings: store, privacyAccepted: false);
        second.Seconds(1f);

        Assert.Equal(1, store.GetInt("accept"));
        Assert.False(second.privacy.isActive);
        Assert.Equal(["Menu"], second.OpenPanels());
    }

    [Fact]
    public void Privacy_AcceptingUnderAnotherKey_StoresThatKey()
    {
        // The default privacyAccepted: true would store "accept" itself and make the HasKey check
        // below fail.
        var run = new MenuGame(privacyAccepted: false);
        run.privacy.acceptKey = "privacy_terms_2";

        run.privacy.Accept();

        Assert.Equal(1, run.settings.GetInt("privacy_terms_2"));
        Assert.False(run.settings.HasKey("accept"));
    }

    [Theory]
    [InlineData("https://tessera.example/privacy")]
    [InlineData("")]
    public void Privacy_Open_HandsThePolicyAddressToTheBrowser(string url)
    {
        var run = new MenuGame();
        run.privacy.url = url;

        run.privacy.Open();

        // The panel passes the address on unfiltered: even the empty one reaches the browser as
        // one call.
        Assert.Equal([url], run.browser.opened);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    public void Privacy_Open_WithoutAUsableAddress_LeavesTheGameAsItWas(string url)
    {
        var run = new MenuGame(privacyAccepted: false);
        run.Seconds(0.5f);
        run.host.Platform.browser = new Engine.Platform.NullBrowser();
        run.privacy.url = url;

        run.privacy.Open();
        run.Frames(1);

        Assert.Equal(["Menu", "Privacy"], run.OpenPanels());
    }

    [Fact]
    public void Privacy_UrlIsEmptyUntilTheSceneSetsIt()
    {
        // A bare panel is needed for this, since MenuGame puts a test address on the one in the
        // scene.
        Assert.Equal(string.Empty, new PrivacyPanel().url);
        Assert.Equal("accept", new PrivacyPanel().acceptKey);
    }

    [Fact]
    public void Loading_Action_TakesTheProgressIntoTheBar_AndOpensThePanel()
    {
        var run = new MenuGame();
        Assert.False(run.loadingPanel.isActive);

        run.loadingPanel.Action([0.4f]);

        Assert.Equal(0.4f, run.loadingPanel.slider!.value);
        Assert.True(run.loadingPanel.isActive);
        Assert.True(run.loadingPanel.node.activeSelf);
    }

    /// <summary>
    /// The progress arrives boxed, and unboxing needs the exact type: neither the double 0.4 nor
    /// the int 1 converts to float. The null row asks for the same exception, although a plain cast
    /// of null to float would throw a NullReferenceException.
    /// </summary>
    [Theory]
    [InlineData(0.4)]
    [InlineData(1)]
    [InlineData("0.4")]
    [InlineData(null)]
    public void Loading_Action_WithAProgressThatIsNotAFloat_IsAnInvalidCast_AndChangesNothing(object? progress)
    {
        var run = new MenuGame();
        // A value unlike any of the rows shows that the cast fails before the bar is written.
        run.loadingPanel.slider!.value = 0.25f;

        Assert.Throws<InvalidCastException>(() => run.loadingPanel.Action([progress!]));

        Assert.Equal(0.25f, run.loadingPanel.slider.value);
        Assert.False(run.loadingPanel.isActive);
    }

    [Fact]
    public void Loading_Action_WithoutArguments_IsAClearError()
    {
        var run = new MenuGame();

        // Assert.Throws accepts this exact type only, so an index error or a subclass such as
        // ArgumentOutOfRangeException would fail the test.
        var error = Assert.Throws<ArgumentException>(() => run.loadingPanel.Action([]));

        Assert.Contains("progress", error.Message, StringComparison.Ordinal);
        Assert.False(run.loadingPanel.isActive);
    }

    [Fact]
    public void Loading_IsShownForEveryLevelLoad_AndClosedWhenItEnds()
    {
        var run = new MenuGame(s => s.SetInt(GameManager.maxLevelKey, 2));
        Assert.False(run.loadingPanel.isActive);

        run.menu.Next();

        // No frame has been stepped since Next, so the panel has to open within that call.
        Assert.True(run.loadingPanel.isActive);
        Assert.Equal(["Menu", "Loading"], run.OpenPanels());
        run.FinishLoading();
        Assert.False(run.loadingPanel.node.activeSelf);
        Assert.Equal(["Menu"], run.OpenPanels());
    }

    [Fact]
    public void Rate_OpensTheStorePageOfTheScene()
    {
        var run = new MenuGame();

        run.rate.Rate();

        Assert.Equal(["https://store.example/tessera"], run.browser.opened);
    }

    [Fact]
    public void Quit_AsksTheApplicationToEnd()
    {
        var run = new MenuGame();
        run.quit.SetPanel();
        run.Frames(1);

        run.quit.Quit();

        Assert.True(run.application.IsQuitRequested);
    }
}
