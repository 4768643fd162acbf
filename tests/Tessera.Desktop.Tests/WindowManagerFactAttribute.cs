using Xunit.Sdk;

namespace Tessera.Desktop.Tests;

/// <summary>A test that drives the real window under a plain window manager: skipped without Xvfb, evilwm and xdotool.</summary>
[TraitDiscoverer(DisplayCategoryDiscoverer.TypeName, DisplayCategoryDiscoverer.AssemblyName)]
public sealed class WindowManagerFactAttribute : FactAttribute, ITraitAttribute
{
    public WindowManagerFactAttribute()
    {
        Skip = WindowManagerTheoryAttribute.WhyNot();
    }
}
