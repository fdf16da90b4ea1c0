using Tumblers.Platform.Audio;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// The sound groups and music tracks the game asks for, over the clips of <see cref="GameSounds"/>. A
/// group's pool size says how many copies of its sound may overlap; a group that is not interruptable
/// never cuts itself off (fanfares, the countdown), so an extra request while all are busy is dropped.
/// </summary>
public static class SoundSettings
{
    // Clips never change once made, so every game of the process shares one rendering.
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> _clips = new(GameSounds.Generate);

    public static SoundsManager.Settings Create() => new()
    {
        MusicDefaultVolume = 0.6f,
        SoundsTemplate = Template("Sound", new AudioEmitter { MinDistance = 2f, MaxDistance = 40f }),
        MusicTemplate = Template("music", new AudioEmitter { Loop = true }),
        Musics =
        [
            Group("menu"),
            Group("gameplay"),
            Group("before_fight"),
        ],
        Sounds =
        [
            // Menu buttons and the shop.
            Group("tap", maxConcurrent: 3),
            Group("btn_close", maxConcurrent: 2),
            Group("purchase", maxConcurrent: 2, interruptable: false),
            Group("award", maxConcurrent: 1, interruptable: false),

            // Characters: a crowd of up to 60 jumps, steps and falls at once, so these pools are wide and
            // a new sound may replace an old one; the player's own play with top priority.
            Group("jump", maxConcurrent: 6),
            Group("step", maxConcurrent: 8),
            Group("voice", maxConcurrent: 4, interruptable: false),
            Group("bodyFall", maxConcurrent: 4),

            // Level hazards and football.
            Group("ball_hit", maxConcurrent: 3),
            Group("goal_sound", maxConcurrent: 1, interruptable: false),
            Group("cannon_shot", maxConcurrent: 3),

            // The start of a level and the results.
            Group("start_game", maxConcurrent: 1, interruptable: false),
            Group("win_salute", maxConcurrent: 3),
            Group("win", maxConcurrent: 1, interruptable: false),
            Group("loose", maxConcurrent: 1, interruptable: false),
        ],
    };

    private static SoundsManager.SoundsList Group(string name, int maxConcurrent = 1, bool interruptable = true) => new()
    {
        Name = name,
        AudioClips = [_clips.Value[name]],
        MaxConcurrent = maxConcurrent,
        Interruptable = interruptable,
    };

    private static GameObject Template(string name, AudioEmitter settings)
    {
        var template = GameObject.CreateTemplate(name);
        var emitter = template.AddComponent<AudioEmitter>();
        emitter.Volume = settings.Volume;
        emitter.Loop = settings.Loop;
        emitter.MinDistance = settings.MinDistance;
        emitter.MaxDistance = settings.MaxDistance;
        return template;
    }
}
