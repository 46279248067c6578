namespace CityBus.Engine;

/// <summary>Messages for the player's terminal. Each distinct warning is printed once.</summary>
public sealed class Log
{
    private readonly TextWriter _out;
    private readonly HashSet<string> _once = new();

    public Log(TextWriter? output = null) => _out = output ?? Console.Error;

    public List<string> Lines { get; } = new();

    public void Error(string message)
    {
        Lines.Add(message);
        _out.WriteLine(message);
    }

    public void Once(string message)
    {
        if (_once.Add(message)) Error(message);
    }
}
