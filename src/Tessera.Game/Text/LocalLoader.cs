using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Picks, when created, the dictionary of the language code stored under <see cref="localKey"/>: the
/// first of <see cref="dictionaries"/>, in list order, whose <see cref="LocalDictionary.local"/>
/// equals it exactly (a missing key reads as the empty string). Nothing in the game stores that
/// key or applies the pick.
/// </summary>
public sealed class LocalLoader : Component
{
    /// <summary>The dictionaries to pick from; set in the scene.</summary>
    public List<LocalDictionary> dictionaries = [];

    /// <summary>The stored-settings key of the language code.</summary>
    public string localKey = "local_key";

    /// <summary>The dictionary picked when the loader was created; null when none matched.</summary>
    public LocalDictionary? dictionary { get; private set; }

    /// <summary>When created: reads the stored code and picks its dictionary.</summary>
    public override void Awake()
    {
        string code = host.Settings.GetString(localKey);
        dictionary = dictionaries.Find(d => d.local == code);
    }
}
