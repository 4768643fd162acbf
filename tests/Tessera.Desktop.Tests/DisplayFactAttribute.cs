using Xunit.Sdk;

namespace Tessera.Desktop.Tests;

/// <summary>A test that opens the real window: skipped where no display or xvfb-run exists.</summary>
[TraitDiscoverer(DisplayCategoryDiscoverer.TypeName, DisplayCategoryDiscoverer.AssemblyName)]
public sealed class DisplayFactAttribute : FactAttribute, ITraitAttribute
{
    public DisplayFactAttribute()
    {
        if (DesktopProcess.noDisplayReason is { } reason)
        {
            Skip = reason;
        }
    }
}
