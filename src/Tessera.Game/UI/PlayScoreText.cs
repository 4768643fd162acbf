using System.Globalization;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>Shows the score of the current (or last) play in the text beside it, rewriting it only when it changes.</summary>
public sealed class PlayScoreText : Component
{
    private TextHelper? text;
    private int shown = -1;

    public override void Start() => text = GetComponent<TextHelper>();

    public override void Update()
    {
        if (GameManager.instance is { } game && text != null && game.currentScore != shown)
        {
            shown = game.currentScore;
            text.text = shown.ToString(CultureInfo.InvariantCulture);
        }
    }
}
