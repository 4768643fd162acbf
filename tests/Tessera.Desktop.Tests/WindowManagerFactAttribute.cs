using Xunit.Sdk;

namespace Tessera.Desktop.Tests;

/// <summary>A test that drives the real window under a plain window manager: skipped without Xvfb, evilwm and xdotool.</summary>
[TraitDiscoverer(DisplayCategoryDiscoverer.TypeName, DisplayCategoryDiscoverer.AssemblyName)]
public sealed class WindowManagerFactAttribute : FactAttribute, ITraitAttribute
{
    public WindowManagerFactAttribute()
    {
        string? missing = new[] { "/usr/bin/Xvfb", "/usr/bin/evilwm", "/usr/bin/xdotool" }.FirstOrDefault(p => !File.Exists(p));
        if (missing != null)
        {
            Skip = $"{missing} is not installed.";
        }
    }
}
