namespace Tessera.Game;

public sealed partial class LanguageManager
{
    /// <summary>The languages the game's texts come in.</summary>
    public enum _Language
    {
        /// <summary>English texts, code "en".</summary>
        English = 0,

        /// <summary>Persian texts, code "fa".</summary>
        Persian = 1,
    }
}
