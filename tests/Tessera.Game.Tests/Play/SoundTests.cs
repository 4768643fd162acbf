/*
 * Checks that sounds obey the music and effect switches, that the switches are stored, and that a
 * random clip is chosen at start. Each test drives the controller's toggles or adds audio nodes to
 * the loaded game scene of a PlayScene, then reads volumes, settings or the list of played clips.
 */
using Tessera.Engine.Audio;
using Tessera.Engine.Core;

namespace Tessera.Game.Tests.Play;

public sealed class SoundTests
{
    /// <summary>
    /// The other switch is set the opposite way in each row, so a sound listening to the wrong one
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 0.5f)]
    [InlineData(true, false, true, 0f)]
    [InlineData(false, false, true, 0.5f)]
    [InlineData(false, true, false, 0f)]
    public void Sound_PlaysAtItsVolumeWhileItsSwitchIsOn_AndSilentOtherwise(bool music, bool musicOn, bool effectOn, float heard)
    {
        var play = new PlayScene();
        var node = new Node("jingle", play.game.node.scene!);
        var source = node.AddComponent<AudioSource>();
        var sound = node.AddComponent<Sound>();
        sound.music = music;
        sound.volume = 0.5f;
        play.game.tglMusic!.isOn = musicOn;
        play.game.tglEffect!.isOn = effectOn;

        play.Step();
        Assert.Equal(heard, source.volume);

        // Louder by other means in between: the switch still wins on the next frame.
        source.volume = 1f;
        play.Step();
        Assert.Equal(heard, source.volume);
    }

    [Fact]
    public void TurningTheEffectsOff_IsStoredWithTheMusicLeftOn()
    {
        var play = new PlayScene();

        play.game.tglEffect!.isOn = false;

        // Both keys are checked because one toggle's change must not overwrite the other's stored
        // state.
        Assert.Equal(1, play.host.Settings.GetInt(Sound.musicKey));
        Assert.Equal(0, play.host.Settings.GetInt(Sound.effectKey));
    }

    [Fact]
    public void RandomAudioClip_StartsItsSourceOnEveryClipOverManyStarts()
    {
        var play = new PlayScene();
        var clips = new[] { "rain", "wind", "sea" }.Select(n => AudioClip.Create(n, new short[800], 1, 8000)).ToArray();
        var chosen = new HashSet<string>();

        for (int i = 0; i < 30; i++)
        {
            var node = new Node("ambience", play.game.node.scene!);
            var source = node.AddComponent<AudioSource>();
            // The clips are assigned before the step, as the component picks one when it starts.
            node.AddComponent<RandomAudioClip>().clips = clips;
            play.Step();
            Assert.True(source.isPlaying);
            Assert.Contains(source.clip, clips);
            Assert.Equal(source.clip!.name, play.played[^1]);
            chosen.Add(source.clip.name);
        }

        // With three equally likely clips, 30 starts would miss one with a chance of about 3 ×
        // (2/3)^30, or 0.0016 %.
        Assert.Equal(3, chosen.Count);
    }
}
