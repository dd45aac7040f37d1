namespace Wingrush.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.Error.WriteLine("The window host is being built.");
        return 1;
    }
}
