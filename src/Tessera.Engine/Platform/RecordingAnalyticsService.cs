namespace Tessera.Engine.Platform;

/// <summary>Analytics kept in a list, so game tests can check what a play reported and in which order.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    private readonly List<AnalyticsEvent> events = [];

    /// <summary>True once <see cref="Initialize"/> has been called.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Every event so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    /// <inheritdoc />
    public void Initialize() => IsInitialized = true;

    /// <inheritdoc />
    public void ProgressionEvent(ProgressionStatus status, string name) => events.Add(new AnalyticsEvent(status, name, null));

    /// <inheritdoc />
    public void ProgressionEvent(ProgressionStatus status, string name, int score) =>
        events.Add(new AnalyticsEvent(status, name, score));
}
