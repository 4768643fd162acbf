using Tessera.Engine.Hosting;

namespace Tessera.Engine.Tests.Hosting;

public class CodeWarmerTests
{
    [Fact]
    public async Task Start_CompilesEveryAssemblyGiven_AndFinishes()
    {
        // The engine's own assembly holds generic types, interfaces, delegates and native calls,
        // none of which may stop the warm-up; the test assembly adds the xunit-generated code.
        var warming = CodeWarmer.Start([typeof(EngineHost).Assembly], [typeof(CodeWarmerTests).Assembly]);

        Assert.True(await Task.WhenAny(warming, Task.Delay(TimeSpan.FromMinutes(1))) == warming, "the warm-up did not finish");
        int compiled = await warming;
        Assert.True(compiled > CodeWarmer.Warm(typeof(CodeWarmerTests).Assembly), $"{compiled} methods compiled");
    }

    [Fact]
    public void Warm_CompilesOnlyTheTypesPicked()
    {
        var engine = typeof(EngineHost).Assembly;
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        int declared = typeof(Tessera.Engine.Rendering.Texture).GetMethods(all).Length + typeof(Tessera.Engine.Rendering.Texture).GetConstructors(all).Length;

        Assert.Equal(0, CodeWarmer.Warm(engine, static _ => false));
        Assert.InRange(CodeWarmer.Warm(engine, static t => t == typeof(Tessera.Engine.Rendering.Texture)), 1, declared);
        Assert.True(CodeWarmer.Warm(engine) > declared);
    }
}
