using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tessera.Desktop.Tests;

/// <summary>Puts every test of <see cref="DisplayFactAttribute"/> or <see cref="DisplayTheoryAttribute"/> in the "Display" category.</summary>
public sealed class DisplayCategoryDiscoverer : ITraitDiscoverer
{
    public const string TypeName = "Tessera.Desktop.Tests.DisplayCategoryDiscoverer";

    public const string AssemblyName = "Tessera.Desktop.Tests";

    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute)
    {
        yield return new(TestCategories.Name, TestCategories.Display);
    }
}
