using CityBus.Engine;
using CityBus.Game.Content;
using CityBus.Tests.Desktop;

namespace CityBus.Tests.EndToEnd;

/// <summary>Two games and the prefs command on one progress folder at once (every level's progress and best drive kept), and a game killed mid-run.</summary>
public sealed class SharedProgressTests : IDisposable
{
    private readonly string _dir = CitybusProcess.TempDir();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Two_games_and_the_prefs_command_at_once_lose_no_key()
    {
        var first = Task.Run(() => CitybusProcess.Run(["--headless", "--level", "0", "--autopilot", "--through", "4", "--prefs-dir", _dir]));
        var second = Task.Run(() => CitybusProcess.Run(["--headless", "--level", "5", "--autopilot", "--through", "9", "--prefs-dir", _dir]));
        var tool = Task.Run(() =>
        {
            for (var i = 0; i < 8; i++) Assert.Equal(0, CitybusProcess.Run(["prefs", "set", $"tool{i}", "1", "--prefs-dir", _dir]).ExitCode);
        });
        await tool;
        Assert.Equal(0, (await first).ExitCode);
        Assert.Equal(0, (await second).ExitCode);

        var keys = new FilePreferences(_dir).All.Keys.ToHashSet();
        var expected = Enumerable.Range(0, CityData.LevelCount).Select(i => $"level{i}").Concat(Enumerable.Range(0, 8).Select(i => $"tool{i}"));
        Assert.Empty(expected.Except(keys));
        var best = new CityBus.Game.BestResults(_dir, new Log(TextWriter.Null));
        Assert.All(Enumerable.Range(0, CityData.LevelCount), level => Assert.NotNull(best.For(level)));
    }

    [Fact]
    public void A_game_killed_mid_run_keeps_its_progress_and_every_acknowledged_set_of_another_writer()
    {
        // Killed, it leaves its start marker: in a log folder of its own, so no other test's game reports it.
        using var game = CitybusProcess.Start(["--headless", "--level", "0", "--autopilot", "--through", "9", "--prefs-dir", _dir],
            env: new Dictionary<string, string?> { ["XDG_STATE_HOME"] = Path.Combine(_dir, "state") });
        var store = new FilePreferences(_dir, new Log(TextWriter.Null));
        var acknowledged = new List<string>();
        // This process writes while the game does, until the game has stored two levels.
        for (var i = 0; store.GetInt("level1") != 1 && !game.HasExited; i++)
        {
            store.SetInt($"mine{i}", i);
            Assert.True(store.Saved);
            acknowledged.Add($"mine{i}");
            store.Refresh();
        }
        game.Kill(); // SIGKILL, mid-level
        game.WaitForExit();

        var log = new Log(TextWriter.Null);
        var after = new FilePreferences(_dir, log);
        Assert.Empty(log.Lines);
        Assert.Empty(acknowledged.Except(after.All.Keys));
        Assert.Equal(1, after.GetInt("level0"));
        Assert.Equal(1, after.GetInt("level1"));
        // Nothing the killed game held stands in the way of the next writer.
        Assert.Equal(0, CitybusProcess.Run(["prefs", "set", "later", "1", "--prefs-dir", _dir]).ExitCode);
        Assert.Equal(1, new FilePreferences(_dir).GetInt("later"));
    }
}
