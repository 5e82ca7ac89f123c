namespace Lumora.Tools;

/// <summary>Plays a level without a window and prints the board as JSON (the program's --headless mode).</summary>
public static class HeadlessRunner
{
    /// <summary>Runs with the options after --headless; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        error.WriteLine("The headless runner is not built yet.");
        return 2;
    }
}
