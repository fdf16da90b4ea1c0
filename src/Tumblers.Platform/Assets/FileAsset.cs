namespace Tumblers.Platform.Assets;

/// <summary>An asset that is a file of a bundle's folder, read whole when it is loaded.</summary>
public sealed class FileAsset(string name, string path, byte[] bytes)
{
    /// <summary>The file's name without its extension, as assets are asked for.</summary>
    public string Name { get; } = name;

    /// <summary>Where the file was read from.</summary>
    public string Path { get; } = path;

    public byte[] Bytes { get; } = bytes;

    /// <summary>The file read as UTF-8 text.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    public override string ToString() => Name;
}
