/*
 * Checks the version string a build reports, release plus commit, against the sources of its
 * parts: the Version element in Directory.Build.props and git's HEAD. One test runs Cli.Run
 * in-process with string writers and ties the printed text to LevelRecording.Version. The other
 * shows that string at work, when a replay stamped with another commit is refused on reading.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using CityBus.Desktop;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Desktop;

public class BuildVersionTests
{
    [Fact]
    public void Version_prints_the_release_and_the_commit_it_was_built_from()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Cli.Run(["--version"], stdout, stderr));
        Assert.Equal("", stderr.ToString());

        var printed = stdout.ToString().Trim();
        var release = XDocument.Load(Path.Combine(RepositoryFiles.Root, "Directory.Build.props")).Descendants("Version").Single().Value;
        // A plus sign must part the two, so "1.2.0+3fa9c1d" and "1.2.0+unknown" match but a bare
        // "1.2.0" does not.
        var match = Regex.Match(printed, @"^(?<release>[^+]+)\+(?<commit>[0-9a-f]{7,40}|unknown)$");
        Assert.True(match.Success, $"'{printed}' is not release+commit");
        Assert.Equal(release, match.Groups["release"].Value);
        // Skipped when git gives no commit; when it does, a build that printed "unknown" fails
        // here.
        if (GitHead() is { } head) Assert.Equal(head, match.Groups["commit"].Value);
        // What a replay is stamped with and checked against is the same full string.
        Assert.Equal(printed, LevelRecording.Version);
    }

    [Fact]
    public void A_replay_of_the_same_release_from_another_commit_is_refused()
    {
        var release = LevelRecording.Version.Split('+')[0];
        // Only the part after the plus differs from the running version, so the refusal can only
        // come from the commit.
        var other = new Recording { Start = new RunStart { Version = release + "+0000000", Scene = "Game Manager" }, Frames = [new InputFrame()] };
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(new MemoryStream(ReplayFile.ToBytes(other)), LevelRecording.Version));
        Assert.Contains(release + "+0000000", e.Message);
        Assert.Contains(LevelRecording.Version, e.Message);
    }

    /// <summary>The checkout's commit, or null where git is not there to ask.</summary>
    private static string? GitHead()
    {
        try
        {
            using var git = Process.Start(new ProcessStartInfo("git", ["rev-parse", "--short=7", "HEAD"])
            {
                WorkingDirectory = RepositoryFiles.Root, RedirectStandardOutput = true, RedirectStandardError = true,
            });
            if (git is null) return null;
            var text = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when no git executable can be started.
            return null;
        }
    }
}
