using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessera.Desktop.Tests;

/// <summary>The panel lists that an input script's print-panels steps wrote into the game's output, by frame.</summary>
internal static partial class PanelLists
{
    /// <summary>Each frame's open panels, by title, in list order.</summary>
    public static SortedDictionary<int, string[]> Parse(string output)
    {
        var panels = new SortedDictionary<int, string[]>();
        foreach (Match line in PanelLine().Matches(output))
        {
            panels[int.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture)] = line.Groups[2].Value.Split(',', StringSplitOptions.RemoveEmptyEntries);
        }

        return panels;
    }

    [GeneratedRegex(@"^panels: (\d+) ?(.*?)\r?$", RegexOptions.Multiline)]
    private static partial Regex PanelLine();
}
