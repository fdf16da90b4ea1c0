using System.Collections;
using System.Globalization;
using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Audio;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Setting;
using Tumblers.Utils;

/// <summary>
/// Plays every sound effect and the music, on request by events: <see cref="Game_PlaySound"/> picks a
/// random clip of a named group and plays it on a pooled source (flat, or following a scene object),
/// <see cref="Game_PlayMusic"/>, <see cref="Game_StopMusic"/> and <see cref="Game_FadeMusic"/> drive the one
/// music source, and <see cref="ChangeMusicEvent"/> applies the music switch. Each clip name has a pool of
/// at most <see cref="SoundsList.MaxConcurrent"/> sources used in rotation, rebuilt at every
/// <see cref="StartLevel"/>. The sound and music switches of <see cref="SettingManager"/> are read at every
/// request. Fades, the music start and the release of finished sources are frame tasks on real time, so
/// a paused game clock does not hold them. Main thread only.
/// </summary>
public sealed class SoundsManager : IInitializable, IDisposable
{
    /// <summary>The name of the object that carries the music source (a root of the persistent scene).</summary>
    public const string MusicObjectName = "music";

    /// <summary>The start of the error logged for a sound name that no group has; the name follows.</summary>
    public const string MissingSoundMessage = "Cant find sound ";

    [Inject] private SettingManager _settingManager = null!;
    [Inject] private EventManager _events = null!;
    [Inject] private Settings _settings = null!;
    [Inject] private SceneManager _scenes = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private GameClock _clock = null!;

    private readonly Dictionary<AudioSource, FrameTask> _fades = [];
    // Sources hand themselves back when their clip has played: one schedule checked each frame, so a sound
    // played mid-race costs no task of its own.
    private readonly List<PendingRelease> _releases = [];
    private readonly Dictionary<string, AudioPool> _audio_pool = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _staleSources = [];
    private readonly Action<Game_PlayMusic> _onPlayMusic;
    private readonly Action _onStopMusic;
    private readonly Action<Game_FadeMusic> _onFadeMusic;
    private readonly Action<Game_PlaySound> _onPlaySound;
    private readonly Action<Game_StopSound> _onStopSound;
    private readonly Action _onStartLevel;
    private readonly Action<ChangeMusicEvent> _onChangeMusic;

    private Dictionary<string, List<AudioClip>>? _sounds;
    private AudioSource? _music_source;
    private string? _last_music_played;
    private FrameTask? _musicStartTask;
    private FrameTask? _releaseLoop;
    private bool _subscribed;

    public SoundsManager()
    {
        _onPlayMusic = OnPlayMusic;
        _onStopMusic = OnStopMusic;
        _onFadeMusic = OnFadeMusic;
        _onPlaySound = OnPlaySound;
        _onStopSound = OnStopSound;
        _onStartLevel = OnStartLevel;
        _onChangeMusic = OnChangeMusic;
    }

    /// <summary>The music and effect groups and the templates of their sources (authored, bound as "SoundsManagerSettings").</summary>
    public sealed class Settings
    {
        /// <summary>Music tracks by name; a request plays one clip of the track's group at random.</summary>
        public List<SoundsList> Musics = [];

        /// <summary>The music source's volume in [0, 1].</summary>
        public float MusicDefaultVolume = 1f;

        /// <summary>
        /// The object every effect source is copied from; it should carry an <see cref="AudioEmitter"/>
        /// (one is added when it does not). Null: plain sources with the emitter's defaults.
        /// </summary>
        public GameObject? SoundsTemplate;

        /// <summary>The effect groups; the first group of a name wins.</summary>
        public List<SoundsList> Sounds = [];

        /// <summary>
        /// The object copied once into the persistent scene as "music" to carry the music source (usually
        /// a looping <see cref="AudioEmitter"/>); null leaves the game without music.
        /// </summary>
        public GameObject? MusicTemplate;
    }

    /// <summary>One named group of interchangeable clips and the rules of its pools.</summary>
    public sealed class SoundsList
    {
        /// <summary>The name requests use.</summary>
        public string Name = string.Empty;

        /// <summary>The variants; a request plays one at random.</summary>
        public List<AudioClip> AudioClips = [];

        /// <summary>The most pooled sources each clip of the group uses at once (at least one).</summary>
        public int MaxConcurrent = 1;

        /// <summary>Whether a new request may cut off a playing source of the same clip.</summary>
        public bool Interruptable = true;
    }

    /// <summary>The sources of one clip name, handed out in rotation.</summary>
    public sealed class AudioPool
    {
        private readonly SoundsManager _owner;
        private readonly List<AudioEmitter> _sources = [];

        internal AudioPool(SoundsManager owner, string name, SoundsList config)
        {
            _owner = owner;
            Name = name;
            Config = config;
        }

        /// <summary>The clip name.</summary>
        public string Name { get; }

        /// <summary>The group whose rules the pool follows.</summary>
        public SoundsList Config { get; }

        /// <summary>The rotating cursor: the place of the source handed out last, −1 before the first.</summary>
        public int Index { get; private set; } = -1;

        /// <summary>The sources made so far (those that went away are dropped at the next hand-out).</summary>
        public IReadOnlyList<AudioEmitter> Sources => _sources;

        /// <summary>True once the pools were rebuilt without this one; its sources are not handed out again.</summary>
        internal bool IsRetired { get; set; }

        /// <summary>
        /// The next source in rotation, made when the pool has fewer than <see cref="SoundsList.MaxConcurrent"/>;
        /// for a group that is not interruptable, the next one that is not playing; null when all are busy.
        /// </summary>
        public AudioEmitter? GetSource()
        {
            _sources.RemoveAll(static emitter => !IsUsable(emitter));
            var most = Math.Max(1, Config.MaxConcurrent);
            var tries = _sources.Count + 1;
            for (var attempt = 0; attempt < tries; attempt++)
            {
                Index = Index >= most - 1 ? 0 : Index + 1;
                while (Index >= _sources.Count)
                {
                    _sources.Add(_owner.CreateEmitter(Name));
                }

                var candidate = _sources[Index];
                if (candidate.Source is not { } source || (!Config.Interruptable && source.IsPlaying))
                {
                    continue;
                }

                return candidate;
            }

            return null;
        }

        internal void Retire()
        {
            IsRetired = true;
            foreach (var emitter in _sources)
            {
                // A source still sounding is destroyed by its own release, once it has finished.
                if (IsUsable(emitter) && !emitter.Source!.IsPlaying)
                {
                    emitter.GameObject.Destroy();
                }
            }
        }

        private static bool IsUsable(AudioEmitter emitter) => emitter.IsAlive && emitter.Source is not null;
    }

    /// <summary>The music switch of the settings.</summary>
    public bool IsOnMusic => _settingManager.IsMusicOn;

    /// <summary>The sound switch of the settings.</summary>
    public bool IsOnSound => _settingManager.IsSoundOn;

    /// <summary>The music source, or null when the settings give no music object.</summary>
    public AudioSource? MusicSource => _music_source;

    /// <summary>The pools by clip name, as they stand since the last level start.</summary>
    internal IReadOnlyDictionary<string, AudioPool> Pools => _audio_pool;

    /// <summary>The track asked for last and not stopped since; null when none is.</summary>
    internal string? LastMusicPlayed => _last_music_played;

    public void Initialize()
    {
        if (_settings.MusicTemplate is { } musicTemplate)
        {
            // The music lives in the persistent scene from the start: it has to outlive every scene swap.
            var music = _scenes.Instantiate(musicTemplate, _scenes.PersistentScene);
            music.Name = MusicObjectName;
            var emitter = music.GetComponent<AudioEmitter>() ?? music.AddComponent<AudioEmitter>();
            _music_source = emitter.Source;
            if (_music_source is not null)
            {
                _music_source.Name = MusicObjectName;
            }
        }

        _sounds = new Dictionary<string, List<AudioClip>>(StringComparer.Ordinal);
        foreach (var group in _settings.Sounds)
        {
            _sounds.TryAdd(group.Name, group.AudioClips);
        }

        BuildPools();

        _events.Subscribe(_onPlayMusic);
        _events.Subscribe<Game_StopMusic>(_onStopMusic);
        _events.Subscribe(_onFadeMusic);
        _events.Subscribe(_onPlaySound);
        _events.Subscribe(_onStopSound);
        _events.Subscribe<StartLevel>(_onStartLevel);
        _events.Subscribe(_onChangeMusic);
        _subscribed = true;
    }

    public void Dispose()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        _releaseLoop?.Stop();
        _releaseLoop = null;
        _events.Unsubscribe(_onPlayMusic);
        _events.Unsubscribe<Game_StopMusic>(_onStopMusic);
        _events.Unsubscribe(_onFadeMusic);
        _events.Unsubscribe(_onPlaySound);
        _events.Unsubscribe(_onStopSound);
        _events.Unsubscribe<StartLevel>(_onStartLevel);
        _events.Unsubscribe(_onChangeMusic);
    }

    /// <summary>
    /// Plays <paramref name="sound"/> (a group name, or a clip played as it is) and returns the source it
    /// plays on, or null when nothing plays (sounds off, an unknown name, every source of a busy group in
    /// use). With <paramref name="parrent"/> the sound follows that transform and is positional; without it
    /// it is flat. <paramref name="dontDestroyOnLoad"/> keeps a flat sound's source alive through scene
    /// unloads. With <paramref name="autoDestroy"/> the source is released once the clip has played.
    /// </summary>
    public AudioSource? PlaySound(
        object? sound,
        Transform? parrent = null,
        bool maxPriority = false,
        bool dontDestroyOnLoad = false,
        float volume = 1f,
        bool autoDestroy = true,
        float pitch = 1f)
    {
        switch (sound)
        {
            case string name:
                return PlayByName(name, parrent, maxPriority, dontDestroyOnLoad, volume, autoDestroy, pitch);
            case AudioClip clip:
                return PlayClip(clip, parrent, maxPriority, dontDestroyOnLoad, volume, autoDestroy, pitch);
            default:
                if (_sounds is not null && IsOnSound)
                {
                    Log.Error(MissingSoundMessage + sound);
                }

                return null;
        }
    }

    /// <summary>
    /// <see cref="PlaySound"/> at a boxed volume: null means 1, a number of 0 or less (or anything that is
    /// not a number) plays nothing.
    /// </summary>
    public AudioSource? DoGame_PlaySoundVolume(object? name, Transform? parrent, bool maxPriority, bool dontDestroyOnLoad, object? volume)
    {
        var factor = FactorOf(volume);
        return factor > 0f ? PlaySound(name, parrent, maxPriority, dontDestroyOnLoad, volume: factor) : null;
    }

    /// <summary>
    /// <see cref="PlaySound"/> at a boxed pitch: null means 1, a number of 0 or less (or anything that is
    /// not a number) plays nothing.
    /// </summary>
    public AudioSource? DoGame_PlaySoundPitched(object? name, Transform? parrent, bool maxPriority, bool dontDestroyOnLoad, object? pitch)
    {
        var factor = FactorOf(pitch);
        return factor > 0f ? PlaySound(name, parrent, maxPriority, dontDestroyOnLoad, pitch: factor) : null;
    }

    /// <summary>
    /// Fades <paramref name="source"/> in from 0 to 1 or out from 1 to 0 over <paramref name="fadeTime"/>
    /// seconds of real time, replacing a fade already running on it; with <paramref name="destroyOnEnd"/>
    /// the source is released at the end.
    /// </summary>
    public void FadeSound(AudioSource source, float fadeTime, bool fadeIn, bool destroyOnEnd)
    {
        ArgumentNullException.ThrowIfNull(source);
        CancelFade(source);
        _fades[source] = _tasks.Start(FadeSoundRoutine(source, fadeTime, fadeIn, destroyOnEnd));
    }

    /// <summary>Stops and disables <paramref name="source"/>; a pooled source stays in its pool for reuse.</summary>
    public void StopSound(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.Stop();
        source.Enabled = false;
    }

    /// <summary>
    /// Applies the music switch: with music on (and <paramref name="value"/> true) the track asked for last
    /// plays; with music off the music stops.
    /// </summary>
    public void ChangeEnableMusic(bool value)
    {
        if (_music_source is null)
        {
            return;
        }

        if (value && IsOnMusic)
        {
            // The track asked for while music was off is the one to hear now, not whatever the source
            // held before; nothing starts when no track is wanted (the music was stopped or faded).
            if (_last_music_played is not null && !_music_source.IsPlaying)
            {
                PlayMusicTrack(_last_music_played);
            }
        }
        else
        {
            _music_source.Stop();
            _music_source.Enabled = false;
        }
    }

    /// <summary>A random clip of the group <paramref name="name"/>; null when no group has the name or the group is empty.</summary>
    public AudioClip? GetSoundFromName(string name)
    {
        if (_sounds is null || !_sounds.TryGetValue(name, out var clips) || clips.Count == 0)
        {
            return null;
        }

        return RandUtils.GetRandomObject(clips);
    }

    internal AudioEmitter CreateEmitter(string clipName)
    {
        // Before the first scene activates there is no active scene; the persistent one always runs.
        var scene = _scenes.ActiveScene ?? _scenes.PersistentScene;
        GameObject copy;
        if (_settings.SoundsTemplate is { } template)
        {
            copy = _scenes.Instantiate(template, scene);
            copy.Name = template.Name + " " + clipName;
        }
        else
        {
            copy = new GameObject("Audio Source " + clipName, scene);
        }

        var emitter = copy.GetComponent<AudioEmitter>() ?? copy.AddComponent<AudioEmitter>();
        if (emitter.Source is { } source)
        {
            source.Name = copy.Name;
        }

        return emitter;
    }

    private static float FactorOf(object? boxed) => boxed switch
    {
        null => 1f,
        float value => value,
        double value => (float)value,
        int value => value,
        long value => value,
        decimal value => (float)value,
        _ => 0f,
    };

    private AudioSource? PlayByName(string name, Transform? parent, bool maxPriority, bool dontDestroyOnLoad, float volume, bool autoDestroy, float pitch)
    {
        if (_sounds is null || !IsOnSound)
        {
            return null;
        }

        if (!_sounds.TryGetValue(name, out var clips))
        {
            Log.Error(MissingSoundMessage + name);
            return null;
        }

        return RandUtils.GetRandomObject(clips) is { } clip
            ? PlayClip(clip, parent, maxPriority, dontDestroyOnLoad, volume, autoDestroy, pitch)
            : null;
    }

    private AudioSource? PlayClip(AudioClip clip, Transform? parent, bool maxPriority, bool dontDestroyOnLoad, float volume, bool autoDestroy, float pitch)
    {
        if (!IsOnSound)
        {
            return null;
        }

        var emitter = ObtainSource(clip.Name, parent, maxPriority, out var pool);
        if (emitter?.Source is not { } source)
        {
            return null;
        }

        source.Volume = volume;
        source.Pitch = pitch;
        source.Clip = clip;
        source.Enabled = true;
        source.Play();

        if (dontDestroyOnLoad)
        {
            if (parent is null)
            {
                _scenes.DontDestroyOnLoad(emitter.GameObject);
            }
            else
            {
                // Keeping a source alive would keep the whole object it follows alive with it.
                Log.Warning($"Sound {clip.Name} follows {parent.GameObject.Name} and ends with it; only flat sounds outlive their scene");
            }
        }

        // A source handed out again before its last clip ended must not be cut off by the old release.
        ForgetRelease(source);
        if (autoDestroy)
        {
            _releases.Add(new PendingRelease(emitter, source, pool, _clock.UnscaledTime + (source.Clip!.Length / source.Pitch)));
            if (_releaseLoop is not { IsRunning: true })
            {
                _releaseLoop = _tasks.Start(ReleaseWhenPlayed());
            }
        }

        return source;
    }

    private AudioEmitter? ObtainSource(string clipName, Transform? parent, bool maxPriority, out AudioPool? pool)
    {
        if (!_audio_pool.TryGetValue(clipName, out pool))
        {
            pool = new AudioPool(this, clipName, GroupOfClip(clipName) ?? new SoundsList { Name = clipName });
            _audio_pool.Add(clipName, pool);
        }

        var emitter = pool.GetSource();
        if (emitter is null && maxPriority)
        {
            emitter = CreateEmitter(clipName);
            pool = null;
        }

        if (emitter?.Source is not { } source)
        {
            return null;
        }

        var transform = emitter.Transform;
        if (parent is not null)
        {
            transform.SetParent(parent, worldPositionStays: false);
            transform.LocalPosition = Vector3.Zero;
            source.SpatialBlend = 1f;
        }
        else
        {
            transform.SetParent(null);
            source.SpatialBlend = 0f;
        }

        return emitter;
    }

    /// <summary>The first group whose registered clip list holds a clip named <paramref name="clipName"/>.</summary>
    private SoundsList? GroupOfClip(string clipName)
    {
        foreach (var group in _settings.Sounds)
        {
            if (_sounds is null || !_sounds.TryGetValue(group.Name, out var registered) || !ReferenceEquals(registered, group.AudioClips))
            {
                continue;
            }

            foreach (var clip in group.AudioClips)
            {
                if (clip is not null && clip.Name == clipName)
                {
                    return group;
                }
            }
        }

        return null;
    }

    private void BuildPools()
    {
        foreach (var pool in _audio_pool.Values)
        {
            pool.Retire();
        }

        _audio_pool.Clear();
        foreach (var group in _settings.Sounds)
        {
            foreach (var clip in group.AudioClips)
            {
                if (clip is not null && !_audio_pool.ContainsKey(clip.Name))
                {
                    _audio_pool.Add(clip.Name, new AudioPool(this, clip.Name, group));
                }
            }
        }

        // Fade tasks die with their source's object; forget the sources that went.
        ForgetDestroyed(_fades);
    }

    private void ForgetDestroyed(Dictionary<AudioSource, FrameTask> tasks)
    {
        _staleSources.Clear();
        foreach (var (source, task) in tasks)
        {
            if (source.IsDestroyed || task.IsDone)
            {
                _staleSources.Add(source);
            }
        }

        foreach (var source in _staleSources)
        {
            tasks.Remove(source);
        }

        _staleSources.Clear();
    }

    private void ForgetRelease(AudioSource source)
    {
        for (var i = 0; i < _releases.Count; i++)
        {
            if (ReferenceEquals(_releases[i].Source, source))
            {
                _releases.RemoveAt(i);
                return;
            }
        }
    }

    private IEnumerator ReleaseWhenPlayed()
    {
        while (true)
        {
            yield return null;
            var now = _clock.UnscaledTime;
            for (var i = _releases.Count - 1; i >= 0; i--)
            {
                var release = _releases[i];
                if (release.Source.IsDestroyed)
                {
                    // The object it followed went with its scene.
                    _releases.RemoveAt(i);
                }
                else if (now >= release.At)
                {
                    _releases.RemoveAt(i);
                    Release(release);
                }
            }
        }
    }

    private void Release(in PendingRelease release)
    {
        // A source outside the current pools is never handed out again: destroy it rather than keep it.
        if (release.Pool is null || release.Pool.IsRetired)
        {
            release.Emitter.GameObject.Destroy();
        }
        else
        {
            StopSound(release.Source);
        }
    }

    private void OnPlaySound(Game_PlaySound request) =>
        PlaySound(request.Name, request.Parrent?.Transform, request.MaxPriority, request.DontDestroyOnLoad);

    private void OnStopSound(Game_StopSound request)
    {
        // Sounds are short and end by themselves; a stop request has nothing to do.
    }

    private void OnStartLevel() => BuildPools();

    private void OnPlayMusic(Game_PlayMusic request)
    {
        if (request.Name == _last_music_played)
        {
            return;
        }

        _last_music_played = request.Name;
        if (!IsOnMusic)
        {
            return;
        }

        _musicStartTask?.Stop();
        _musicStartTask = _tasks.Start(StartMusic(request.Name));
    }

    private IEnumerator StartMusic(string? name)
    {
        PlayMusicTrack(name);
        yield return Wait.Realtime(1f);
    }

    private void PlayMusicTrack(string? name)
    {
        SoundsList? track = null;
        foreach (var music in _settings.Musics)
        {
            if (music.Name == name)
            {
                track = music;
                break;
            }
        }

        if (track is null || track.AudioClips.Count == 0 || _music_source is null)
        {
            return;
        }

        if (RandUtils.GetRandomObject(track.AudioClips) is not { } clip)
        {
            return;
        }

        // A new track replaces a fading one; the fade would otherwise stop it when it ends.
        CancelFade(_music_source);
        _music_source.Clip = clip;
        if (IsOnMusic)
        {
            _music_source.Volume = _settings.MusicDefaultVolume;
            _music_source.Enabled = true;
            _music_source.Play();
        }
    }

    private void OnStopMusic()
    {
        _last_music_played = null;
        if (_music_source is null)
        {
            return;
        }

        _music_source.Stop();
        _music_source.Enabled = false;
    }

    private void OnFadeMusic(Game_FadeMusic request)
    {
        _last_music_played = null;
        if (_music_source is null)
        {
            return;
        }

        CancelFade(_music_source);
        _fades[_music_source] = _tasks.Start(FadeMusicRoutine(_music_source, request.FadeTime));
    }

    private void OnChangeMusic(ChangeMusicEvent change) => ChangeEnableMusic(change.IsOn);

    private IEnumerator FadeMusicRoutine(AudioSource source, float fadeTime)
    {
        var full = _settings.MusicDefaultVolume;
        source.Volume = full;

        // The step is a share of the full volume, so the fade lasts fadeTime whatever that volume is.
        while (source.Volume > 0f)
        {
            source.Volume -= full * StepOf(fadeTime);
            if (source.Volume > 0f)
            {
                yield return null;
            }
        }

        _fades.Remove(source);
        source.Stop();
        source.Enabled = false;
        source.Volume = full;
    }

    private IEnumerator FadeSoundRoutine(AudioSource source, float fadeTime, bool fadeIn, bool destroyOnEnd)
    {
        source.Volume = fadeIn ? 0f : 1f;
        var target = fadeIn ? 1f : 0f;
        while (source.Volume != target)
        {
            var step = StepOf(fadeTime);
            source.Volume += fadeIn ? step : -step;
            if (source.Volume != target)
            {
                yield return null;
            }
        }

        _fades.Remove(source);
        if (destroyOnEnd)
        {
            StopSound(source);
        }
    }

    /// <summary>This frame's share of a fade of <paramref name="fadeTime"/> seconds; a fade of no time (or less) ends at once.</summary>
    private float StepOf(float fadeTime) =>
        fadeTime > 0f ? Math.Clamp(_clock.UnscaledDeltaTime / fadeTime, 0f, 1f) : 1f;

    private void CancelFade(AudioSource source)
    {
        if (_fades.Remove(source, out var fade))
        {
            fade.Stop();
        }
    }

    private readonly record struct PendingRelease(AudioEmitter Emitter, AudioSource Source, AudioPool? Pool, double At);
}
