using Xunit.Sdk;

namespace Tessera.Desktop.Tests;

/// <summary>A table of tests that drive the real window under a plain window manager: skipped without Xvfb, evilwm and xdotool.</summary>
[TraitDiscoverer(DisplayCategoryDiscoverer.TypeName, DisplayCategoryDiscoverer.AssemblyName)]
public sealed class WindowManagerTheoryAttribute : TheoryAttribute, ITraitAttribute
{
    public WindowManagerTheoryAttribute()
    {
        Skip = WhyNot();
    }

    /// <summary>Why a window-manager test cannot run here (the tool missing), or null when it can.</summary>
    internal static string? WhyNot()
    {
        string? missing = new[] { "/usr/bin/Xvfb", "/usr/bin/evilwm", "/usr/bin/xdotool" }.FirstOrDefault(p => !File.Exists(p));
        return missing == null ? null : $"{missing} is not installed.";
    }
}
