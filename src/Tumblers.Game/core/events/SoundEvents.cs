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
