using System.CommandLine;
using System.CommandLine.Parsing;

namespace CityBus.Desktop;

/// <summary>The command line: parses and checks the arguments, then runs the window or the headless loop.</summary>
internal static class Cli
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 1;
    /// <summary>The run could not do what was asked (a screenshot that could not be written).</summary>
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    /// <summary>The autopilot did not finish: stuck, out of time, or the level is locked.</summary>
    public const int ExitStuck = 3;

    private const int LastLevel = CityBus.Game.Content.CityData.LevelCount - 1;
    private static readonly string LevelNumber = $"a level number from 0 to {LastLevel}";

    /// <summary>Runs the command line; <paramref name="log"/> is the log file, when there is one.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, LogFile? log = null)
    {
        var sandbox = new Option<bool>("--sandbox") { Description = "Start in the sandbox scene: a bus on an open lot." };
        var frames = WholeNumber("--frames", 1, int.MaxValue, "a positive number of frames");
        frames.Description = "Draw (or simulate) N frames, print frame times, then exit.";
        var reloadEvery = WholeNumber("--reload-every", 1, int.MaxValue, "a positive number of frames");
        reloadEvery.Description = "With --frames in a window: reload the scene every N frames and print what the window holds after each load.";
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame drawn.", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "No window and no sound: simulate on a fixed 1/60 s frame as fast as possible." };
        var level = WholeNumber("--level", 0, LastLevel, LevelNumber);
        level.Description = "Go straight to level N (0..9).";
        var prefsDir = new Option<string?>("--prefs-dir") { Description = "Folder of the preference store.", HelpName = "DIR" };
        var trace = new Option<string?>("--trace") { Description = "Write one JSON line per game operation to FILE.", HelpName = "FILE" };
        var bareLoop = new Option<bool>("--bare-loop") { Hidden = true };
        // Diagnostic: an error thrown at the top of frame N shows what a crash leaves behind.
        var crashAt = WholeNumber("--crash-at-frame", 1, int.MaxValue, "a positive frame number");
        crashAt.Hidden = true;
        var autopilot = new Option<bool>("--autopilot") { Description = "The game drives itself through the level, as a player would." };
        var answer = new Option<string?>("--answer") { Description = "How the autopilot answers upgrade offers: yes or no (default no).", HelpName = "yes|no" };
        answer.AcceptOnlyFromAmong("yes", "no");
        var through = WholeNumber("--through", 0, LastLevel, LevelNumber);
        through.Description = "With --autopilot: press next until level M is complete.";
        through.HelpName = "M";
        var timeout = Seconds("--timeout");
        timeout.Description = "With --autopilot headless: give up on a level after S simulated seconds in it (default 900).";
        var fromSplash = new Option<bool>("--from-splash") { Description = "With --autopilot and --level: start at the splash and go through the menus." };
        var noAds = new Option<bool>("--no-ads") { Description = "Draw no promotion cards." };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded run back (with a window to watch it, or --headless with --trace to check it).", HelpName = "FILE" };
        var film = new Option<string?>("--film") { Description = "With --autopilot in a window: hold each offer panel 2 s before answering and save a frame a second into DIR.", HelpName = "DIR" };
        var writeIcon = new Option<string?>("--write-icon") { Description = "Save the game's icon as a PNG (for a desktop menu entry), then exit.", HelpName = "FILE" };

        prefsDir.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError("--prefs-dir needs a folder");
        });
        film.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError("--film needs a folder");
        });
        foreach (var file in new[] { screenshot, trace, replay, writeIcon })
            file.Validators.Add(r =>
            {
                if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError($"{r.Option.Name} needs a file name");
            });

        var root = new RootCommand("City Bus: drive a city bus through traffic, stop by stop.")
        {
            sandbox, frames, reloadEvery, screenshot, headless, level, prefsDir, trace, bareLoop, crashAt,
            autopilot, answer, through, timeout, fromSplash, noAds, replay, writeIcon, film,
            PrefsCommand.Build(stdout, stderr, prefsDir),
        };
        root.Validators.Add(r =>
        {
            // Values are read only where they parsed; an option that did not has its own error already.
            var isHeadless = Parsed(r, headless);
            if (isHeadless && r.GetResult(screenshot) is not null)
                r.AddError("--screenshot needs a window; it cannot be used with --headless");
            if (Parsed(r, sandbox) && r.GetResult(level) is not null)
                r.AddError("--sandbox and --level cannot be used together");
            var piloted = Parsed(r, autopilot);
            if (!piloted && (r.GetResult(answer) ?? r.GetResult(through) ?? r.GetResult(timeout) ?? (object?)r.GetResult(fromSplash)) is not null)
                r.AddError("--answer, --through, --timeout and --from-splash need --autopilot");
            if (r.GetResult(film) is not null && (!piloted || isHeadless))
                r.AddError("--film needs --autopilot and a window; it cannot be used with --headless");
            if (piloted && Parsed(r, sandbox)) r.AddError("--autopilot drives the levels, not the sandbox");
            if (piloted && r.GetResult(level) is null) r.AddError("--autopilot needs --level N");
            var replaying = r.GetResult(replay) is not null;
            if (replaying && (Parsed(r, sandbox) || piloted || r.GetResult(level) is not null))
                r.AddError("--replay plays the recorded run; it cannot be used with --sandbox, --level or --autopilot");
            if (r.GetResult(reloadEvery) is not null && (r.GetResult(frames) is null || isHeadless || replaying))
                r.AddError("--reload-every needs --frames and a window, and cannot be used with --headless or --replay");
            if (replaying && r.GetResult(trace) is not null && !isHeadless)
                r.AddError("--trace of a replay needs --headless: watching seeks and pauses");
            if (Parsed(r, through) is { } last && Parsed(r, level) is { } first && last < first)
                r.AddError($"--through {last} comes before --level {first}");
            // With no window to close, nothing else would ever end the run.
            if (isHeadless && !piloted && !replaying && r.GetResult(frames) is null)
                r.AddError("--headless needs --frames N, --autopilot or --replay: with no window, nothing else ends the run");
        });

        // The version is citybus's own, whichever program hosts the parser (tests run it in-process).
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion(stdout);

        root.SetAction(parsed => Launcher.Run(new RunOptions
        {
            Sandbox = parsed.GetValue(sandbox),
            // A screenshot on its own is of the first frame.
            Frames = parsed.GetValue(frames) ?? (parsed.GetValue(screenshot) is null ? null : 1),
            ReloadEvery = parsed.GetValue(reloadEvery),
            Screenshot = parsed.GetValue(screenshot),
            Headless = parsed.GetValue(headless),
            Level = parsed.GetValue(level),
            PrefsDir = parsed.GetValue(prefsDir),
            TracePath = parsed.GetValue(trace),
            BareLoop = parsed.GetValue(bareLoop),
            Autopilot = parsed.GetValue(autopilot),
            Answer = parsed.GetValue(answer) == "yes" ? CityBus.Game.Answer.Yes : CityBus.Game.Answer.No,
            Through = parsed.GetValue(through),
            Timeout = parsed.GetValue(timeout) ?? 900,
            FromSplash = parsed.GetValue(fromSplash),
            NoAds = parsed.GetValue(noAds),
            CrashAtFrame = parsed.GetValue(crashAt),
            ReplayPath = parsed.GetValue(replay),
            IconPath = parsed.GetValue(writeIcon),
            FilmDir = parsed.GetValue(film),
        }, stdout, stderr, log));

        // Arguments are taken as typed: no "@file" expansion from response files.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            stderr.WriteLine($"citybus: {OneLine(result.Errors[0].Message)}");
            return ExitUsage;
        }
        // --help and --version have their own actions; anything else runs the game.
        return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
    }

    /// <summary>An option taking one whole number within bounds; anything else is an error naming the option.</summary>
    private static Option<int?> WholeNumber(string name, int min, int max, string what) => new(name)
    {
        HelpName = "N",
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
                return n;
            r.AddError($"{name} needs {what}, not '{CityBus.Engine.OutsideText.Show(text)}'");
            return null;
        },
    };

    /// <summary>An option taking a positive number of seconds, written with a point ("1.5"); "1,5" is an error, not 15.</summary>
    private static Option<double?> Seconds(string name) => new(name)
    {
        HelpName = "S",
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (double.TryParse(text, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out var t) && t > 0 && double.IsFinite(t))
                return t;
            r.AddError($"{name} needs a positive number of seconds such as 600 or 1.5, not '{CityBus.Engine.OutsideText.Show(text)}'");
            return null;
        },
    };

    /// <summary>The option's value for checks across options, or its default where it did not parse.</summary>
    private static T? Parsed<T>(SymbolResult r, Option<T> option)
    {
        try { return r.GetValue(option); }
        catch (InvalidOperationException) { return default; }
    }

    private sealed class PrintVersion(TextWriter stdout) : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            stdout.WriteLine(AppVersion.Text);
            return ExitOk;
        }
    }

    /// <summary>The parser's messages quote what was typed: shown escaped and cut like any outside text.</summary>
    private static string OneLine(string message) => CityBus.Engine.OutsideText.Show(message.ReplaceLineEndings(" ").Trim(), 400);
}
