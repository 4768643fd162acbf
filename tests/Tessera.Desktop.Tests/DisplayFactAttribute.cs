namespace Tessera.Desktop.Tests;

/// <summary>A test that opens the real window: skipped where no display or xvfb-run exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DesktopProcess.noDisplayReason is { } reason)
        {
            Skip = reason;
        }
    }
}
