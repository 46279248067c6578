using System.CommandLine;

namespace CityBus.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("City Bus: drive a city bus through traffic, stop by stop.");
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            Console.Error.WriteLine($"citybus: {result.Errors[0].Message}");
            return 2;
        }
        return result.Invoke();
    }
}
