/*
 * Runs the preferences command on a temporary folder and checks its exit code, its text and what a
 * fresh FilePreferences then reads from disk. The Run helper gives each call its own writers, so
 * only the folder carries state from one call to the next. The last theory enters through Cli.Run
 * instead, to cover where the folder option may stand.
 */
using CityBus.Desktop;
using CityBus.Engine;

namespace CityBus.Tests.Desktop;

public sealed class PrefsToolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no two share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "citybus-tool-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    private (int code, string output, string error) Run(string action, string? key = null, string? value = null, bool yes = false)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = PrefsTool.Run(_dir, action, key, value, yes, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Set_get_list_delete_and_reset_work_on_the_game_store()
    {
        Assert.Equal(0, Run("set", "level0", "1").code);
        Assert.Equal(0, Run("set", "Save", "-3").code);
        Assert.Equal("1", Run("get", "level0").output.Trim());
        // level0 was set first but Save is listed first: the order is ordinal, capitals before
        // small letters.
        Assert.Equal($"Save=-3{Environment.NewLine}level0=1", Run("list").output.Trim());
        Assert.Equal(0, Run("delete", "Save").code);
        Assert.Equal(1, Run("get", "Save").code);
        var refused = Run("reset");
        Assert.Equal(2, refused.code);
        Assert.Contains("settings.txt is kept", refused.error);
        Assert.Equal(1, new FilePreferences(_dir).GetInt("level0"));
        File.WriteAllText(Path.Combine(_dir, Settings.FileName), "window.width = 800\n");
        Assert.Equal(0, Run("reset", yes: true).code);
        Assert.Empty(new FilePreferences(_dir).All);
        Assert.Equal(800, Settings.Load(_dir).WindowWidth);
    }

    [Theory]
    [InlineData("set", "level0", "1.5")]
    [InlineData("set", "level0", "4294967296")]
    [InlineData("set", "level0", "one")]
    [InlineData("set", "bad=key", "1")]
    [InlineData("frobnicate", null, null)]
    public void Bad_input_is_one_line_exit_2_and_changes_nothing(string action, string? key, string? value)
    {
        // A known value is stored first so that a wrong write would show: 4294967296 is 2 to the
        // 32nd, which an unchecked cast to int would turn into 0.
        Run("set", "level0", "7");
        var (code, _, error) = Run(action, key, value);
        Assert.Equal(2, code);
        Assert.Single(error.Trim().Split('\n'));
        Assert.Equal(7, new FilePreferences(_dir).GetInt("level0"));
    }

    [Theory]
    [InlineData("prefs", "set", "level3", "1", "--prefs-dir", "DIR")]
    [InlineData("--prefs-dir", "DIR", "prefs", "set", "level3", "1")]
    [InlineData("prefs", "--prefs-dir", "DIR", "set", "level3", "1")]
    public void The_folder_given_anywhere_on_the_line_is_the_one_changed(params string[] args)
    {
        // Attribute arguments must be constants, so DIR stands in the rows until the folder is
        // known.
        var line = args.Select(a => a == "DIR" ? _dir : a).ToArray();
        Assert.Equal(0, Cli.Run(line, new StringWriter(), new StringWriter()));
        Assert.Equal(1, new FilePreferences(_dir).GetInt("level3"));
    }
}
