/*
 * Boots a whole game in a GameFixture and plays sounds through SoundManager, then checks the
 * outcome in the world's voice count and root objects. The tests cover the clips themselves, the
 * end of a playing copy, the sound setting and an unknown path. They reach the game through static
 * instances, so they share the Statics collection, whose tests xUnit does not run in parallel.
 */
using Engine;

namespace Game.Tests;

[Collection("Statics")]
public class SoundTests
{
    [Fact]
    public void Every_sound_of_the_game_is_a_short_clip_under_its_path()
    {
        using var game = new GameFixture();
        game.Boot();

        foreach (var path in GameSounds.Paths)
        {
            var clip = ResourceManager.LoadAudioClip(path);
            Assert.NotNull(clip);
            // The longest, the outcome's, rings out before the result screen opens.
            Assert.InRange(clip.Length, 0.05f, PeopleCollection.EndDelay);
            // Together the two checks keep the clip audible, with a sample beyond 0.1, and inside
            // full scale, with none beyond 1.
            Assert.Contains(clip.Samples, s => Math.Abs(s) > 0.1f);
            Assert.DoesNotContain(clip.Samples, s => Math.Abs(s) > 1f);
        }
    }

    [Fact]
    public void With_sound_on_each_call_plays_its_own_copy_that_ends_with_the_clip()
    {
        using var game = new GameFixture();
        game.Boot();

        SoundManager.Instance.PlaySound("Sound/BtnClick");
        SoundManager.Instance.PlaySound("Sound/BtnClick");
        Assert.Equal(2, game.World.Audio.VoiceCount);

        // Turns the clip's length into frames at 60 a second and adds two, which covers the
        // fraction the cast drops: 0.1 s gives 8 frames.
        game.Tick((int)(ResourceManager.LoadAudioClip("Sound/BtnClick").Length * 60) + 2);
        Assert.Equal(0, game.World.Audio.VoiceCount);
        Assert.Null(game.World.FindRoot("Sound BtnClick"));
    }

    [Fact]
    public void With_sound_off_no_path_plays_and_switching_it_back_takes_effect_at_the_next_sound()
    {
        using var game = new GameFixture();
        game.Boot();
        var user = DataManager.Instance.userData;

        user.SaveIsSound(false);
        foreach (var path in GameSounds.Paths) SoundManager.Instance.PlaySound(path);
        Assert.Equal(0, game.World.Audio.VoiceCount);

        user.SaveIsSound(true);
        SoundManager.Instance.PlaySound("Sound/Victory");
        Assert.Equal(1, game.World.Audio.VoiceCount);
    }

    [Fact]
    public void A_path_without_a_clip_plays_nothing_and_leaves_nothing_behind()
    {
        using var game = new GameFixture();
        game.Boot();
        // Counted after the boot, so that an object left over from the failed sound would show as
        // a difference.
        int roots = game.World.Roots.Count;

        SoundManager.Instance.PlaySound("Sound/NoSuchSound");

        Assert.Equal(0, game.World.Audio.VoiceCount);
        Assert.Equal(roots, game.World.Roots.Count);
    }
}
