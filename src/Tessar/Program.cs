/*
 * Turns the command line into launch options, runs the game with them and returns its exit code to
 * the caller.
 */
using Tessar.Platform;

namespace Tessar.App;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (CommandLineParser.Parse(args, out var options, out string message))
        {
            case CommandLineParser.Outcome.Help:
                return 0;
            case CommandLineParser.Outcome.Error:
                Console.Error.WriteLine($"tessar: {message} (see --help)");
                // Exit code 2 is also GameReplay.ExitUnplayable, so only the message tells them
                // apart.
                return 2;
        }
        try
        {
            return GameLauncher.Run(options);
        }
        catch (Exception e)
        {
            // Last line of defence: one clear line, never a stack trace at the player.
            Log.Error($"The game stopped on an unexpected error: {e.GetType().Name}: {e.Message}");
            // A stalled series or an unsaved recording also ends with 1.
            return 1;
        }
    }
}
