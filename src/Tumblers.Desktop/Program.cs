/*
 * Maps the parse result to an exit code: 2 for a mistake, 0 for help, otherwise GameRun's own.
 */
using Tumblers.Desktop;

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
