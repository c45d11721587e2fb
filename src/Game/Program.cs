/*
 * Runs the game host on the parsed command line.
 */
namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        // Null options end the process with the parser's exitCode; no host is built.
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        return options == null ? exitCode : new GameHost(options).Run();
    }
}
