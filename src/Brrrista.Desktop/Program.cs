/*
 * Exits with 2 on bad arguments, 0 after help, otherwise with the game's own code.
 */
using Brrrista.Desktop;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"Brrrista: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Help);
    return 0;
}

// Allocator limits must be set before the game starts threads.
NativeHeap.Configure();
using var game = new DesktopGame(options);
game.Run();
return game.ExitCode;
