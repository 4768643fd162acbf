/*
 * Loads the real game scene in a chosen language and checks the interface as a player would meet
 * it. Load sets the static language override, builds a host, makes it current and steps it until
 * the scene stands; the tests then find the single PanelManager and walk its panels. Tests that
 * depend on what is shown open each panel with SetPanel and step EngineHost.current before
 * reading, while the others inspect closed panels as they are. Dispose clears the override after
 * each test.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.Content;

/// <summary>The game scene's interface as built: every control bound, both languages present, nothing laid over anything else.</summary>
public sealed class InterfaceTests : IDisposable
{
    /// <summary>
    /// The override is static and would outlive the test; xUnit disposes the class instance after
    /// every test case, so the next one starts without it.
    /// </summary>
    public void Dispose() => LanguageManager.overrideLanguage = null;

    /// <summary>
    /// The language must be set before the scene loads, since texts pick theirs when first shown.
    /// MakeCurrent lets the tests step this same host later through EngineHost.current. Single
    /// throws if the scene has not finished loading within the three frames.
    /// </summary>
    private static Scene Load(LanguageManager._Language language)
    {
        LanguageManager.overrideLanguage = language;
        GameContent.Register();
        var host = new EngineHost();
        host.MakeCurrent();
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        host.StepFrames(3);
        return host.SceneManager.loadedScenes.Single(s => s.name == GameScene.Name);
    }

    /// <summary>
    /// Counts the delegates in each control's event, closed panels included, and gathers the node
    /// paths of those with only the initial one, so a failure names the controls.
    /// </summary>
    [Fact]
    public void EveryButtonAndToggle_HasAHandler()
    {
        var scene = Load(LanguageManager._Language.English);

        // A control starts with one shared no-op; a bound one has more.
        var unbound = scene.FindAll<Button>(includeInactive: true).Where(b => b.onClick.GetInvocationList().Length < 2).Select(b => b.node.path)
            .Concat(scene.FindAll<Toggle>(includeInactive: true).Where(t => t.onValueChanged.GetInvocationList().Length < 2).Select(t => t.node.path))
            .ToList();
        Assert.Empty(unbound);
    }

    [Fact]
    public void Panels_HaveDistinctTitles_AndTheOnesTheGameAsksFor()
    {
        var scene = Load(LanguageManager._Language.English);
        var manager = scene.FindAll<PanelManager>(includeInactive: true).Single();

        var titles = manager.panels.Select(p => p.title).ToList();
        // Panels are looked up by title, so two with the same title would make the lookup
        // ambiguous; the comparison is ordinal, so case counts.
        Assert.Equal(titles.Count, titles.Distinct(StringComparer.Ordinal).Count());
        Assert.IsType<HeartsPanel>(manager.GetPanel("Hearts"));
        // A panel in the scene that the manager does not list could not be reached by the loops
        // over manager.panels in the other tests. The manager is itself found as a Panel and is
        // left out.
        Assert.All(scene.FindAll<Panel>(includeInactive: true).Where(p => p is not PanelManager), p => Assert.Contains(p, manager.panels));
    }

    [Theory]
    [InlineData(LanguageManager._Language.English, "en", "fa")]
    [InlineData(LanguageManager._Language.Persian, "fa", "en")]
    public void FixedTexts_ShowTheConfiguredLanguage_AndValuesShowItsDigits(LanguageManager._Language language, string shown, string hidden)
    {
        var scene = Load(language);

        // A text decides when first shown, so every panel is opened in turn and its texts checked.
        var manager = scene.FindAll<PanelManager>(includeInactive: true).Single();
        // A set, because the same item may be met under more than one panel and should count once.
        var items = new HashSet<LanguageItem>();
        foreach (var panel in manager.panels)
        {
            manager.SetPanel(panel);
            EngineHost.current!.StepFrames(2);
            items.UnionWith(panel.node.GetComponentsInChildren<LanguageItem>().Where(i => i.node.activeInHierarchy));
        }

        // Guards against passing on nothing: with no items found, the loop below would check
        // nothing.
        Assert.True(items.Count > 40, $"only {items.Count} texts were seen");
        foreach (var item in items)
        {
            // Each item keeps one child per language, named "en" and "fa"; Single fails if either
            // is missing or doubled. The right-to-left check on "fa" runs in both languages, even
            // while that child is hidden.
            var children = Enumerable.Range(0, item.transform.childCount).Select(i => item.transform.GetChild(i).node).ToList();
            Assert.True(children.Single(c => c.name == shown).activeSelf, $"{item.node.path} hides its {shown} text");
            Assert.False(children.Single(c => c.name == hidden).activeSelf, $"{item.node.path} shows its {hidden} text");
            Assert.True(children.Single(c => c.name == "fa").GetComponent<Label>()!.rightToLeft, $"{item.node.path}'s Persian text is not right to left");
        }

        var menu = scene.FindAll<MenuPanel>(includeInactive: true).Single();
        // The TextFa component on the label is what marks Persian digits, and the same flag picks
        // the digits expected of the popups.
        bool persianDigits = menu.txtCurrentLevel!.GetComponent<TextFa>() != null;
        Assert.Equal(language == LanguageManager._Language.Persian, persianDigits);
        // Popups write their points in the digits of the language of the moment.
        var popups = scene.FindAll<GameManager>(includeInactive: true).Single().popups;
        Assert.All(popups, p =>
        {
            // The fraction is dropped, not rounded: 37.9 must read 37.
            p.Setup(37.9f, menu.transform);
            Assert.Equal(persianDigits ? "۳۷" : "37", p.text);
        });
    }

    [Fact]
    public void ControlsOfEachPanel_StayOnTheCanvas_AndDoNotCoverEachOther()
    {
        var scene = Load(LanguageManager._Language.English);
        var manager = scene.FindAll<PanelManager>(includeInactive: true).Single();
        var canvas = new RectF(0f, 0f, 1080f, 1920f);

        foreach (var panel in manager.panels)
        {
            // Inactive controls are measured too, so buttons that appear only in some states are
            // checked against the rest.
            var controls = panel.node.GetComponentsInChildren<Selectable>(includeInactive: true)
                .Select(c => (c.node.path, rect: c.GetComponent<RectTransform>()!.canvasRect))
                .ToList();
            foreach (var (path, rect) in controls)
            {
                Assert.True(rect.x >= canvas.x && rect.y >= canvas.y && rect.xMax <= canvas.xMax && rect.yMax <= canvas.yMax, $"{path} at {rect} leaves the canvas");
            }

            for (int i = 0; i < controls.Count; i++)
            {
                // Starting at i + 1 compares each pair once and never a control with itself.
                for (int j = i + 1; j < controls.Count; j++)
                {
                    var (a, b) = (controls[i].rect, controls[j].rect);

                    // Controls that take turns in one place (next or skip, play or free play) share it on purpose.
                    bool sameSpot = Math.Abs(a.x + (a.width / 2f) - b.x - (b.width / 2f)) < 1f && Math.Abs(a.y + (a.height / 2f) - b.y - (b.height / 2f)) < 1f;
                    // Neighbours keep a finger's gap apart, or a press meant for one lands on the other's edge.
                    const float gap = 20f;
                    // Too close means nearer than the gap on both axes at once. If a ends at x 100
                    // and b begins at 115, 115 - 20 = 95 is below 100 and the x test holds; with b
                    // at 120 it does not, so exactly 20 units apart passes.
                    bool overlap = a.x - gap < b.xMax && b.x - gap < a.xMax && a.y - gap < b.yMax && b.y - gap < a.yMax;
                    Assert.False(overlap && !sameSpot, $"{controls[i].path} and {controls[j].path} are closer than {gap} units");
                }
            }
        }
    }

    /// <summary>
    /// Persian reads right to left, so every screen is the English one in a mirror: each shown
    /// element's centre sits as far from the right edge as it sits from the left in English.
    /// (The how-to's moving picture shows pieces, not reading order, and keeps its way.)
    /// </summary>
    [Fact]
    public void EveryPanel_InPersian_IsTheEnglishOneMirrored()
    {
        var english = Centres(LanguageManager._Language.English);
        var persian = Centres(LanguageManager._Language.Persian);

        // Mirrored centres add up to the canvas width: 300 in English pairs with 780 in Persian,
        // 1080 together, and two units of error are allowed. Paths seen in only one language are
        // not compared.
        var unmirrored = english.Keys.Intersect(persian.Keys)
            .Where(path => Math.Abs(english[path] + persian[path] - 1080f) > 2f)
            .Select(path => $"{path}: {english[path]:0} in English, {persian[path]:0} in Persian")
            .ToList();
        Assert.True(english.Count > 100, $"only {english.Count} elements were seen");
        Assert.True(unmirrored.Count == 0, string.Join("\n", unmirrored));
    }

    /// <summary>
    /// Maps node path to the horizontal centre on the canvas, with each panel opened in turn. If a
    /// path comes up again, the later value replaces the earlier one.
    /// </summary>
    private static Dictionary<string, float> Centres(LanguageManager._Language language)
    {
        var scene = Load(language);
        var manager = scene.FindAll<PanelManager>(includeInactive: true).Single();
        var centres = new Dictionary<string, float>();
        foreach (var panel in manager.panels)
        {
            manager.SetPanel(panel);
            EngineHost.current!.StepFrames(30);
            foreach (var rect in panel.node.GetComponentsInChildren<RectTransform>())
            {
                // The "en" and "fa" text nodes are left out because only one of them is shown in
                // each language, so they have no counterpart to compare with.
                if (rect.node.name is not ("en" or "fa") && !rect.node.path.Contains("/Demo", StringComparison.Ordinal))
                {
                    var r = rect.canvasRect;
                    centres[rect.node.path] = r.x + (r.width / 2f);
                }
            }
        }

        return centres;
    }

    /// <summary>
    /// Compares the title's rectangle with the card's other direct children only; anything nested
    /// deeper is not measured by itself.
    /// </summary>
    [Theory]
    [InlineData(LanguageManager._Language.English)]
    [InlineData(LanguageManager._Language.Persian)]
    public void NothingOnACard_CoversItsTitle(LanguageManager._Language language)
    {
        var scene = Load(language);
        var manager = scene.FindAll<PanelManager>(includeInactive: true).Single();
        foreach (var panel in manager.panels)
        {
            manager.SetPanel(panel);
            EngineHost.current!.StepFrames(30);
            // Panels without a "Box" holding a "Title" have no card to check and are skipped.
            if (panel.transform.Find("Box") is not { } card || card.Find("Title") is not { } title)
            {
                continue;
            }

            var t = title.node.GetComponent<RectTransform>()!.canvasRect;
            for (int i = 0; i < card.childCount; i++)
            {
                var child = card.GetChild(i).node;
                if (child.name is "Title" or "Band" or "Close" || !child.activeInHierarchy)
                {
                    continue;
                }

                // A pulsing picture is measured at its largest.
                var r = child.GetComponent<RectTransform>()!.canvasRect;
                // Adds a twentieth of the height to the top edge of anything with an Animator: a
                // picture 200 high is taken to reach 10 units further up.
                float grow = child.GetComponent<Tessera.Engine.Animation.Animator>() != null ? r.height * 0.05f : 0f;
                // The rectangles overlap only if they cross on both axes; the comparisons are
                // strict, so a child that just touches the title passes.
                Assert.False(r.yMax + grow > t.y && r.y < t.yMax && r.x < t.xMax && t.x < r.xMax, $"{child.path} covers the title of {panel.title}");
            }
        }
    }
}
