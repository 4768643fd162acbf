namespace Tessera.Engine.Platform;

/// <summary>Analytics that go nowhere, for runs that report nothing.</summary>
public sealed class NullAnalyticsService : IAnalyticsService
{
    /// <inheritdoc />
    public void Initialize()
    {
    }

    /// <inheritdoc />
    public void ProgressionEvent(ProgressionStatus status, string name)
    {
    }

    /// <inheritdoc />
    public void ProgressionEvent(ProgressionStatus status, string name, int score)
    {
    }
}
