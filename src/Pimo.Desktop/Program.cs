namespace Pimo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Pimo: the window host is not built yet; the engine runs headless under the tests.");
        return 0;
    }
}
