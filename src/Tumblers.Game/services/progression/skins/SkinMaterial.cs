namespace Tumblers.Skins;

/// <summary>
/// The shared material an atlas's skins are drawn with: its name and the textures set on its shader
/// parameters. Every character wearing a skin of the atlas uses this one object.
/// </summary>
public sealed class SkinMaterial(string name)
{
    private readonly Dictionary<string, string> _textures = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public void SetTexture(string parameterName, string? texture)
    {
        if (texture is null)
        {
            _textures.Remove(parameterName);
        }
        else
        {
            _textures[parameterName] = texture;
        }
    }

    /// <summary>The texture set under <paramref name="parameterName"/>, or null.</summary>
    public string? GetTexture(string parameterName) => _textures.GetValueOrDefault(parameterName);
}
