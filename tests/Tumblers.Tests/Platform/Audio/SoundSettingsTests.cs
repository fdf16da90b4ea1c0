/*
 * Checks the game's own sound settings rather than groups made up for a test. Two tests send
 * requests by name to a started TestGame and look at the playback log or the music source, while
 * the last one inspects the settings object without starting a game.
 */
using Tumblers.Content;
using Tumblers.Platform.Audio;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Audio;

public sealed class SoundSettingsTests
{
    [Theory]
    [InlineData("tap")]
    [InlineData("btn_close")]
    [InlineData("purchase")]
    [InlineData("award")]
    [InlineData("jump")]
    [InlineData("step")]
    [InlineData("voice")]
    [InlineData("bodyFall")]
    [InlineData("ball_hit")]
    [InlineData("goal_sound")]
    [InlineData("cannon_shot")]
    [InlineData("start_game")]
    [InlineData("win_salute")]
    [InlineData("win")]
    [InlineData("loose")]
    public void Every_sound_the_game_asks_for_plays_in_the_real_game(string name)
    {
        var game = TestGame.Started();
        game.Engine.Audio.ClearPlaybackLog();

        game.Resolve<EventManager>().Send(new Game_PlaySound(name));

        // Comparing the whole log also rules out a second sound. No frame runs between the request
        // and this line, so the entry's time equals the current audio time.
        Assert.Equal([new AudioLogEntry(AudioLogKind.Started, "Sound " + name, name, game.Engine.Audio.Time)], game.Engine.Audio.PlaybackLog);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("gameplay")]
    [InlineData("before_fight")]
    public void Every_music_track_plays_looping_on_the_music_source(string name)
    {
        var game = TestGame.Started();

        game.Resolve<EventManager>().Send(new Game_PlayMusic(name));
        // A track shorter than forty seconds would have ended by now if it did not loop.
        game.Host.RunSeconds(40f);

        var music = game.Resolve<SoundsManager>().MusicSource!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal(name, music.Clip!.Name);
        Assert.Equal(SoundSettings.Create().MusicDefaultVolume, music.Volume);
    }

    [Fact]
    public void Every_group_has_a_clip_and_room_for_one_sound_at_least()
    {
        var settings = SoundSettings.Create();

        Assert.All(settings.Sounds.Concat(settings.Musics), group =>
        {
            Assert.NotEmpty(group.AudioClips);
            Assert.True(group.MaxConcurrent >= 1, group.Name);
        });
        // Equal counts before and after Distinct mean that no two sound groups share a name, which
        // matters because requests find a group by name.
        Assert.Equal(settings.Sounds.Count, settings.Sounds.Select(group => group.Name).Distinct().Count());
    }
}
