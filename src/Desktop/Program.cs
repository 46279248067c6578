namespace CityBus.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Mark("main");
        WindowsConsole.AttachToParent();
        var log = LogFile.Open(LogFile.DefaultFolder());
        var stderr = TextWriter.Synchronized(new LoggedWriter(Console.Error, log));
        CrashReport.CommandLine = args;
        try
        {
            return Cli.Run(args, Console.Out, stderr, log);
        }
        catch (Exception e)
        {
            // Anything that reaches here is a fault in the game: leave a report, say where, exit 1.
            var path = log is null ? null : CrashReport.Write(log.Folder, e);
            stderr.WriteLine(CrashReport.Line(path, e));
            return Cli.ExitFailed;
        }
        finally
        {
            stderr.Flush();
        }
    }
}
