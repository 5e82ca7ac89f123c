using Lumora.Tools;

namespace Lumora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Everything after --headless belongs to the headless runner; the window's own options come with it.
        var headless = Array.IndexOf(args, "--headless");
        if (headless >= 0)
        {
            return HeadlessRunner.Run(args[(headless + 1)..], Console.Out, Console.Error);
        }

        Console.WriteLine("Lumora");
        return 0;
    }
}
