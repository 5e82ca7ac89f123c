using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Tools;

/// <summary>
/// Plays a level without a window and prints the board as JSON (the program's --headless mode). The game runs
/// on the headless backend with time jumping from one deadline to the next; the level opens through the same
/// screen as in the window, with its goals popup, and moves go through the real pointer path. A level that ends
/// is played on to the popup that follows, so the result, the stars and the saved values are the game's own.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>How long the board may take to come to rest after one move, in game seconds.</summary>
    public const double SettleLimit = LevelDriver.SettleLimit;

    /// <summary>Exit codes: done; the level could not be loaded; the command line is wrong; the game failed.</summary>
    public const int Ok = 0;
    public const int BadLevel = 1;
    public const int BadArguments = OptionReader.BadArguments;
    public const int GameFailed = 3;

    internal const string Prefix = "lumora --headless: ";

    /// <summary>Every option with its help.</summary>
    public static string Usage => RunnerOptions.Usage;

    /// <summary>Runs with the options after --headless; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        RunnerOptions options;
        try
        {
            options = RunnerOptions.Parse(args);
        }
        catch (OptionException e)
        {
            error.WriteLine(Prefix + e.Message);
            error.WriteLine("Run with --help for the options.");
            return BadArguments;
        }

        if (options.Help)
        {
            output.WriteLine(Usage);
            return Ok;
        }

        try
        {
            return new PlayLoop(options, output, error).Run();
        }
        catch (OptionException e)
        {
            error.WriteLine(Prefix + e.Message);
            return BadArguments;
        }
        catch (Exception e) when (e is GameDataException or ResourceNotFoundException or FormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine(Prefix + e.Message);
            return BadLevel;
        }
        catch (Exception e)
        {
            error.WriteLine(Prefix + $"the game failed: {e.GetType().Name}: {e.Message}");
            return GameFailed;
        }
    }
}
