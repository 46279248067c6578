/*
 * Picks one run by the first argument: a known word starts its own tool and returns, and anything
 * else, no arguments included, goes whole to BenchmarkDotNet's switcher. Numbers are read by
 * position, while flags are looked for anywhere in the arguments.
 */
using BenchmarkDotNet.Running;
using CityBus.Game.Content;

namespace CityBus.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "level")
        {
            // Text that is no number falls back to the default, so `level cold` runs level 4 for
            // 100 s, cold.
            var level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 4;
            var seconds = args.Length > 2 && int.TryParse(args[2], out var n) ? n : 100;
            LevelBench.Quick(level, seconds, Console.Out, args.Contains("cold"));
            return;
        }
        if (args.Length > 0 && args[0] == "levels")
        {
            var seconds = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 100;
            for (var level = 0; level < CityData.LevelCount; level++) LevelBench.Quick(level, seconds, Console.Out, args.Contains("cold"));
            return;
        }
        if (args.Length > 0 && args[0] == "startup")
        {
            StartupBench.Run(args.Length > 1 ? int.Parse(args[1]) : 9, Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "audit")
        {
            // Parsing is strict here, so flags must follow the number: `audit small` throws.
            TrafficAudit.Run(args.Length > 1 ? int.Parse(args[1]) : 600, args.Contains("small"), args.Contains("drive"));
            return;
        }
        if (args.Length > 0 && args[0] == "coast") { CoastCompare.Run(); return; }
        if (args.Length > 0 && args[0] == "soak")
        {
            // `roam` needs a level list such as `0,4,8` before it, as the third argument is parsed
            // as numbers.
            var levels = args.Length > 2 ? args[2].Split(',').Select(int.Parse).ToArray() : Enumerable.Range(0, 10).ToArray();
            TrafficSoak.Run(args.Length > 1 ? int.Parse(args[1]) : 30, levels, args.Contains("roam"));
            return;
        }
        // Both numbers are required; leaving one out throws.
        if (args.Length > 0 && args[0] == "breakdown") { Breakdown.Run(int.Parse(args[1]), int.Parse(args[2]), args.Contains("drive")); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
