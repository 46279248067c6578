using CityBus.Desktop;

namespace CityBus.Tests.Desktop;

public class WindowPlaceTests
{
    private static readonly DesktopRect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    [Theory]
    [InlineData(100, 100, 1280, 720, true)]     // well inside the first monitor
    [InlineData(2000, 50, 1200, 900, true)]     // on the second monitor
    [InlineData(1800, 10, 1280, 720, true)]     // across both: the title bar is still on screen
    [InlineData(-1150, 300, 1280, 720, true)]   // mostly off to the left, 130 px of it still seen
    [InlineData(-1200, 300, 1280, 720, false)]  // only 80 px left to grab
    [InlineData(4000, 100, 1280, 720, false)]   // a monitor that is gone
    [InlineData(100, -600, 1280, 720, false)]   // title bar above every monitor
    [InlineData(100, 1070, 1280, 720, false)]   // only a sliver of the title bar at the bottom
    [InlineData(0, 0, 2560, 1440, false)]       // bigger than any monitor now
    public void The_saved_place_is_kept_only_while_its_title_bar_can_be_reached(int x, int y, int w, int h, bool kept)
    {
        var saved = new Settings { WindowX = x, WindowY = y, WindowWidth = w, WindowHeight = h };
        Assert.Equal(kept ? new DesktopRect(x, y, w, h) : null, WindowPlace.Restore(saved, [Left, Right]));
    }

    [Fact]
    public void No_saved_place_or_no_monitor_known_leaves_the_place_to_the_window_system()
    {
        Assert.Null(WindowPlace.Restore(new Settings(), [Left]));
        Assert.Null(WindowPlace.Restore(new Settings { WindowX = 10, WindowY = 10 }, []));
    }

    [Theory]
    [InlineData("/pics", null, "/pics/citybus")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/p/Bilder/citybus")]
    [InlineData("relative/dir", "XDG_PICTURES_DIR=\"also/relative\"\n", "/home/p/Pictures/citybus")]
    [InlineData(null, null, "/home/p/Pictures/citybus")]
    public void Screenshots_go_to_the_pictures_folder(string? env, string? userDirs, string expected)
    {
        var folder = PicturesFolder.Resolve(name => name == "XDG_PICTURES_DIR" ? env : null, "/home/p",
            path => path == "/home/p/.config/user-dirs.dirs" ? userDirs : null);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Two_screenshots_in_one_second_get_names_of_their_own()
    {
        var folder = Directory.CreateTempSubdirectory("citybus-shots-").FullName;
        try
        {
            var at = new DateTime(2026, 5, 1, 9, 8, 7);
            var first = PicturesFolder.NewFile(folder, at);
            Assert.EndsWith("citybus-2026-05-01_09-08-07.png", first);
            File.WriteAllText(first, "");
            Assert.EndsWith("citybus-2026-05-01_09-08-07-2.png", PicturesFolder.NewFile(folder, at));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
