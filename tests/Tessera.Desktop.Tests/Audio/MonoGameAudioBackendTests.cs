using Tessera.Desktop.Audio;
using Tessera.Engine.Audio;

namespace Tessera.Desktop.Tests.Audio;

/// <summary>The desktop mixer on OpenAL Soft's null device (the tests' ALSOFT_DRIVERS=null).</summary>
public sealed class MonoGameAudioBackendTests
{
    /// <summary>
    /// A long piece copied to the device on a worker plays at once after, and one asked to play while
    /// its copy is under way waits for that copy; asking again for a piece already copied has nothing to do.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task APiecePreparedOnAWorker_Plays(bool waitForTheCopy)
    {
        using var backend = AudioBackends.CreateDesktop();
        var piece = AudioClip.Create("piece", new short[22050 * 60], 1, 22050);
        if (backend is not MonoGameAudioBackend)
        {
            // No sound device opened (CI sets OpenAL Soft's null device, which always opens): the
            // silent backend has nothing to copy.
            Assert.True(backend.Prepare(piece).IsCompleted);
            return;
        }

        var copy = backend.Prepare(piece);
        if (waitForTheCopy)
        {
            await copy.WaitAsync(TimeSpan.FromSeconds(30));
        }

        var voice = backend.Play(piece, 0.5f, loop: true);

        Assert.True(voice.IsPlaying);
        Assert.True(copy.IsCompleted);
        Assert.True(backend.Prepare(piece).IsCompleted);
        voice.Stop();
    }
}
