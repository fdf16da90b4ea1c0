namespace Tumblers.Platform.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>The new scene joins those already loaded.</summary>
    Additive = 0,

    /// <summary>Every other scene (except the persistent one) is unloaded before the new one is built.</summary>
    Single = 1,
}
