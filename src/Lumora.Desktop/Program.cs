namespace Lumora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Lumora");
        return 0;
    }
}
