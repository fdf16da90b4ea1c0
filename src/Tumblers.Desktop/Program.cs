using Tumblers.Desktop;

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
