namespace Tessera.Desktop.Tests;

/// <summary>A table of tests that open the real window: skipped where no display or xvfb-run exists.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DesktopProcess.noDisplayReason is { } reason)
        {
            Skip = reason;
        }
    }
}
