using Tessera.Engine.Hosting;

namespace Tessera.Engine.Tests.Hosting;

public class CodeWarmerTests
{
    [Fact]
    public void Start_CompilesEveryAssemblyGiven_AndFinishes()
    {
        // The engine's own assembly holds generic types, interfaces, delegates and native calls,
        // none of which may stop the warm-up; the test assembly adds the xunit-generated code.
        var warming = CodeWarmer.Start([typeof(EngineHost).Assembly], [typeof(CodeWarmerTests).Assembly]);

        Assert.True(warming.Wait(TimeSpan.FromMinutes(1)), "the warm-up did not finish");
        Assert.True(warming.Result > CodeWarmer.Warm(typeof(CodeWarmerTests).Assembly), $"{warming.Result} methods compiled");
    }
}
