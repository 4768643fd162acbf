/*
 * Holds the interface's fixed wording as pairs, English first and Persian second. UiKit.Text lays
 * out both halves of a pair as two labels under one LanguageItem, so a text needs both halves
 * whichever language is in use. Numbers written during play do not belong here: they go through
 * UiKit.Value, beside a caption from this class. Many Persian words contain a zero-width
 * non-joiner, an invisible character that keeps two letters from joining; an editor that strips it
 * changes how the words look.
 */
namespace Tessera.Game.Content.UI;

/// <summary>Every fixed text of the interface, in English and in Persian.</summary>
public static class Texts
{
    public static readonly Words title = new("TESSERA", "تسرا");
    public static readonly Words tagline = new("Overlap. Build. Score.", "روی هم بینداز، بساز، امتیاز بگیر");
    /// <summary>
    /// Has no placeholder: the stats screen shows the number in a separate value text next to this
    /// caption.
    /// </summary>
    public static readonly Words level = new("LEVEL", "مرحله");
    public static readonly Words bestTime = new("BEST TIME", "بهترین زمان");
    /// <summary>
    /// The one text with a placeholder, which must stay in both halves. Formatted with 12, the
    /// English reads "12 s"; the Persian also puts the number before the unit.
    /// </summary>
    public static readonly Words seconds = new("{0} s", "{0} ثانیه");
    public static readonly Words bestScore = new("BEST SCORE", "بهترین امتیاز");
    public static readonly Words play = new("PLAY", "بازی");
    public static readonly Words freePlay = new("FREE PLAY", "بازی آزاد");
    public static readonly Words skip = new("SKIP", "رد شو");
    public static readonly Words music = new("MUSIC", "موسیقی");
    public static readonly Words sounds = new("SOUNDS", "صداها");
    /// <summary>
    /// The key name stays in Latin letters inside the Persian line, so this label mixes both
    /// writing directions, as helpBuild does with Space.
    /// </summary>
    public static readonly Words quitHint = new("Press Esc again to quit", "برای خروج دوباره Esc را بزنید");
    public static readonly Words lowBattery = new("LOW BATTERY", "باتری ضعیف");

    /// <summary>
    /// Persian uses the same word for a score and for a rating, so it returns in rateBody and rate
    /// with the other meaning.
    /// </summary>
    public static readonly Words score = new("SCORE", "امتیاز");
    public static readonly Words energy = new("ENERGY", "انرژی");

    /// <summary>
    /// Goes with an offer to recharge and play on, while gameOverBody tells of the same event once
    /// the game is over. The Persian halves share their first sentence, so reword them together.
    /// </summary>
    public static readonly Words outOfEnergy = new("OUT OF ENERGY", "انرژی تمام شد");
    public static readonly Words reviveHint = new("Recharge now and keep building!", "همین حالا شارژ کن و ادامه بده!");
    public static readonly Words revive = new("RECHARGE", "شارژ دوباره");
    public static readonly Words hurry = new("END SOONER", "پایان زودتر");

    public static readonly Words levelComplete = new("LEVEL COMPLETE", "مرحله تمام شد");
    /// <summary>
    /// States the award rule in words: one star for a great build, two for a superb one. If the
    /// awards change, both halves must follow. The small vowel mark in the Persian ties "build" to
    /// "great"; keep it.
    /// </summary>
    public static readonly Words finishHint = new("A great build earns a star, a superb one two.", "ساختِ عالی یک ستاره می‌دهد، فوق‌العاده دو ستاره.");
    public static readonly Words newBest = new("NEW BEST!", "رکورد تازه!");
    public static readonly Words nextLevel = new("NEXT LEVEL", "مرحله بعد");

    public static readonly Words howToPlay = new("HOW TO PLAY", "راهنمای بازی");
    /// <summary>
    /// The help lines describe the rules of play one step at a time: drift, overlap, wait, build,
    /// goal. They are plain text, so a change to the controls or to how energy refills does not
    /// reach them by itself.
    /// </summary>
    public static readonly Words helpDrift = new("Pieces drift through the middle.", "قطعه‌ها از میانه می‌گذرند.");
    public static readonly Words helpOverlap = new("Where they overlap, a glowing piece appears.", "جایی که روی هم بیفتند، قطعه‌ای درخشان پیدا می‌شود.");
    public static readonly Words helpWait = new("Wait for large overlaps: small ones bring little, big ones fill the bar.", "صبر کن تا هم‌پوشانی‌ها بزرگ شوند: کوچک‌ها کم می‌دهند، بزرگ‌ها نوار انرژی را پر می‌کنند.");
    public static readonly Words helpBuild = new("Click anywhere or press Space to build: overlaps score and refill the energy.", "هر جا کلیک کن یا Space را بزن تا بسازی: هم‌پوشانی‌ها امتیاز و انرژی می‌دهند.");
    public static readonly Words helpGoal = new("Keep the energy from running dry until the time is up.", "نگذار انرژی پیش از پایان زمان تمام شود.");
    public static readonly Words gotIt = new("GOT IT, PLAY", "فهمیدم، بازی");

    public static readonly Words battery = new("BATTERY", "باتری");
    /// <summary>
    /// An open phrase in both languages, meant to be followed by a time. It has no placeholder, so
    /// the time has to be shown next to it.
    /// </summary>
    public static readonly Words nextCharge = new("Next charge in", "شارژ بعدی تا");
    public static readonly Words chargeNow = new("CHARGE NOW", "همین حالا شارژ کن");
    public static readonly Words refillQuestion = new("Charge the battery to full?", "باتری را کامل شارژ کنیم؟");
    public static readonly Words charge = new("CHARGE", "شارژ");

    /// <summary>
    /// The dots are a single ellipsis character in both halves, so the font needs that glyph.
    /// </summary>
    public static readonly Words loading = new("Loading…", "در حال بارگذاری…");

    public static readonly Words privacy = new("YOUR PRIVACY", "حریم خصوصی شما");
    /// <summary>
    /// This is a promise to the player about where progress, settings and statistics are kept.
    /// Check it, in both languages, before changing what the game stores or sends.
    /// </summary>
    public static readonly Words privacyBody = new(
        "Tessera keeps your progress and settings on this computer only. Play statistics go to a local file and are never sent anywhere.",
        "تسرا پیشرفت و تنظیمات شما را فقط روی همین رایانه نگه می‌دارد. آمار بازی در پرونده‌ای محلی می‌ماند و به هیچ جا فرستاده نمی‌شود.");
    public static readonly Words accept = new("ACCEPT", "می‌پذیرم");
    public static readonly Words readPolicy = new("READ THE POLICY", "خواندن متن کامل");

    public static readonly Words enjoying = new("ENJOYING TESSERA?", "از تسرا لذت می‌بری؟");
    public static readonly Words rateBody = new("A rating helps a small team a lot.", "امتیاز تو به یک گروه کوچک خیلی کمک می‌کند.");
    public static readonly Words rate = new("RATE", "امتیاز بده");
    public static readonly Words later = new("LATER", "بعداً");

    public static readonly Words quitQuestion = new("QUIT TESSERA?", "از تسرا خارج می‌شوی؟");
    public static readonly Words quit = new("QUIT", "خروج");
    public static readonly Words stay = new("STAY", "می‌مانم");

    public static readonly Words newWorld = new("NEW WORLD", "دنیای تازه");
    public static readonly Words newWorldBody = new("Fresh colours for the next levels.", "رنگ‌های تازه برای مرحله‌های بعد.");
    public static readonly Words gameOver = new("GAME OVER", "پایان بازی");
    public static readonly Words gameOverBody = new("The energy ran dry. Try again!", "انرژی تمام شد. دوباره امتحان کن!");
    public static readonly Words ok = new("OK", "باشه");

    public static readonly Words paused = new("PAUSED", "مکث");
    public static readonly Words pauseHint = new("The game waits for you.", "بازی منتظر توست.");
    public static readonly Words resume = new("RESUME", "ادامه");
    /// <summary>
    /// Kept apart from retry: both languages use different words for the two.
    /// </summary>
    public static readonly Words restart = new("RESTART", "از نو");
    public static readonly Words settings = new("SETTINGS", "تنظیمات");
    public static readonly Words menu = new("MENU", "منو");
    public static readonly Words retry = new("RETRY", "دوباره");

    public static readonly Words musicVolume = new("MUSIC VOLUME", "بلندی موسیقی");
    /// <summary>
    /// The Persian half uses the same word as sounds, so the switch and the volume read as one
    /// subject. Change them together.
    /// </summary>
    public static readonly Words effectsVolume = new("EFFECTS VOLUME", "بلندی صداها");
    public static readonly Words fullScreen = new("FULL SCREEN", "تمام‌صفحه");
    public static readonly Words language = new("LANGUAGE", "زبان");

    // Each language is offered in its own name, so a player who cannot read the other finds theirs.
    public static readonly Words english = new("English", "English");
    public static readonly Words persian = new("فارسی", "فارسی");
    public static readonly Words reducedMotion = new("REDUCED MOTION", "حرکت کمتر");
    public static readonly Words highContrast = new("HIGH-CONTRAST OVERLAPS", "هم‌پوشانی پررنگ");

    public static readonly Words stats = new("STATS", "آمار");
    public static readonly Words lastPlays = new("LAST PLAYS", "بازی‌های اخیر");
    /// <summary>
    /// Stands in the middle of the empty chart, in a box 700 by 120 at size 38, which limits how
    /// long a translation can be.
    /// </summary>
    public static readonly Words noPlays = new("No plays of this level yet.", "هنوز این مرحله را بازی نکرده‌ای.");
    public static readonly Words plays = new("PLAYS", "بازی‌ها");
    /// <summary>
    /// The caption of a count on the stats screen. Its English equals that of finished, but the
    /// Persian differs: an adjective here, a verb there for the legend. Merging the two would lose
    /// that.
    /// </summary>
    public static readonly Words finishes = new("FINISHED", "تمام‌شده");
    public static readonly Words builds = new("BUILDS", "ساخت‌ها");
    public static readonly Words bestBuild = new("BEST BUILD", "بهترین ساخت");
    public static readonly Words finished = new("FINISHED", "تمام شد");
    public static readonly Words failed = new("FAILED", "باخت");
    public static readonly Words time = new("TIME", "زمان");
    public static readonly Words best = new("BEST", "بهترین");
    public static readonly Words watch = new("WATCH BEST", "تماشای بهترین");
    /// <summary>
    /// Shown by ReplayBadge at size 44 in a box 280 wide, so it has to stay a short word.
    /// </summary>
    public static readonly Words replaying = new("REPLAY", "بازپخش");
}
