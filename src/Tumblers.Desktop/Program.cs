/*
 * Runs a content tool and returns 0 when its option and one directory are the whole command line;
 * otherwise LaunchOptions.Parse decides between usage with code 2 for a mistake, usage with 0 for
 * help, and GameRun.
 */
using Tumblers.Desktop;

// The content tools: the skin textures and the baked animations the game ships (see DEVELOPERS.md).
if (args is ["--make-skin-atlases", var atlasDirectory])
{
    var written = Tumblers.DevTools.Skins.SkinAtlasTool.Write(atlasDirectory);
    Console.WriteLine($"Tumblers: wrote {written} skin textures to {atlasDirectory}");
    return 0;
}

if (args.Length == 2 && args[0] == "--bake-animations")
{
    Console.WriteLine("Baked " + Tumblers.Content.CharacterAtlas.WriteBaked(args[1]));
    return 0;
}

var options = LaunchOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine("Tumblers: " + error);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

return GameRun.Run(options);
