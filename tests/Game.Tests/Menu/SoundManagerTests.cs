/*
 * Boots the game and checks that the first SoundManager outlives a scene bringing another, with
 * its music unbroken, and that one-shot clips play over the music and stop without stopping it.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Tests.Menu;

public class SoundManagerTests
{
    [Fact]
    public void A_second_sound_manager_destroys_itself_and_the_music_plays_on()
    {
        using var game = new Harness().Load("Boot");
        var sound = SoundManager.instance!;
        sound.ChangeBGMusic(sound.menuClip);
        game.Runtime.Scenes.Load("SecondSound");
        // The step lets the second manager's removal take effect before the managers are counted.
        game.Step();
        Assert.Same(sound, SoundManager.instance);
        Assert.Single(Find.All<SoundManager>());
        Assert.True(sound.bgAudioSource!.isPlaying);
        Assert.Contains("menuMusic", game.Audio.Playing());
    }

    [Fact]
    public void Changing_the_music_always_leaves_it_at_half_volume_and_one_shots_overlap()
    {
        using var game = new Harness().Load("Boot");
        var sound = SoundManager.instance!;
        // Full volume is set first, so the 0.5 below has to come from the change of music.
        sound.SetMusicFx(1f);
        sound.ChangeBGMusic(sound.CareerModeMusic);
        Assert.Equal(0.5f, sound.bgAudioSource!.volume);
        Assert.True(sound.bgAudioSource.loop);

        sound.PlayOneShotClip(sound.buttonClickClip);
        sound.PlayOneShotClip(sound.Coin_Collecting);
        Assert.Contains("buttonClick", game.Audio.Playing());
        Assert.Contains("coinCollecting", game.Audio.Playing());
        sound.StopOneShotClip();
        Assert.DoesNotContain("coinCollecting", game.Audio.Playing());
        Assert.Contains("gameplayMusic", game.Audio.Playing());
    }
}
