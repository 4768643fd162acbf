using Tessera.Engine.Hosting;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The game's one language setting and its store rating pages. The language is fixed when the
/// manager is created: <see cref="_language"/> as the scene sets it, unless the command line set
/// <see cref="overrideLanguage"/> before the scene loaded; <see cref="language"/> then publishes
/// its two-letter code. The rating pages are scene settings, one <see cref="Rating"/> per store;
/// <see cref="GetRating"/> gives the one for the store this build is made for.
/// </summary>
public sealed partial class LanguageManager : Component
{
    /// <summary>The code of English texts.</summary>
    public const string EnglishCode = "en";

    /// <summary>The code of Persian texts.</summary>
    public const string PersianCode = "fa";

    /// <summary>The configured language; set in the scene.</summary>
    public _Language _language = _Language.English;

    /// <summary>The store this build is made for; set in the scene.</summary>
    public _Rating rating = _Rating.None;

    /// <summary>The rating page of the game in each store; set in the scene.</summary>
    public List<Rating> ratings = [];

    /// <summary>The manager of the running game; set when it is created and never cleared.</summary>
    public static LanguageManager? instance
    {
        get => InstanceOfHost.Value;
        private set => InstanceOfHost.Value = value;
    }

    private static readonly HostLocal<LanguageManager?> InstanceOfHost = new(() => null);

    /// <summary>
    /// A language chosen outside the scene (the desktop's <c>--language</c> option), taken by every
    /// manager created while it is set, in place of its own <see cref="_language"/>. Null leaves the scene's choice.
    /// It belongs to the host (and to hosts created after it is set).
    /// </summary>
    public static _Language? overrideLanguage
    {
        get => OverrideOfHost.Value;
        set => OverrideOfHost.Value = value;
    }

    private static readonly HostLocal<_Language?> OverrideOfHost = new(() => null, passedOn: true);

    /// <summary>The language's code, "en" or "fa"; set when the manager is created and by <see cref="Switch"/>.</summary>
    public string language { get; private set; } = EnglishCode;

    /// <summary>The language a code names: "en" English, "fa" Persian (exact, lower case); false for any other.</summary>
    public static bool TryParseCode(string? code, out _Language parsed)
    {
        switch (code)
        {
            case EnglishCode:
                parsed = _Language.English;
                return true;
            case PersianCode:
                parsed = _Language.Persian;
                return true;
            default:
                parsed = _Language.English;
                return false;
        }
    }

    /// <summary>When created: takes the override if any, derives <see cref="language"/> and becomes <see cref="instance"/>.</summary>
    public override void Awake()
    {
        if (overrideLanguage is { } chosen)
        {
            _language = chosen;
        }

        language = CodeOf(_language);
        instance = this;
    }

    /// <summary>
    /// The player's choice in the settings: the language of the running game from now on. A language
    /// the command line chose gives way to it, so the interface rebuilt for it stays in it.
    /// </summary>
    public void Switch(_Language chosen)
    {
        _language = chosen;
        language = CodeOf(chosen);
        if (overrideLanguage != null)
        {
            overrideLanguage = chosen;
        }
    }

    /// <summary>The two-letter code of <paramref name="value"/>.</summary>
    public static string CodeOf(_Language value) => value == _Language.Persian ? PersianCode : EnglishCode;

    /// <summary>The first record of <see cref="ratings"/>, in list order, for the store <see cref="rating"/>; null when none is.</summary>
    public Rating? GetRating() => ratings.Find(r => r.build == rating);
}
