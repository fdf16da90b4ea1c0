namespace Tumblers.Platform.Rendering;

/// <summary>
/// The global shader values of one game (a clock, a wind): set through <see cref="Shader.SetGlobalFloat(string, float)"/>
/// and its siblings, read by the backend once per frame for each program that declares them. Each engine keeps
/// its own, so two games side by side in one process never see each other's.
/// </summary>
public sealed class ShaderGlobals
{
    [ThreadStatic] private static ShaderGlobals? _outsideAnyGame;

    internal ShaderValues Values { get; } = new();

    /// <summary>Whether each value was set as a float (true) or as four floats, to upload it as the right type.</summary>
    internal Dictionary<int, bool> IsFloat { get; } = [];

    /// <summary>Goes up whenever a value changes.</summary>
    public int Version { get; private set; }

    /// <summary>The current engine's globals; outside any game (a tool drawing on its own), this thread's.</summary>
    internal static ShaderGlobals Current => Hosting.EngineScope.Current?.ShaderGlobals ?? (_outsideAnyGame ??= new ShaderGlobals());

    /// <summary>The value set under <paramref name="name"/>, or 0 when it was never set.</summary>
    public float GetFloat(string name) => Values.TryGet(Shader.PropertyToId(name), out var value) ? value.X : 0f;

    internal void Set(int id, System.Numerics.Vector4 value, bool isFloat)
    {
        Values.Set(id, value);
        IsFloat[id] = isFloat;
        Version++;
    }
}
