namespace Tessera.Game;

/// <summary>Asks the player to rate the game; the scene's controls open it.</summary>
public class RatePanel : AnimatedPanel
{
    /// <summary>The address of the game's store page; set in the scene.</summary>
    public string rateUrl = string.Empty;

    /// <summary>The rate control: opens <see cref="rateUrl"/> in the browser.</summary>
    public void Rate() => host.Platform.browser.Open(rateUrl);
}
