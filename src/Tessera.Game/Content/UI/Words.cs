namespace Tessera.Game.Content.UI;

/// <summary>One text of the interface in both of the game's languages.</summary>
/// <param name="en">The English text.</param>
/// <param name="fa">The Persian text.</param>
public readonly record struct Words(string en, string fa)
{
    /// <summary>The text in the language whose code is <paramref name="code"/> ("fa" Persian, anything else English).</summary>
    public string In(string code) => code == LanguageManager.PersianCode ? fa : en;
}
