/*
 * Exercises the sound manager through a SoundGame, which runs the game with small silent groups
 * built for the test at hand. Requests go in as messages or as direct PlaySound calls, and results
 * are read from the playback log, the pools kept per clip and the emitters handed back. The first
 * tests cover pooling, interruption, parenting, scene changes and level starts, the middle ones
 * the sound switch, unknown names and volumes, and the last ones the single music source with its
 * fade and its own switch. Time passes only when the host is stepped, so clip lengths and run
 * times are chosen to fall clearly before or after an end.
 */
using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Audio;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Startup;
using Tumblers.Utils;

namespace Tumblers.Tests.Platform.Audio;

public sealed class SoundsManagerTests
{
    /// <summary>
    /// The test supplies its sound groups and gets the same two four-second tracks, "menu" and
    /// "gameplay", on a looping template at full volume. A test may still change the returned
    /// object before passing it to Started.
    /// </summary>
    private static SoundsManager.Settings SettingsWith(params SoundsManager.SoundsList[] sounds) => new()
    {
        SoundsTemplate = SoundGame.Template("Sound"),
        MusicTemplate = SoundGame.Template("music", loop: true),
        MusicDefaultVolume = 1f,
        Musics = [SoundGame.Group("menu", seconds: 4f), SoundGame.Group("gameplay", seconds: 4f)],
        Sounds = [.. sounds],
    };

    [Fact]
    public void Each_request_plays_a_random_variant_and_a_clip_never_uses_more_than_its_pooled_sources()
    {
        // The fixed seed makes the thirty random picks repeatable, so the check that all three
        // variants turn up cannot fail by chance.
        var game = SoundGame.Started(SettingsWith(SoundGame.Group("step", maxConcurrent: 2, variants: 3)), seed: 7);

        for (var i = 0; i < 30; i++)
        {
            game.Send(new Game_PlaySound("step"));
        }

        // No frame passes between the requests, so the sources stay busy. All thirty still start
        // because Group makes interruptable groups by default, and a busy source is cut off and
        // used again.
        Assert.Equal(30, game.Log.Count(entry => entry.Kind == AudioLogKind.Started));
        Assert.Equal(["step1", "step2", "step3"], game.Log.Select(entry => entry.Clip).Distinct().Order());
        foreach (var clip in new[] { "step1", "step2", "step3" })
        {
            // The limit of two holds per clip and not per group, so three variants make three
            // pools of two.
            Assert.Equal(2, game.Sounds.Pools[clip].Sources.Count);
        }

        // Three clips with two sources each give six emitters in the whole engine, which shows
        // that none were created outside the pools.
        Assert.Equal(6, game.Engine.Audio.Sources.Count(source => source.Name.StartsWith("Sound step", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rows show the three outcomes of the third request: it takes over a busy source (3
    /// starts, 2 sources), it is dropped (2 starts, 2 sources), or top priority gives it a source
    /// of its own (3 starts, 3 sources).
    /// </summary>
    [Theory]
    [InlineData(true, false, 3, 2)]
    [InlineData(false, false, 2, 2)]
    [InlineData(false, true, 3, 3)]
    public void A_third_request_on_two_busy_sources_interrupts_only_an_interruptable_group_unless_it_has_top_priority(
        bool interruptable, bool maxPriority, int starts, int sources)
    {
        var game = SoundGame.Started(SettingsWith(SoundGame.Group("voice", maxConcurrent: 2, interruptable: interruptable)));

        game.Send(new Game_PlaySound("voice"));
        game.Send(new Game_PlaySound("voice"));
        game.Send(new Game_PlaySound("voice") { MaxPriority = maxPriority });

        Assert.Equal(starts, game.CountOf(AudioLogKind.Started, "voice"));
        Assert.Equal(sources, game.Engine.Audio.Sources.Count(source => source.Name == "Sound voice"));
        // The pool holds two in all three rows, so the third source of the top priority row lives
        // outside it.
        Assert.Equal(2, game.Sounds.Pools["voice"].Sources.Count);
    }

    [Fact]
    public void A_finished_pooled_source_is_released_for_reuse_and_an_extra_top_priority_source_goes_away()
    {
        // Room for one sound and no interruption: the first call fills the pool, so the second
        // gets a source only through its top priority.
        var game = SoundGame.Started(SettingsWith(SoundGame.Group("voice", interruptable: false, seconds: 0.5f)));
        var pooled = game.Sounds.PlaySound("voice")!;
        var extra = game.Sounds.PlaySound("voice", maxPriority: true)!;

        // Both half-second clips end within these 0.6 seconds.
        game.Host.RunSeconds(0.6f);

        Assert.False(pooled.IsPlaying);
        // Released means disabled but not destroyed, which lets the next request get the very same
        // emitter back. The extra one has no pool to return to and is destroyed.
        Assert.False(pooled.Enabled);
        Assert.False(pooled.IsDestroyed);
        Assert.True(extra.IsDestroyed);
        Assert.Same(pooled, game.Sounds.PlaySound("voice"));
    }

    [Fact]
    public void A_source_handed_out_again_plays_its_new_clip_to_the_end()
    {
        var game = SoundGame.Started(SettingsWith(SoundGame.Group("jump", seconds: 1f)));
        var first = game.Sounds.PlaySound("jump")!;
        // The one-second clip is cut off at 0.6 s and restarted on the same source. At 1.2 s the
        // first run would already be over, but the second is only 0.6 s in; at 1.7 s it is 1.1 s
        // in and has ended. An end time left over from the first run would fail the middle check.
        game.Host.RunSeconds(0.6f);
        var second = game.Sounds.PlaySound("jump")!;

        game.Host.RunSeconds(0.6f);
        Assert.Same(first, second);
        Assert.True(second.IsPlaying);

        game.Host.RunSeconds(0.5f);
        Assert.False(second.IsPlaying);
    }

    [Fact]
    public void A_sound_with_a_parent_follows_it_and_is_positional_and_one_without_is_flat()
    {
        var game = SoundGame.Started(SettingsWith(SoundGame.Group("bodyFall", maxConcurrent: 2)));
        var character = new GameObject("Character", game.Engine.Scenes.GetSceneByName(TumblersGame.MainScene)!);
        character.Transform.Position = new Vector3(5f, 0f, -3f);

        game.Send(new Game_PlaySound("bodyFall", character));
        var positional = game.Sounds.Pools["bodyFall"].Sources[0];
        // Moving the character after the sound has started shows that the position is followed
        // from frame to frame, not taken once at the start.
        character.Transform.Position = new Vector3(-2f, 1f, 4f);
        game.Host.Step();

        Assert.Same(character.Transform, positional.Transform.Parent);
        Assert.Equal(1f, positional.Source!.SpatialBlend);
        Assert.Equal(new Vector3(-2f, 1f, 4f), positional.Source.Position);

        game.Send(new Game_PlaySound("bodyFall"));
        // The first sound is still playing and the group has room for two, so the flat one is
        // found in the second slot.
        var flat = game.Sounds.Pools["bodyFall"].Sources[1];
        Assert.Null(flat.Transform.Parent);
        Assert.Equal(0f, flat.Source!.SpatialBlend);
    }

    [Fact]
    public void A_flat_sound_kept_through_scene_loads_survives_its_scene_and_an_ordinary_one_goes_with_it()
    {
        var game = SoundGame.Started(SettingsWith(SoundGame.Group("win", seconds: 3f), SoundGame.Group("loose", seconds: 3f)));
        // LoadLevel also makes the level the active scene, which ties the ordinary sound to it.
        // The three-second clips are still running when the scene goes, so neither ends on its
        // own.
        game.LoadLevel();
        var kept = game.Sounds.PlaySound("win", dontDestroyOnLoad: true)!;
        var ordinary = game.Sounds.PlaySound("loose")!;

        game.UnloadLevel();

        Assert.True(kept.IsPlaying);
        Assert.True(ordinary.IsDestroyed);
        Assert.Equal(1, game.CountOf(AudioLogKind.Stopped, "loose"));
        Assert.DoesNotContain(game.Sounds.Pools["loose"].Sources, emitter => emitter.IsAlive);
        // The pool may still list the destroyed emitter after the unload, so a new request has to
        // get past it and return a live source.
        Assert.NotNull(game.Sounds.PlaySound("loose"));
    }

    [Fact]
    public void A_level_start_rebuilds_empty_pools_and_clears_away_the_idle_sources()
    {
        var game = SoundGame.Started(SettingsWith(SoundGame.Group("tap", maxConcurrent: 2, seconds: 0.1f)));
        var idle = game.Sounds.PlaySound("tap")!;
        // The 0.1 s clip is over after 0.2 s, so the source is idle when the level start arrives.
        game.Host.RunSeconds(0.2f);

        game.Send(new StartLevel());
        game.Host.Step();

        Assert.True(idle.IsDestroyed);
        Assert.Empty(game.Sounds.Pools["tap"].Sources);
        // An empty pool has no current source, which its Index shows as -1.
        Assert.Equal(-1, game.Sounds.Pools["tap"].Index);
    }

    /// <summary>
    /// The name travels as an object, so the number 42 is reported by its text just like an unknown
    /// string. With sounds off the expected error is null, meaning that nothing is logged.
    /// </summary>
    [Theory]
    [InlineData(true, "nope", "Cant find sound nope")]
    [InlineData(true, 42, "Cant find sound 42")]
    [InlineData(false, "nope", null)]
    public void An_unknown_name_is_reported_only_while_sounds_are_on(bool soundOn, object name, string? error)
    {
        var game = SoundGame.Started(SettingsWith(SoundGame.Group("tap")));
        game.Settings.IsSoundOn = soundOn;
        using var capture = Log.Capture();

        game.Send(new Game_PlaySound(name));

        Assert.Equal(error is null ? [] : [error], capture.Messages(LogLevel.Error));
        Assert.Empty(game.Log);
    }

    [Fact]
    public void Nothing_plays_while_sounds_are_off_and_the_switch_is_read_at_every_request()
    {
        var game = SoundGame.Started(SettingsWith(SoundGame.Group("tap")));

        game.Settings.IsSoundOn = false;
        game.Send(new Game_PlaySound("tap"));
        Assert.Empty(game.Log);

        // The setting changes on the running game with no restart or frame in between, so a value
        // remembered from the first request would keep the second one silent.
        game.Settings.IsSoundOn = true;
        game.Send(new Game_PlaySound("tap"));
        Assert.Equal(1, game.CountOf(AudioLogKind.Started, "tap"));
    }

    [Fact]
    public void A_clip_given_as_it_is_plays_even_when_no_group_holds_it()
    {
        var game = SoundGame.Started(SettingsWith(SoundGame.Group("tap")));

        // The request carries the clip itself instead of a name, so there is no group to look up.
        game.Send(new Game_PlaySound(SoundGame.Clip("whistle", 0.5f)));

        Assert.Equal(1, game.CountOf(AudioLogKind.Started, "whistle"));
    }

    /// <summary>
    /// The volume arrives boxed, so its type varies: null gives 1, while the float 0.25 and the
    /// double 0.5 are both converted. Zero, the int -1 and a text that is no number give no source
    /// at all, which the null in the second column stands for.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5, 0.5f)]
    [InlineData(0f, null)]
    [InlineData(-1, null)]
    [InlineData("loud", null)]
    public void A_boxed_volume_of_nothing_means_full_and_one_of_zero_or_less_plays_nothing(object? volume, float? played)
    {
        var game = SoundGame.Started(SettingsWith(SoundGame.Group("award")));

        var source = game.Sounds.DoGame_PlaySoundVolume("award", null, false, false, volume);

        Assert.Equal(played, source?.Volume);
    }

    [Fact]
    public void Asking_twice_for_the_same_music_starts_it_once_and_after_a_stop_it_starts_again()
    {
        var game = SoundGame.Started(SettingsWith());

        game.Send(new Game_PlayMusic("gameplay"));
        // The repeated request must leave the running track alone, so the log still holds one
        // start.
        game.Send(new Game_PlayMusic("gameplay"));
        Assert.Equal(1, game.CountOf(AudioLogKind.Started, "gameplay"));
        Assert.True(game.Sounds.MusicSource!.IsPlaying);

        game.Send(new Game_StopMusic());
        Assert.False(game.Sounds.MusicSource.IsPlaying);
        // The stop ends that protection: the same name now counts as a new request and brings the
        // starts to two.
        game.Send(new Game_PlayMusic("gameplay"));

        Assert.Equal(2, game.CountOf(AudioLogKind.Started, "gameplay"));
        Assert.Equal("music", game.Log[^1].Source);
    }

    [Fact]
    public void A_half_second_fade_lowers_the_music_for_half_a_second_then_stops_it_and_restores_its_volume()
    {
        var game = SoundGame.Started(SettingsWith());
        game.Send(new Game_PlayMusic("gameplay"));
        var music = game.Sounds.MusicSource!;

        game.Send(new Game_FadeMusic(0.5f));
        game.Host.RunSeconds(0.4f);
        Assert.True(music.IsPlaying);
        // A steady fade from 1 over 0.5 s stands at 0.2 after 0.4 s; the range leaves room on both
        // sides for frame steps.
        Assert.InRange(music.Volume, 0.05f, 0.35f);

        game.Host.RunSeconds(0.15f);
        Assert.False(music.IsPlaying);
        Assert.False(music.Enabled);
        // The volume is back at 1 although the source is stopped, so the next track does not begin
        // silent.
        Assert.Equal(1f, music.Volume);
        Assert.Null(game.Sounds.LastMusicPlayed);
    }

    [Fact]
    public void A_track_asked_for_during_a_fade_keeps_playing_after_the_fade_would_have_ended()
    {
        var game = SoundGame.Started(SettingsWith());
        game.Send(new Game_PlayMusic("gameplay"));
        game.Send(new Game_FadeMusic(0.5f));
        game.Host.RunSeconds(0.2f);

        // The new track arrives 0.2 s into the 0.5 s fade. The next second runs well past the
        // fade's end, so a fade still alive would stop "menu" or leave it quieter than 1.
        game.Send(new Game_PlayMusic("menu"));
        game.Host.RunSeconds(1f);

        Assert.True(game.Sounds.MusicSource!.IsPlaying);
        Assert.Equal("menu", game.Sounds.MusicSource.Clip!.Name);
        Assert.Equal(1f, game.Sounds.MusicSource.Volume);
    }

    [Fact]
    public void With_music_off_a_track_is_only_remembered_and_switching_music_on_plays_that_track()
    {
        var game = SoundGame.Started(SettingsWith());
        game.Send(new Game_PlayMusic("menu"));
        game.Settings.IsMusicOn = false;
        Assert.False(game.Sounds.MusicSource!.IsPlaying);

        // With music off this replaces "menu" as the track to resume, without a start in the log.
        game.Send(new Game_PlayMusic("gameplay"));
        Assert.Equal(0, game.CountOf(AudioLogKind.Started, "gameplay"));

        game.Settings.IsMusicOn = true;
        Assert.True(game.Sounds.MusicSource.IsPlaying);
        Assert.Equal("gameplay", game.Sounds.MusicSource.Clip!.Name);

        game.Send(new Game_PlayMusic("gameplay"));
        // Switching on has already started the track, so asking for it again must not start it a
        // second time.
        Assert.Equal(1, game.CountOf(AudioLogKind.Started, "gameplay"));
    }

    [Fact]
    public void Switching_music_on_after_the_music_was_stopped_leaves_it_silent()
    {
        var game = SoundGame.Started(SettingsWith());
        game.Send(new Game_PlayMusic("menu"));
        // The stop has to leave no track behind, or switching music off and on would bring "menu"
        // back as in the test above.
        game.Send(new Game_StopMusic());

        game.Settings.IsMusicOn = false;
        game.Settings.IsMusicOn = true;

        Assert.False(game.Sounds.MusicSource!.IsPlaying);
    }

    [Fact]
    public void Without_a_music_object_or_with_an_unknown_track_music_requests_are_ignored()
    {
        var settings = SettingsWith();
        // With no template the manager creates no music source, so the play, fade and stop
        // requests have nothing to act on and must pass without throwing.
        settings.MusicTemplate = null;
        var game = SoundGame.Started(settings);

        game.Send(new Game_PlayMusic("menu"));
        game.Send(new Game_FadeMusic(0.5f));
        game.Send(new Game_StopMusic());
        game.Host.RunSeconds(1f);

        Assert.Null(game.Sounds.MusicSource);
        Assert.Empty(game.Log);
    }

    [Fact]
    public void The_music_object_lives_in_the_persistent_scene_and_survives_scene_swaps()
    {
        var game = SoundGame.Started(SettingsWith());
        game.Send(new Game_PlayMusic("menu"));
        game.LoadLevel();
        // The level is already loaded and active, so the main scene can go. This unload is not
        // waited for; the frames run by UnloadLevel carry it on.
        game.Engine.Scenes.UnloadSceneAsync(TumblersGame.MainScene);

        game.UnloadLevel();

        Assert.True(game.Sounds.MusicSource!.IsPlaying);
        var roots = new List<GameObject>();
        game.Engine.Scenes.PersistentScene.GetRootGameObjects(roots);
        Assert.Contains(roots, root => root.Name == SoundsManager.MusicObjectName);
    }
}
