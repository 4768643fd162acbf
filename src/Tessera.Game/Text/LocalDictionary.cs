namespace Tessera.Game;

/// <summary>
/// Translated strings for one language, as authored data: the language's code, the font its texts
/// use and the key/value pairs. The game's texts are authored per language as scene variants (see
/// <see cref="LanguageItem"/>), so nothing applies a dictionary; <see cref="LocalLoader"/> only picks one.
/// </summary>
[Serializable]
public sealed partial class LocalDictionary
{
    /// <summary>The language code this dictionary serves.</summary>
    public string local = LanguageManager.EnglishCode;

    /// <summary>The font file (under assets/fonts) for this language's texts.</summary>
    public string font = string.Empty;

    /// <summary>The translated strings.</summary>
    public List<Field> keys = [];
}
