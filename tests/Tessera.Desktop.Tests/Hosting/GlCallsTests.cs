/*
 * Checks how a renderer's name is sorted into software or hardware drawing.
 */
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests.Hosting;

public sealed class GlCallsTests
{
    /// <summary>
    /// The AMD name contains LLVM just as llvmpipe's does, so that word alone must not decide; an
    /// empty or null name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0-13-amd64)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsSoftware_TellsRenderersThatDrawOnTheProcessor(string? renderer, bool software) =>
        Assert.Equal(software, GlCalls.IsSoftware(renderer));
}
