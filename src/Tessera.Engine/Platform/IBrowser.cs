namespace Tessera.Engine.Platform;

/// <summary>Opens a web address (the game's page, the privacy policy) in the player's browser.</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="address"/>; false when it was refused or nothing could open it.</summary>
    bool Open(string address);
}
