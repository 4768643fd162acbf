namespace Tessera.Engine.Platform;

/// <summary>
/// An application whose <see cref="Quit"/> only raises a flag and an event; the host decides what
/// quitting means (closing the window, ending a headless run, a test checking the game asked to).
/// </summary>
public sealed class SignalApplication : IApplication
{
    /// <summary>Raised on every call of <see cref="Quit"/>.</summary>
    public event Action? QuitRequested;

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <inheritdoc />
    public void Quit()
    {
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }
}
