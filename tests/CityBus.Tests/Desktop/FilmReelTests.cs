namespace CityBus.Tests.Desktop;

/// <summary>The film of an autopilot run: a frame a second, named by level and second, and an end once the run is over.</summary>
public class FilmReelTests
{
    [Fact]
    public void Saves_a_frame_a_second_named_by_level_and_second_and_ends_a_while_after_the_run()
    {
        var level = 3;
        var done = false;
        var saved = new List<string>();
        var reel = new CityBus.Desktop.FilmReel("film", () => done, () => level);
        var frames = 0;
        bool Step() { frames++; return reel.Frame(0.25f, f => { saved.Add(Path.GetFileName(f)); return true; }); }
        for (var k = 0; k < 10; k++) Assert.True(Step());
        level = 4;
        for (var k = 0; k < 6; k++) Assert.True(Step());
        Assert.Equal(["level3-000.png", "level3-001.png", "level3-002.png", "level4-000.png", "level4-001.png"], saved);
        done = true;
        var more = 0;
        while (Step()) more++;
        Assert.InRange(more * 0.25f, CityBus.Desktop.FilmReel.TailSeconds - 0.5f, CityBus.Desktop.FilmReel.TailSeconds);
    }
}
