/// <summary>Asks the sound service to play music <see cref="Name"/>.</summary>
public sealed class Game_PlayMusic
{
    public string? Name;

    public Game_PlayMusic()
    {
    }

    public Game_PlayMusic(string name) => Name = name;
}

public sealed class Game_StopMusic
{
}

/// <summary>Asks the sound service to fade the music out over <see cref="FadeTime"/> seconds.</summary>
public sealed class Game_FadeMusic
{
    public float FadeTime;

    public Game_FadeMusic()
    {
    }

    public Game_FadeMusic(float fadeTime) => FadeTime = fadeTime;
}

/// <summary>Asks the sound service to stop sound <see cref="Name"/>; the service ignores it.</summary>
public sealed class Game_StopSound
{
    public object? Name;

    public Game_StopSound()
    {
    }

    public Game_StopSound(object name) => Name = name;
}

/// <summary>
/// Asks the sound service to play the sound named <see cref="Name"/>, attached to <see cref="Parrent"/>
/// (positional) or flat when that is null.
/// </summary>
public sealed class Game_PlaySound
{
    /// <summary>The sound's name, such as "tap".</summary>
    public object? Name;

    /// <summary>The object the sound follows, or null for a flat sound.</summary>
    public Tumblers.Platform.Scenes.GameObject? Parrent;

    /// <summary>Play with top priority.</summary>
    public bool MaxPriority;

    /// <summary>The sound keeps playing when the scene of its object unloads.</summary>
    public bool DontDestroyOnLoad;

    public Game_PlaySound()
    {
    }

    public Game_PlaySound(object name) => Name = name;

    public Game_PlaySound(object name, Tumblers.Platform.Scenes.GameObject? parrent) : this(name) => Parrent = parrent;
}
