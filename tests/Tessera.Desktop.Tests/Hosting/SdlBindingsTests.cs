using System.Reflection;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests.Hosting;

public sealed class SdlBindingsTests
{
    [Fact]
    public void Types_AreMonoGamesBindingClass_AndTheClassesNestedInIt_WithTheirFunctionsInStaticFields()
    {
        // A MonoGame that renames or moves its bindings would leave the start-up's warm-up with
        // nothing to do, silently; this says so instead.
        var types = SdlBindings.Types();
        Assert.Equal(SdlBindings.BindingTypeName, types[0].Name);
        Assert.Contains(types, t => t.DeclaringType == types[0]);
        var delegates = types.SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Count(f => typeof(Delegate).IsAssignableFrom(f.FieldType));
        Assert.True(delegates > 50, $"only {delegates} function delegates in the bindings");
    }
}
