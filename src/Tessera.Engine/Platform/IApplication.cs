namespace Tessera.Engine.Platform;

/// <summary>The running application, as far as the game may steer it.</summary>
public interface IApplication
{
    /// <summary>Asks the application to end after the current frame.</summary>
    void Quit();
}
