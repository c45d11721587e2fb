/*
 * Checks how the pooled audio player shares out channels, ids, mutes and volumes, by running it in
 * a headless world. Nearly every test builds a Rig, which creates and initialises the player, and
 * then passes time by ticking the world in steps of a sixtieth of a second. Channel 0 carries the
 * music and the later channels carry sounds, so tests skip the first one to look at the sounds. A
 * sound's id usually stays known until the player notices in a later frame that the sound is over,
 * so many expectations depend on the exact number of frames run.
 */
using Engine;
using Ostrel.Common;

namespace Ostrel.Common.Tests;

public class AudioPlayerImplTests
{
    // Headless, the null device keeps time: a clip sounds for its length.
    sealed class Rig
    {
        public readonly World World = new();
        public readonly SceneObject Obj = new("Audio");
        public readonly AudioPlayerImpl Player;

        /// <summary>
        /// The order matters: existing sources and the settings made by setUp must be in place
        /// before Init, because Init counts the one and reads the other.
        /// </summary>
        public Rig(Action<AudioPlayerImpl> setUp = null, int existingSources = 0)
        {
            for (int i = 0; i < existingSources; i++) Obj.AddComponent<SoundSource>();
            Player = Obj.AddComponent<AudioPlayerImpl>();
            setUp?.Invoke(Player);
            World.Add(Obj);
            Player.Init();
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) World.Tick(1f / 60f);
        }

        /// <summary>
        /// Counts the components on the object itself, so a test can tell that the player's channel
        /// list and the real sources agree.
        /// </summary>
        public int SourcesOnObject()
        {
            var list = new List<SoundSource>();
            Obj.GetComponents(list);
            return list.Count;
        }
    }

    // Six frames long at 60 frames a second.
    static AudioClip Clip(string name = "beep", float seconds = 0.1f) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_new_player_has_music_at_a_third_looping_and_two_sound_channels()
    {
        var rig = new Rig();
        var channels = rig.Player.Channels;
        Assert.Equal(3, channels.Count);
        Assert.Same(channels[0], rig.Player.MusicSource);
        Assert.Equal((0.3f, true, false), (channels[0].Volume, channels[0].Loop, channels[0].Mute));
        Assert.All(channels.Skip(1), c => Assert.Equal((1f, false), (c.Volume, c.Mute)));
    }

    /// <summary>
    /// The expected count is the largest of the existing sources, the least count and 1. With 1
    /// source and a least count of 3, two are added; with 4 and 3, all four are kept; with 0 and 0,
    /// one is still made.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(4, 3, 4)]
    [InlineData(0, 5, 5)]
    [InlineData(0, 0, 1)]
    public void Init_takes_the_sources_already_there_and_adds_up_to_the_least_count(int existing, int least, int expected)
    {
        var rig = new Rig(p => p.m_PrstSourceCount = least, existing);
        Assert.Equal(expected, rig.Player.Channels.Count);
        Assert.Equal(expected, rig.SourcesOnObject());
    }

    [Fact]
    public void Playing_before_init_is_a_clear_error()
    {
        var world = new World();
        // The player is added without a Rig, so nothing has called Init on it.
        var player = world.Add(new SceneObject("Audio")).AddComponent<AudioPlayerImpl>();
        Assert.Contains("call Init", Assert.Throws<InvalidOperationException>(() => player.PlaySound(Clip(), false)).Message);
        Assert.Contains("call Init", Assert.Throws<InvalidOperationException>(() => player.PlayMusic(Clip())).Message);
    }

    [Fact]
    public void Four_sounds_at_once_grow_the_pool_and_it_shrinks_back_when_they_end()
    {
        var rig = new Rig();
        var clip = Clip();
        // Two sounds fill channels 1 and 2 and the other two each need a new channel, which makes
        // 5 with the music.
        var ids = Enumerable.Range(0, 4).Select(_ => rig.Player.PlaySound(clip, false)).ToArray();
        Assert.Equal(new[] { 1, 2, 3, 4 }, ids);
        Assert.Equal(5, rig.Player.Channels.Count);
        Assert.All(rig.Player.Channels.Skip(1), c => Assert.True(c.IsPlaying));

        // Five frames are about 0.083 s, still inside the 0.1 s clip, so no id may be forgotten
        // yet.
        rig.Frames(5);
        Assert.All(ids, id => Assert.True(rig.Player.IsSoundKnown(id)));
        // The mix spreads copies started together by a few milliseconds: the last ends a frame later.
        rig.Frames(3);
        Assert.All(ids, id => Assert.False(rig.Player.IsSoundKnown(id)));
        Assert.Equal(3, rig.Player.Channels.Count);
        // Shrinking has to remove the added components from the object, not just drop them from
        // the list, and the channels that stay must let go of their clips.
        Assert.Equal(3, rig.SourcesOnObject());
        Assert.All(rig.Player.Channels.Skip(1), c => Assert.Null(c.Clip));
    }

    [Fact]
    public void Ids_only_grow()
    {
        var rig = new Rig();
        int first = rig.Player.PlaySound(Clip(), false);
        // Ten frames outlast the six-frame clip, so the first id is out of use by now and still
        // must not be given again. One-shots draw from the same counter.
        rig.Frames(10);
        Assert.Equal(first + 1, rig.Player.PlaySound(Clip(), false));
        Assert.Equal(first + 2, rig.Player.PlaySoundOneShot(Clip()));
    }

    [Theory]
    // master, music, sound mutes → effective music and sound mutes
    [InlineData(true, false, false, true, true)]
    [InlineData(false, true, false, true, false)]
    [InlineData(false, false, true, false, true)]
    [InlineData(false, false, false, false, false)]
    public void Mutes_combine_the_master_with_each_kind(bool master, bool music, bool sound, bool musicMuted, bool soundMuted)
    {
        // Each kind's effective mute is the master mute or its own. The kinds are set first, so
        // the master has to combine with what is already there, on the getters and on the channels
        // alike.
        var rig = new Rig();
        rig.Player.MusicMute = music;
        rig.Player.SoundMute = sound;
        rig.Player.Mute = master;
        Assert.Equal((musicMuted, soundMuted), (rig.Player.GetMusicMute(), rig.Player.GetSoundMute()));
        Assert.Equal(musicMuted, rig.Player.MusicSource.Mute);
        Assert.All(rig.Player.Channels.Skip(1), c => Assert.Equal(soundMuted, c.Mute));
    }

    [Fact]
    public void A_channel_made_under_the_master_mute_is_silent_until_the_mute_is_lifted()
    {
        var rig = new Rig();
        rig.Player.MusicMute = true;
        rig.Player.Mute = true;
        rig.Player.SoundVolume = 0.5f;
        // The first two looping sounds take channels 1 and 2, so the third forces a new one at
        // index 3. That channel has to pick up the mute and the volume that were set before it
        // existed.
        for (int i = 0; i < 3; i++) rig.Player.PlaySound(Clip(), true);
        var added = rig.Player.Channels[3];
        Assert.Equal((true, 0.5f), (added.Mute, added.Volume));

        rig.Player.Mute = false;
        Assert.False(added.Mute);
        // The music keeps its own mute.
        Assert.True(rig.Player.MusicSource.Mute);
    }

    [Fact]
    public void Stopping_a_looping_sound_forgets_its_id_within_a_frame()
    {
        var rig = new Rig();
        int id = rig.Player.PlaySound(Clip(), true);
        // Thirty frames are five lengths of the clip, so the id is still known because the sound
        // loops.
        rig.Frames(30);
        Assert.True(rig.Player.IsSoundKnown(id));
        rig.Player.StopSound(id);
        // The channel falls silent inside the call, but the id is cleared by the next frame's look
        // at the channels.
        Assert.False(rig.Player.Channels[1].IsPlaying);
        rig.Frames(1);
        Assert.False(rig.Player.IsSoundKnown(id));
        // Stopping an id that is already forgotten, or one never handed out, must do nothing and
        // not throw.
        rig.Player.StopSound(id);
        rig.Player.StopSound(999);
    }

    [Fact]
    public void A_sound_without_a_clip_is_freed_inside_its_play_call()
    {
        var rig = new Rig();
        // With nothing to play, the id that comes back is already unknown, without any frame
        // having run, and the pool has not grown.
        int id = rig.Player.PlaySound(null, false);
        Assert.False(rig.Player.IsSoundKnown(id));
        Assert.Equal(3, rig.Player.Channels.Count);
    }

    [Fact]
    public void A_channel_whose_sound_just_ended_goes_to_the_next_sound_and_the_old_id_cannot_stop_it()
    {
        var rig = new Rig();
        int old = rig.Player.PlaySound(Clip(), false);
        // The clip ends in the frame's sound step, after the watcher has looked.
        while (rig.Player.Channels[1].IsPlaying) rig.Frames(1);
        Assert.True(rig.Player.IsSoundKnown(old));

        // The channel is silent but still listed under the old id. The new sound takes it over,
        // which drops the old id at once and keeps the pool at 3. Its clip lasts a second, so if
        // it fell silent within the two frames below, the stop for the old id would be to blame.
        int next = rig.Player.PlaySound(Clip(seconds: 1f), false);
        Assert.False(rig.Player.IsSoundKnown(old));
        rig.Player.StopSound(old);
        rig.Frames(2);
        Assert.True(rig.Player.IsSoundKnown(next));
        Assert.True(rig.Player.Channels[1].IsPlaying);
        Assert.Equal(3, rig.Player.Channels.Count);
    }

    [Fact]
    public void A_one_shot_leaves_the_channel_clip_and_looping_alone()
    {
        var rig = new Rig();
        var channel = rig.Player.Channels[1];
        var own = Clip("own");
        // Gives the free channel a clip of its own first, so that a one-shot which replaced it
        // would show.
        channel.Clip = own;
        int id = rig.Player.PlaySoundOneShot(Clip("shot"));
        Assert.Same(own, channel.Clip);
        Assert.True(channel.IsPlaying);
        rig.Frames(8);
        Assert.False(rig.Player.IsSoundKnown(id));
    }

    [Fact]
    public void Music_plays_pauses_stops_and_ends_when_looping_is_switched_off()
    {
        var rig = new Rig();
        var track = Clip("track");
        rig.Player.PlayMusic(track);
        // Five times the track's length: the music still plays because it loops.
        rig.Frames(30);
        Assert.True(rig.Player.MusicIsPlaying);
        rig.Player.PauseMusic();
        Assert.False(rig.Player.MusicIsPlaying);
        rig.Player.UnPauseMusic();
        Assert.True(rig.Player.MusicIsPlaying);

        // Switching looping off lets the current pass run out. At most six frames of it are left,
        // so seven are enough.
        rig.Player.MusicLoop = false;
        rig.Frames(7);
        Assert.False(rig.Player.MusicIsPlaying);

        // Looping is on again, so the silence after StopMusic comes from the stop and not from the
        // track's end. Stopping also releases the clip, unlike a pause, after which the music can
        // go on.
        rig.Player.MusicLoop = true;
        rig.Player.PlayMusic(track);
        rig.Player.StopMusic();
        Assert.False(rig.Player.MusicIsPlaying);
        Assert.Null(rig.Player.MusicSource.Clip);
    }

    [Fact]
    public void Volumes_reach_their_channels()
    {
        var rig = new Rig();
        // Two different values, so a volume that reached the wrong kind of channel would be
        // noticed.
        rig.Player.MusicVolume = 0.8f;
        rig.Player.SoundVolume = 0.2f;
        Assert.Equal(0.8f, rig.Player.MusicSource.Volume);
        Assert.All(rig.Player.Channels.Skip(1), c => Assert.Equal(0.2f, c.Volume));
    }
}
