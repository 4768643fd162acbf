using System.Globalization;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Behind the hidden <c>--settings-churn</c> option: changes the settings every frame so that they
/// are written every frame, for the test that kills the game at random moments and then checks the
/// file. Each write is one consistent snapshot: the count n, n / 2 as a float, a text naming n and a
/// padding of n mod 4096 characters (so the file's length changes from write to write).
/// </summary>
public sealed class SettingsChurn
{
    /// <summary>The option that turns it on.</summary>
    public const string Option = "--settings-churn";

    /// <summary>The key of the count.</summary>
    public const string CountKey = "churn.count";

    /// <summary>The key of the count halved, a float.</summary>
    public const string HalfKey = "churn.half";

    /// <summary>The key of the text naming the count.</summary>
    public const string TextKey = "churn.text";

    /// <summary>The key of the padding.</summary>
    public const string PadKey = "churn.pad";

    private readonly Settings settings;

    /// <summary>Churns <paramref name="settings"/>, going on from the count they hold.</summary>
    public SettingsChurn(Settings settings)
    {
        this.settings = settings;
    }

    /// <summary>The text stored with count <paramref name="n"/>.</summary>
    public static string Text(int n) => "write " + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The padding stored with count <paramref name="n"/>.</summary>
    public static string Pad(int n) => new('x', n % 4096);

    /// <summary>Moves every churn key on to the next count; the host writes them at the end of the frame.</summary>
    public void Step()
    {
        int n = settings.GetInt(CountKey) + 1;
        settings.SetInt(CountKey, n);
        settings.SetFloat(HalfKey, n / 2f);
        settings.SetString(TextKey, Text(n));
        settings.SetString(PadKey, Pad(n));
    }
}
