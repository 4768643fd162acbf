namespace Tessera.Game;

public sealed partial class LocalDictionary
{
    /// <summary>One translated string.</summary>
    [Serializable]
    public sealed class Field
    {
        /// <summary>What the string is looked up by.</summary>
        public string key = string.Empty;

        /// <summary>The translated string.</summary>
        public string value = string.Empty;
    }
}
