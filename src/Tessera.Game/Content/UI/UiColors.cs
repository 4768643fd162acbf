using Tessera.Engine.Rendering;

namespace Tessera.Game.Content.UI;

/// <summary>The interface's colours: deep ink cards, a cyan accent, green for going on, amber energy, red alarms.</summary>
public static class UiColors
{
    public static readonly Color ink = Color.FromHex("#0E1220E6");
    public static readonly Color card = Color.FromHex("#171C30F5");

    /// <summary>The veil behind the menu that keeps the drifting field back.</summary>
    public static readonly Color backdrop = Color.FromHex("#0B0E18B8");
    public static readonly Color well = Color.FromHex("#1C2238");
    public static readonly Color control = Color.FromHex("#2A3150");
    public static readonly Color accent = Color.FromHex("#4FC3F7");
    public static readonly Color go = Color.FromHex("#43B968");
    public static readonly Color warm = Color.FromHex("#FFB74D");
    public static readonly Color alarm = Color.FromHex("#EF5350");
    public static readonly Color violet = Color.FromHex("#9575CD");
    public static readonly Color text = Color.FromHex("#F4F6FF");
    public static readonly Color muted = Color.FromHex("#9AA3C7");
}
