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
}
