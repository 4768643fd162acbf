namespace Tessera.Engine.Platform;

/// <summary>Progression analytics: which levels are played, won and lost, and with what score.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service; called once at start-up, before any event.</summary>
    void Initialize();

    /// <summary>Records that a play of <paramref name="name"/> reached <paramref name="status"/>.</summary>
    void ProgressionEvent(ProgressionStatus status, string name);

    /// <summary>Records that a play of <paramref name="name"/> reached <paramref name="status"/> with <paramref name="score"/>.</summary>
    void ProgressionEvent(ProgressionStatus status, string name, int score);
}
