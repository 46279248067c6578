namespace CityBus.Engine;

/// <summary>Messages for the player's terminal. Each distinct warning is printed once.</summary>
public sealed class Log
{
    private readonly TextWriter _out;
    private readonly HashSet<string> _once = new();

    public Log(TextWriter? output = null) => _out = output ?? Console.Error;

    public List<string> Lines { get; } = new();

    // The window opens while the first scene is built on a worker: both may have something to say.
    public void Error(string message)
    {
        lock (_once)
        {
            Lines.Add(message);
            _out.WriteLine(message);
        }
    }

    public void Once(string message)
    {
        bool first;
        lock (_once) first = _once.Add(message);
        if (first) Error(message);
    }
}
