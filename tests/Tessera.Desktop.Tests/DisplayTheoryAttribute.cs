using Xunit.Sdk;

namespace Tessera.Desktop.Tests;

/// <summary>A table of tests that open the real window: skipped where no display or xvfb-run exists.</summary>
[TraitDiscoverer(DisplayCategoryDiscoverer.TypeName, DisplayCategoryDiscoverer.AssemblyName)]
public sealed class DisplayTheoryAttribute : TheoryAttribute, ITraitAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DesktopProcess.noDisplayReason is { } reason)
        {
            Skip = reason;
        }
    }
}
