using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// A GLSL 330 program: one vertex and one fragment source and the properties they read. The renderer
/// compiles it once per set of enabled keywords (each enabled keyword becomes a <c>#define</c>), and once
/// more with <c>INSTANCING</c> defined for batched static geometry, where the model matrix arrives as the
/// attribute <c>instanceTransform</c> with a per-instance tint in its spare last row.
/// </summary>
/// <remarks>
/// Global values (<see cref="SetGlobalFloat(string, float)"/> and the rest) are shared by every shader of the
/// current game (<see cref="ShaderGlobals"/>) and applied once per frame to each program that declares a uniform of that name. Main thread only,
/// except <see cref="PropertyToId"/>.
/// </remarks>
public sealed class Shader
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [];
    private static readonly Lazy<Shader> Lit = new(() => DefaultShaders.CreateLit());

    public Shader(string name, string vertexSource, string fragmentSource, IReadOnlyList<ShaderProperty> properties)
    {
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        ArgumentNullException.ThrowIfNull(properties);
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Properties = properties;
    }

    /// <summary>Lambert lighting from one directional light plus ambient, fog, vertex colours, an optional
    /// texture and the "USE_COLOR_MASK" path. See <see cref="DefaultShaders"/> for its properties.</summary>
    public static Shader DefaultLit => Lit.Value;

    public string Name { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>The per-material and per-object values the sources read, in declaration order.</summary>
    public IReadOnlyList<ShaderProperty> Properties { get; }

    /// <summary>Backend-owned compiled programs (null until drawn by a window backend).</summary>
    internal object? GpuData { get; set; }


    /// <summary>
    /// A process-wide number for a property name, for setting values without hashing strings each frame.
    /// The same name always gives the same id. Safe from any thread.
    /// </summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);

        // Ids are handed out while content loads, and tests build scenes in parallel, so the table is shared.
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids.Add(name, id);
            }

            return id;
        }
    }

    /// <summary>The name behind an id from <see cref="PropertyToId"/>.</summary>
    public static string NameOfId(int id)
    {
        lock (Ids)
        {
            return Names[id];
        }
    }

    /// <summary>Sets a global read by shaders as <c>uniform float</c>.</summary>
    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToId(name), value);

    public static void SetGlobalFloat(int id, float value) => SetGlobal(id, new Vector4(value, 0f, 0f, 0f), isFloat: true);

    /// <summary>Sets a global read by shaders as <c>uniform vec4</c>.</summary>
    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToId(name), value);

    public static void SetGlobalVector(int id, Vector4 value) => SetGlobal(id, value, isFloat: false);

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(PropertyToId(name), ShaderValues.ToVector(value));

    /// <summary>The global value, or 0 when it was never set.</summary>
    public static float GetGlobalFloat(string name) => GetGlobalVector(name).X;

    /// <summary>The global value, or zero when it was never set.</summary>
    public static Vector4 GetGlobalVector(string name) =>
        ShaderGlobals.Current.Values.TryGet(PropertyToId(name), out var value) ? value : Vector4.Zero;

    public override string ToString() => Name;

    private static void SetGlobal(int id, Vector4 value, bool isFloat) => ShaderGlobals.Current.Set(id, value, isFloat);
}
