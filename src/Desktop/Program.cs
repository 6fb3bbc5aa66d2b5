namespace Sitework.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is 2 or 3 && args[0] == "--probe-window")
        {
            var extraBoxes = args.Length == 3 && int.TryParse(args[2], out var n) ? n : 0;
            return Probe.WindowProbe.Run(args[1], extraBoxes);
        }

        Console.WriteLine("Sitework");
        return 0;
    }
}
