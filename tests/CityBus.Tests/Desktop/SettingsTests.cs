/*
 * Covers the settings file from text to values and back: parsing, defaults for bad values, the
 * display options built from settings and merged back, and saving to disk. Parse and ToText are
 * checked as a pair, and so are ToDisplayOptions and With. The disk tests use a fresh temporary
 * folder and delete it in a finally block. Settings are compared whole and by value, so a field
 * that changed by mistake fails a test even when the test does not name it.
 */
using CityBus.Desktop;
using CityBus.Game;

namespace CityBus.Tests.Desktop;

public class SettingsTests
{
    [Fact]
    public void Good_values_are_read_and_unknown_keys_and_comments_ignored()
    {
        // The first line has an equals sign yet is a comment, while the # inside the developer
        // address belongs to the value. Switches may be written yes and off as well as true and
        // false.
        var s = Settings.Parse(
        [
            "# a comment = not a value",
            "link.developer = https://dev.test/games#list",
            "link.privacy=https://dev.test/privacy",
            "link.store = https://shop.test/store/apps/details",
            "link.promo1 = http://shop.test/a",
            "link.promo2 = https://shop.test/b",
            "app.id = org.example.bus",
            "window.width = 1920", "window.height = 1080", "window.fullscreen = yes", "window.vsync = off",
            "audio.volume = 0.25", "ads.draw = false",
            "colour.theme = pink", "no equals sign here",
        ]);
        Assert.Equal(new LinkAddresses
        {
            Developer = "https://dev.test/games#list", PrivacyPolicy = "https://dev.test/privacy", StoreDetails = "https://shop.test/store/apps/details",
            Promo1 = "http://shop.test/a", Promo2 = "https://shop.test/b",
        }, s.Links);
        // Fields not named here must equal their defaults, which shows that the unknown key and
        // the line without an equals sign changed nothing.
        Assert.Equal(new Settings
        {
            Links = s.Links, ApplicationId = "org.example.bus", WindowWidth = 1920, WindowHeight = 1080,
            Fullscreen = true, VSync = false, MasterVolume = 0.25f, DrawAds = false,
        }, s);
    }

    /// <summary>The menu's "All sound: Off" is kept for the next run, and read back.</summary>
    [Fact]
    public void All_sound_off_is_written_and_read_back()
    {
        var muted = new Settings().With(new DisplayOptions { Muted = true });
        Assert.Contains("audio.mute = true\n", muted.ToText());
        Assert.True(Settings.Parse(muted.ToText().Split('\n')).ToDisplayOptions().Muted);
        // No lines at all give the defaults, and the default is sound on.
        Assert.False(Settings.Parse([]).Muted);
    }

    [Theory]
    [InlineData("link.developer = file:///etc/passwd")]
    [InlineData("link.privacy = javascript:alert(1)")]
    [InlineData("link.store = https://shop.test/details?x=1")]
    [InlineData("link.promo1 = not an address")]
    [InlineData("app.id = com.bus&evil=1")]
    [InlineData("app.id = ")]
    [InlineData("app.id = com..bus")]
    [InlineData("window.width = wide")]
    [InlineData("window.width = 99999")]
    [InlineData("window.height = -5")]
    [InlineData("window.fullscreen = maybe")]
    [InlineData("window.vsync = 2")]
    [InlineData("audio.volume = 1.5")]
    [InlineData("audio.volume = NaN")]
    [InlineData("ads.draw = ")]
    [InlineData("window.fps = 45")]
    [InlineData("window.x = left")]
    [InlineData("ui.scale = 110")]
    public void A_value_that_does_not_parse_keeps_its_default_and_says_so(string line)
    {
        var error = new StringWriter();
        // Rows fail by form or by range. 99999, 45 and 110 are proper numbers that are still
        // refused, and NaN does parse as a float but answers false to both < and >, so a test for
        // "too small or too large" would let it through.
        Assert.Equal(new Settings(), Settings.Parse([line], error));
        Assert.Contains("using the default", error.ToString());
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_reads_back_the_same()
    {
        var folder = Path.Combine(Path.GetTempPath(), "citybus-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so Load has to create it as well as the file.
            Assert.Equal(new Settings(), Settings.Load(folder));
            Assert.True(File.Exists(Path.Combine(folder, Settings.FileName)));
            // No ad network on the desktop: the house cards are drawn only for a player who asks for them.
            Assert.Contains("ads.draw = false", File.ReadAllText(Path.Combine(folder, Settings.FileName)));
            // The line is added to the file just written, so that text must parse back to the
            // defaults in every other field.
            File.AppendAllText(Path.Combine(folder, Settings.FileName), "window.width = 1600\n");
            Assert.Equal(new Settings { WindowWidth = 1600 }, Settings.Load(folder));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_display_card_choices_round_trip_through_the_file()
    {
        var start = new Settings { WindowWidth = 1600, ApplicationId = "org.example.bus" };
        var options = start.ToDisplayOptions();
        options.Fullscreen = true;
        options.VSync = false;
        options.VolumeDown();
        options.VolumeDown();
        options.VolumeDown();
        options.DrawAds = false;

        var saved = start.With(options);
        // Floats in a record are compared exactly, so three steps down must land on 0.7f itself
        // and not on a sum that gathered rounding errors. The window width and application id come
        // through from start.
        Assert.Equal(start with { Fullscreen = true, VSync = false, MasterVolume = 0.7f, DrawAds = false }, saved);
        Assert.Equal(saved, Settings.Parse(saved.ToText().Split('\n')));
        var back = saved.ToDisplayOptions();
        Assert.Equal((true, false, 0.7f, false), (back.Fullscreen, back.VSync, back.MasterVolume, back.DrawAds));
    }

    [Fact]
    public void Saving_replaces_the_file_and_leaves_no_temporary_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "citybus-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Puts a file in place first, so that Save has something to replace.
            Settings.Load(folder);
            var changed = new Settings { MasterVolume = 0.3f, DrawAds = false };
            Assert.True(changed.Save(folder));
            Assert.Equal(changed, Settings.Load(folder));
            // The full listing is compared, so a leftover under another name would fail too.
            Assert.Equal([Settings.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Two_games_saving_each_keep_what_the_other_changed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "citybus-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var loaded = Settings.Load(folder);
            // Both games started from the same file; each changes something else, and saves twice.
            var first = loaded with { MasterVolume = 0.4f };
            var second = loaded with { WindowWidth = 1600, WindowHeight = 900 };
            Assert.True(first.Save(folder, TextWriter.Null, since: loaded));
            // Only what differs from since is written over the file. This game still holds the old
            // volume in memory, but that equals its starting point, so the 0.4 saved by the first
            // game stays.
            Assert.True(second.Save(folder, TextWriter.Null, since: loaded));
            var firstAgain = first with { Fullscreen = true };
            // The starting point is now what this game last saved, so fullscreen is its only
            // change and the window size from the second game survives.
            Assert.True(firstAgain.Save(folder, TextWriter.Null, since: first));

            Assert.Equal(loaded with { MasterVolume = 0.4f, WindowWidth = 1600, WindowHeight = 900, Fullscreen = true }, Settings.Load(folder));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_file_from_the_old_place_is_taken_once_and_written_without_a_byte_order_mark()
    {
        var root = Path.Combine(Path.GetTempPath(), "citybus-settings-" + Guid.NewGuid().ToString("N"));
        // Only the old folder is created below; Load has to make the new one.
        string old = Path.Combine(root, "data"), now = Path.Combine(root, "config");
        try
        {
            Directory.CreateDirectory(old);
            // Earlier versions wrote a byte-order mark; it must not spoil the first key.
            File.WriteAllText(Path.Combine(old, Settings.FileName), "window.width = 1000\nui.scale = 150\n", new System.Text.UTF8Encoding(true));
            var said = new StringWriter();
            Assert.Equal(new Settings { WindowWidth = 1000, UiScale = 150 }, Settings.Load(now, said, old));
            Assert.Contains("settings moved from", said.ToString());

            var bytes = File.ReadAllBytes(Path.Combine(now, Settings.FileName));
            // The file opens with a comment line. A byte-order mark would put 0xEF here instead.
            Assert.Equal((byte)'#', bytes[0]);
            // Read from the new place from now on, quietly, even after the old file changes.
            File.WriteAllText(Path.Combine(old, Settings.FileName), "window.width = 800\n");
            // A new writer, so that the message from the first load is not counted against the
            // second.
            var again = new StringWriter();
            Assert.Equal(1000, Settings.Load(now, again, old).WindowWidth);
            Assert.Empty(again.ToString());
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void The_window_place_frame_cap_and_text_size_round_trip()
    {
        // A negative X is a real place, as on a monitor to the left of the main one, so it must
        // not be refused like a negative height.
        var s = new Settings { WindowX = -1200, WindowY = 40, FrameCap = 0, UiScale = 125 };
        Assert.Equal(s, Settings.Parse(s.ToText().Split('\n')));
        var options = s.ToDisplayOptions();
        options.FrameCapDown();
        options.UiScaleUp();
        // A cap of 0 sits above 120 in the list of choices, so one step down from it gives 120;
        // one step up from a scale of 125 gives 150.
        Assert.Equal(s with { FrameCap = 120, UiScale = 150 }, s.With(options));
    }
}
