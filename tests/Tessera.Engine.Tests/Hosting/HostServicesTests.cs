/*
 * Runs an EngineHost by hand, frame by frame, to check that it drives the services plugged into
 * it. Components on a scene's nodes act on the settings or the audio backend, and the tests then
 * look at what came out: the file on disk, or the sounds the backend recorded.
 */
using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Hosting;

public class HostServicesTests
{
    private sealed class Writer : Component
    {
        public override void Update()
        {
            // Waits for the second frame, so the first Step can show that no file exists before a
            // change.
            if (Time.frameCount == 2)
            {
                host.Settings.SetInt("level", 7);
            }
        }
    }

    [Fact]
    public void SettingsChangedInAFrame_AreOnDiskAtTheEndOfThatFrame()
    {
        var dir = Directory.CreateTempSubdirectory("tessera-host-");
        try
        {
            string file = Path.Combine(dir.FullName, "settings.json");
            var host = new EngineHost { Settings = new Settings(file) };
            new Node("w", host.SceneManager.CreateScene("t")).AddComponent<Writer>();

            host.Step(0.01f);
            Assert.False(File.Exists(file));
            host.Step(0.01f);

            // A new Settings on the same path can only get the 7 from the file.
            Assert.Equal(7, new Settings(file).GetInt("level"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AudioSource_PlaysThroughTheHostBackend_AndStopsWhenDisabled()
    {
        var backend = new SilentAudioBackend();
        var host = new EngineHost { Audio = backend };
        var source = new Node("music", host.SceneManager.CreateScene("t")).AddComponent<AudioSource>();
        source.clip = AudioClip.Create("bed", new short[44100], 1, 44100);
        // The clip lasts one second (44100 samples at 44100 Hz), so playing after three needs the
        // loop.
        source.loop = true;
        source.volume = 0.5f;

        source.Play();
        host.StepSeconds(3f);
        Assert.True(source.isPlaying);
        Assert.Equal(new PlayedSound("bed", 0.5f, true), Assert.Single(backend.Played));

        source.enabled = false;
        Assert.False(source.isPlaying);
        host.Step(0.01f);
        Assert.Equal(0, backend.PlayingCount);
    }
}
