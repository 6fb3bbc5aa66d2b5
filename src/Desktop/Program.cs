namespace Sitework.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Sitework");
        return 0;
    }
}
