namespace Tessera.Game;

/// <summary>
/// The web pages the game opens in the player's browser: its privacy policy and its rating page in
/// each store. They are settings of a build, not of the scene: the desktop fills <see cref="current"/>
/// at start-up (from the links file it ships, which a packager may edit), and the game scene hands
/// them on to the privacy panel and the language manager.
/// </summary>
public sealed class GameLinks
{
    /// <summary>The shipped privacy page, relative to the game's folder.</summary>
    public static readonly string PrivacyPagePath = Path.Combine("privacy", "privacy.html");

    /// <summary>The address of the privacy-policy page.</summary>
    public string privacyPolicyUrl = string.Empty;

    /// <summary>The store this build is made for: which of <see cref="ratings"/> the rate controls open.</summary>
    public LanguageManager._Rating store = LanguageManager._Rating.None;

    /// <summary>The game's rating page in each store.</summary>
    public List<LanguageManager.Rating> ratings = [];

    /// <summary>The links of the running game; the built-in defaults until the desktop sets its own.</summary>
    public static GameLinks current { get; set; } = Defaults(AppContext.BaseDirectory);

    /// <summary>
    /// The built-in links: the privacy page shipped in <paramref name="gameFolder"/> (as a file
    /// address) and the game's pages in the three stores, none chosen: a desktop build is sold in no
    /// phone store, so it offers no rating until a packager names its store.
    /// </summary>
    public static GameLinks Defaults(string gameFolder) => new()
    {
        privacyPolicyUrl = PrivacyPageAddress(gameFolder),
        store = LanguageManager._Rating.None,
        ratings =
        [
            new() { build = LanguageManager._Rating.Bazaar, url = "https://cafebazaar.ir/app/io.tessera.game" },
            new() { build = LanguageManager._Rating.GooglePlay, url = "https://play.google.com/store/apps/details?id=io.tessera.game" },
            new() { build = LanguageManager._Rating.AppStore, url = "https://apps.apple.com/app/tessera/id0000000000" },
        ],
    };

    /// <summary>The file address of the privacy page shipped in <paramref name="gameFolder"/>.</summary>
    public static string PrivacyPageAddress(string gameFolder) =>
        new Uri(Path.GetFullPath(Path.Combine(gameFolder, PrivacyPagePath))).AbsoluteUri;

    /// <summary>The rating page for <see cref="store"/>: the first of <see cref="ratings"/> for it, or null.</summary>
    public LanguageManager.Rating? storeRating => ratings.Find(r => r.build == store);
}
