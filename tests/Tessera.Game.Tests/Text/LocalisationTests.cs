/*
 * Checks what follows from the chosen language and store: which children a LanguageItem shows,
 * which codes parse, which rating record is returned and which dictionary a LocalLoader picks.
 * Tests that need a scene pass a build callback to Load, which registers it, loads the scene and
 * steps the host. Components are configured inside that callback, so their fields are set before
 * the first frame, and the results are read after Load returns. The language override is static
 * and is cleared after each case.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game;
using Language = Tessera.Game.LanguageManager._Language;
using Store = Tessera.Game.LanguageManager._Rating;

namespace Tessera.Game.Tests.Text;

public sealed class LocalisationTests : IDisposable
{
    private const string SceneName = "Localisation under test";

    private readonly EngineHost host = new();

    public void Dispose() => LanguageManager.overrideLanguage = null;

    /// <summary>Loads a scene built by <paramref name="build"/> through the library, as the game's scenes load, and runs its first frame.</summary>
    private void Load(Action<Scene> build)
    {
        host.MakeCurrent();
        SceneLibrary.Register(SceneName, build);
        host.SceneManager.LoadSceneAsync(SceneName);
        // By the time the frames are done the callback has run, which lets callers use the objects
        // it stored in their local variables.
        host.StepFrames(2);
    }

    private static LanguageManager AddManager(Scene scene, Language language)
    {
        var manager = new Node("Language", scene).AddComponent<LanguageManager>();
        manager._language = language;
        return manager;
    }

    /// <summary>
    /// An override wins over the language set in the scene, in both directions, and a value outside
    /// the enumeration, here 7, falls back to English.
    /// </summary>
    public static TheoryData<Language, Language?, string, string[]> Variants => new()
    {
        { Language.Persian, null, "fa", ["fa", "fa button"] },
        { Language.English, null, "en", ["en", "en title"] },
        { Language.English, Language.Persian, "fa", ["fa", "fa button"] },
        { Language.Persian, Language.English, "en", ["en", "en title"] },
        { (Language)7, null, "en", ["en", "en title"] },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void LanguageItem_ShowsOnlyTheChildrenNamedWithTheLanguagesCode(Language inScene, Language? fromCommandLine, string code, string[] shown)
    {
        LanguageManager.overrideLanguage = fromCommandLine;
        LanguageManager? manager = null;
        Node? item = null;
        Load(scene =>
        {
            item = new Node("Title", scene);
            item.AddComponent<LanguageItem>();
            // The code must stand at the start of the name and in lower case: for "fa", "fa
            // button" is shown while "Fa mixed" and "xfa" are hidden.
            foreach (var name in new[] { "en", "fa", "en title", "fa button", "EN upper", "Fa mixed", "other", "xfa" })
            {
                // Only "en" starts hidden, so the English cases prove that the item switches
                // children on, and the others that it switches them off.
                new Node(name, item.transform).SetActive(name != "en");
            }

            // Added after the item, so the item has to find the language even though its manager
            // is created later.
            manager = AddManager(scene, inScene);
        });

        var visible = Enumerable.Range(0, item!.transform.childCount)
            .Select(i => item.transform.GetChild(i).node)
            .Where(n => n.activeSelf)
            .Select(n => n.name);
        Assert.Equal(code, manager!.language);
        Assert.Same(manager, LanguageManager.instance);
        Assert.Equal(shown, visible);
    }

    /// <summary>
    /// The comparison is case-sensitive, and a failed parse still hands back English.
    /// </summary>
    [Theory]
    [InlineData("en", true, Language.English)]
    [InlineData("fa", true, Language.Persian)]
    [InlineData("FA", false, Language.English)]
    [InlineData("fr", false, Language.English)]
    [InlineData("", false, Language.English)]
    [InlineData(null, false, Language.English)]
    public void TryParseCode_KnowsExactlyTheTwoCodes(string? code, bool known, Language parsed)
    {
        Assert.Equal(known, LanguageManager.TryParseCode(code, out var language));
        Assert.Equal(parsed, language);
    }

    /// <summary>
    /// The last column is the index of the expected record, or -1 for no record. Of two records for
    /// the same store the first wins, and None is matched like any other store: it finds a None
    /// record if there is one and otherwise gives nothing.
    /// </summary>
    public static TheoryData<Store, Store[], int> Ratings => new()
    {
        { Store.Bazaar, [Store.GooglePlay, Store.Bazaar, Store.Bazaar], 1 },
        { Store.GooglePlay, [Store.GooglePlay, Store.Bazaar], 0 },
        { Store.AppStore, [Store.GooglePlay, Store.Bazaar], -1 },
        { Store.None, [Store.GooglePlay, Store.Bazaar], -1 },
        { Store.None, [Store.GooglePlay, Store.None, Store.None], 1 },
        { Store.Bazaar, [], -1 },
    };

    [Theory]
    [MemberData(nameof(Ratings))]
    public void GetRating_GivesTheFirstRecordOfTheConfiguredStore(Store configured, Store[] records, int expected)
    {
        LanguageManager? manager = null;
        Load(scene =>
        {
            manager = AddManager(scene, Language.English);
            manager.rating = configured;
            // Each address ends in the record's position, which tells two records of the same
            // store apart.
            manager.ratings = [.. records.Select((store, i) => new LanguageManager.Rating { build = store, url = $"https://store.example/{i}" })];
        });

        var rating = manager!.GetRating();

        Assert.Equal(expected < 0 ? null : $"https://store.example/{expected}", rating?.url);
    }

    /// <summary>
    /// A missing setting behaves like an empty one, and both pick the dictionary whose code is
    /// empty, at index 3. "FA" matches nothing because case counts.
    /// </summary>
    public static TheoryData<string?, int> Picks => new()
    {
        { "fa", 1 },
        { "en", 0 },
        { "FA", -1 },
        { "", 3 },
        { null, 3 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void LocalLoader_PicksTheFirstDictionaryOfTheStoredCode_ExactlyAsStored(string? stored, int picked)
    {
        const string key = "language under test";
        // For null the key is left unset, which is the case of a first run.
        if (stored != null)
        {
            host.Settings.SetString(key, stored);
        }

        // "fa" appears twice so that the reference comparison at the end can tell the first match
        // from the second.
        string[] locals = ["en", "fa", "fa", ""];
        var dictionaries = locals.Select(l => new LocalDictionary { local = l, font = $"{l}.ttf" }).ToList();
        LocalLoader? loader = null;
        Load(scene =>
        {
            loader = new Node("Loader", scene).AddComponent<LocalLoader>();
            loader.localKey = key;
            loader.dictionaries = dictionaries;
        });

        Assert.Same(picked < 0 ? null : dictionaries[picked], loader!.dictionary);
    }
}
