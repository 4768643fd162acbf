namespace Tessera.Tests;

/// <summary>
/// The categories a fast run leaves out: <c>dotnet test --filter "Category!=Display&amp;Category!=Slow"</c>.
/// Tests that open the real window carry "Display" (through their fact attributes); tests that play
/// minutes of game time carry "Slow" (<c>[Trait(TestCategories.Name, TestCategories.Slow)]</c>).
/// </summary>
public static class TestCategories
{
    public const string Name = "Category";

    public const string Display = "Display";

    public const string Slow = "Slow";
}
