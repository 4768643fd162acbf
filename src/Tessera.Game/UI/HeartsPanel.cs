using System.Globalization;

namespace Tessera.Game;

/// <summary>
/// The hearts panel, opened from the menu while the hearts are not full: it shows the time until the
/// next heart comes back ("mm:ss", empty once the hearts are full) and offers to fill them at once.
/// The menu finds it by its title, "Hearts".
/// </summary>
public class HeartsPanel : AnimatedPanel
{
    /// <summary>The title the menu asks for.</summary>
    public const string heartsTitle = "Hearts";

    /// <summary>The time until the next heart.</summary>
    public TextHelper? txtLeftTime;

    private GameManager? game;

    /// <summary>A hearts panel is titled "Hearts" unless the scene says otherwise.</summary>
    public HeartsPanel() => title = heartsTitle;

    /// <summary>Before the first frame: takes the controller.</summary>
    public override void Start() => game = GameManager.instance;

    /// <summary>Each frame: refreshes the time text.</summary>
    public override void Update() => Setup();

    /// <summary>
    /// Writes the time until the next heart as minutes and seconds, two digits each ("01:30"; hours
    /// are not shown), or nothing when the hearts are full. The hearts are not stored.
    /// </summary>
    public void Setup()
    {
        if (game == null || txtLeftTime == null)
        {
            return;
        }

        game.GetHearts(out long left, false);
        txtLeftTime.text = left > 0 ? new TimeSpan(left).ToString(@"mm\:ss", CultureInfo.InvariantCulture) : string.Empty;
    }

    /// <summary>The fill control: fills the hearts to the maximum, which also closes this panel.</summary>
    public void Fill() => (game ?? GameManager.instance)?.TryFillHearts(-1);
}
