namespace Tessera.Game;

public sealed partial class LanguageManager
{
    /// <summary>Where the game's rating page is in one store; a setting of the scene.</summary>
    [Serializable]
    public sealed class Rating
    {
        /// <summary>The store this record is for.</summary>
        public _Rating build;

        /// <summary>The address of the game's rating page in that store.</summary>
        public string url = string.Empty;
    }
}
