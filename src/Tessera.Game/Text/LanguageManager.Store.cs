namespace Tessera.Game;

public sealed partial class LanguageManager
{
    /// <summary>The app stores a build can be made for.</summary>
    public enum _Rating
    {
        /// <summary>No store.</summary>
        None = 0,

        /// <summary>Cafe Bazaar.</summary>
        Bazaar = 1,

        /// <summary>Google Play.</summary>
        GooglePlay = 2,

        /// <summary>Apple's App Store.</summary>
        AppStore = 3,
    }
}
