namespace Tessera.Engine.Platform;

/// <summary>
/// The platform services the game calls, one of each. The host fills in what the platform offers;
/// what it leaves alone stays the do-nothing service, so the game never checks for null.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>Local notifications.</summary>
    public INotificationService notifications { get; set; } = new NullNotificationService();

    /// <summary>Progression analytics.</summary>
    public IAnalyticsService analytics { get; set; } = new NullAnalyticsService();

    /// <summary>The player's web browser.</summary>
    public IBrowser browser { get; set; } = new NullBrowser();

    /// <summary>The running application.</summary>
    public IApplication application { get; set; } = new SignalApplication();
}
