using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Tests.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Game;

public class DrivingScoreTests
{
    [Theory]
    [InlineData(100, 0, 0, 0, 3)]     // clean and on time
    [InlineData(100, 0, 1, 0, 3)]     // one kerb is still clean
    [InlineData(100, 1, 0, 0, 2)]     // one touch with traffic on a tidy drive on time
    [InlineData(100, 0, 2, 2, 2)]     // four kerbs and harsh stops, nobody touched
    [InlineData(100, 2, 1, 0, 1)]     // two touches
    [InlineData(200, 0, 0, 0, 2)]     // clean but slow
    [InlineData(200, 3, 3, 3, 1)]     // never below one star
    [InlineData(400, 0, 9, 2, 2)]     // a careful first drive: slow, kerbs clipped, nobody touched, no red light
    [InlineData(100, 0, 3, 0, 2)]     // three kerbs: not tidy enough for three
    [InlineData(100, 1, 5, 0, 1)]     // a touch on an untidy drive
    public void Stars_fall_with_touches_kerbs_and_a_slow_time(double seconds, int touches, int kerbs, int harsh, int stars) =>
        Assert.Equal(stars, DrivingScore.StarsFor(seconds, par: 150, touches, kerbs, harsh));

    /// <summary>The report says what each row of stars needs, with the par time spelled out, and which of them the drive kept within.</summary>
    [Theory]
    [InlineData(100, 0, 0, "yes yes yes")]
    [InlineData(200, 0, 0, "no yes no")]
    [InlineData(100, 1, 0, "no no yes")]
    [InlineData(100, 2, 9, "no no no")]
    public void The_report_says_what_each_star_needs_and_which_were_met(double seconds, int touches, int kerbs, string kept)
    {
        var score = new DrivingScore(seconds, 2, touches, kerbs, 0, DrivingScore.StarsFor(seconds, 150, touches, kerbs, 0));
        var lines = score.RuleLines(150).ToList();
        var rows = DrivingScore.StarRules.Where(r => r.Stars > 1).ToList();
        Assert.Equal(rows.Count, lines.Count);
        Assert.Equal(kept, string.Join(" ", lines.Select(l => l.EndsWith("- yes", StringComparison.Ordinal) ? "yes" : l.Contains("- no (", StringComparison.Ordinal) ? "no" : "?")));
        // A missed row says what of it the drive went past.
        if (seconds > 150) Assert.Contains("time 3:20", lines[0]);
        if (kerbs > 2) Assert.Contains($"{kerbs} kerbs", lines[0]);
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.StartsWith($"{rows[i].Stars} stars: ", lines[i]);
            Assert.Equal(rows[i].OnTime, lines[i].Contains("within 2:30", StringComparison.Ordinal));
        }
        // The stars given are those of the first row kept, or one.
        var first = kept.Split(' ').Select((k, i) => (k, i)).FirstOrDefault(x => x.k == "yes");
        Assert.Equal(first.k == "yes" ? rows[first.i].Stars : 1, score.Stars);
    }

    /// <summary>A missed row names each figure the drive went past by its own name: red lights are not touches.</summary>
    [Theory]
    [InlineData(0, 4, 2, 2, 362, "2 red lights, 4 kerbs, 2 harsh stops, time 6:02")]
    [InlineData(1, 0, 0, 1, 100, "1 touch, 1 red light")]
    [InlineData(2, 3, 0, 0, 100, "2 touches, 3 kerbs")]
    [InlineData(0, 0, 3, 0, 100, "3 harsh stops")]
    public void A_missed_row_names_each_figure_it_went_past(int touches, int kerbs, int harsh, int red, double seconds, string missed)
    {
        var score = new DrivingScore(seconds, 2, touches, kerbs, harsh, 1, red);
        Assert.EndsWith($"- no ({missed})", score.RuleLines(105).First());
    }

    /// <summary>
    /// Zero takes the plural, and the red light part is left out altogether when there were none.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 3, 1, 0, "6 passengers   0 touches with traffic   3 kerbs   1 harsh stop")]
    [InlineData(1, 1, 1, 2, 1, "1 passenger   1 touch with traffic   1 kerb   2 harsh stops   1 red light")]
    [InlineData(2, 2, 0, 0, 3, "2 passengers   2 touches with traffic   0 kerbs   0 harsh stops   3 red lights")]
    public void The_report_line_counts_each_figure_in_the_singular_or_plural(int passengers, int touches, int kerbs, int harsh, int red, string line) =>
        Assert.Equal(line, new DrivingScore(100, passengers, touches, kerbs, harsh, 2, red).ReportLine());

    private static DrivingScore Score(int stars, double seconds) => new(seconds, 2, 0, 0, 0, stars);

    [Fact]
    public void The_best_drive_of_each_level_is_kept_on_disk_and_only_a_better_one_replaces_it()
    {
        var folder = Directory.CreateTempSubdirectory("citybus-best-").FullName;
        try
        {
            var log = new Log(TextWriter.Null);
            var best = new BestResults(folder, log);
            // Stars are compared first and time only breaks a tie. Offer returns whether the drive
            // was kept.
            Assert.True(best.Offer(4, Score(2, 80)));
            Assert.False(best.Offer(4, Score(2, 90)));   // slower with the same stars
            Assert.True(best.Offer(4, Score(3, 120)));   // more stars beats a quicker time
            Assert.True(best.Offer(1, Score(1, 200)));
            // A fresh instance has nothing in memory, so what it returns must have come from the
            // file. A level never driven gives null.
            var again = new BestResults(folder, log);
            Assert.Equal(Score(3, 120), again.For(4));
            Assert.Equal(Score(1, 200), again.For(1));
            Assert.Null(again.For(0));
            Assert.Empty(log.Lines);
            // Saving must not leave a temporary file behind.
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// The rows break the file in different ways: stars out of range, negative time, a level that
    /// does not exist, free text and missing fields.
    /// </summary>
    [Theory]
    [InlineData("level=4 stars=9 seconds=80 passengers=2 touches=0 kerbs=0 harsh=0")]
    [InlineData("level=4 stars=2 seconds=-1 passengers=2 touches=0 kerbs=0 harsh=0")]
    [InlineData("level=12 stars=2 seconds=80 passengers=2 touches=0 kerbs=0 harsh=0")]
    [InlineData("this is not a best drive")]
    [InlineData("level=4 stars=2")]
    public void A_damaged_file_is_put_aside_and_the_game_starts_from_none_saying_so_once(string line)
    {
        var folder = Directory.CreateTempSubdirectory("citybus-best-").FullName;
        try
        {
            var path = Path.Combine(folder, BestResults.FileName);
            // Level 1 is valid on purpose: one bad line discards the whole file, so even this good
            // entry must come back as null.
            File.WriteAllText(path, "# citybus best drives v1\nlevel=1 stars=3 seconds=60 passengers=2 touches=0 kerbs=0 harsh=0\n" + line + "\n");
            var log = new Log(TextWriter.Null);
            var best = new BestResults(folder, log);
            Assert.Null(best.For(1));
            Assert.Single(log.Lines);
            Assert.Contains(BestResults.FileName, log.Lines[0]);
            // The rejected file is kept under a .bad name, so the player's data is not simply
            // lost.
            Assert.True(File.Exists(path + ".bad"));
            // The next best written is whole again.
            best.Offer(2, Score(2, 70));
            Assert.Equal(Score(2, 70), new BestResults(folder, log).For(2));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_drive_counts_each_hard_stop_from_speed_and_each_car_held_once()
    {
        // Filled in by the scene callback, which has run by the time Start returns.
        SceneObject bus = null!, car = null!;
        var (host, scene) = EngineFixture.Start(s =>
        {
            bus = Box(s, "Bus", Vector3.Zero, new Vector3(2.5f, 3f, 12f), "Player");
            Upright(bus, 12000f);
            bus.AddComponent(new VehicleController { EngineRunning = true });
            // Stands 20 units to the side, so the bus does not run into it and the touches below
            // come only from the flag the test sets.
            car = Box(s, "car", new Vector3(20, 0, 0), new Vector3(1.8f, 1.5f, 4.2f), "Car");
            car.AddComponent(new RigidBody { Mass = 1200f, Upright = true, UseGravity = false });
            car.AddComponent(new TrafficCar());
            s.Add(new SceneObject("log")).AddComponent(new DriveLog());
        });
        var log = scene.AllComponents<DriveLog>().Single();
        host.Input.Throttle = 1;
        Steps(host, 60 * 6);
        // A gentle stop is not harsh; a full stop from speed is, once.
        host.Input.Throttle = 0;
        host.Input.Brake = 0.3f;
        Steps(host, 60 * 6);
        Assert.Equal(0, log.HarshBrakes);
        // The bus has to pick up speed again, as a harsh stop is counted only from speed.
        host.Input.Brake = 0;
        host.Input.Throttle = 1;
        Steps(host, 60 * 6);
        host.Input.Throttle = 0;
        host.Input.Brake = 1;
        // The brake is held down for 180 steps and still counts as one stop.
        Steps(host, 60 * 3);
        Assert.Equal(1, log.HarshBrakes);

        // Freezing the car's body stands for a car being held. A hold counts when it begins,
        // however long it lasts, so 30 steps frozen, a release and 2 more steps frozen make two
        // touches.
        var body = car.Require<RigidBody>();
        body.IsKinematic = true;
        Steps(host, 30);
        body.IsKinematic = false;
        Steps(host, 2);
        body.IsKinematic = true;
        Steps(host, 2);
        Assert.Equal(2, log.Touches);
    }
}

/// <summary>Two games on one progress folder each set their own levels' best drives, at the same time.</summary>
public class SharedBestResultsTests
{
    [Fact]
    public void Two_hosts_writing_different_levels_bests_at_once_keep_all_of_them()
    {
        var folder = Directory.CreateTempSubdirectory("citybus-best-").FullName;
        try
        {
            using var first = new Host(new HostOptions { DataFolder = folder, Log = new Log(TextWriter.Null) });
            using var second = new Host(new HostOptions { DataFolder = folder, Log = new Log(TextWriter.Null) });
            // Both read the file before either writes, as two games started together do.
            var a = BestResults.Of(first);
            var b = BestResults.Of(second);
            using var go = new Barrier(2);
            void Play(BestResults results, int from)
            {
                go.SignalAndWait();
                // Each level is bettered a few times, so the two games' writes interleave.
                for (var round = 0; round < 20; round++)
                    for (var level = from; level < from + 5; level++)
                        results.Offer(level, new DrivingScore(300 - round * 10 - level, 2, 0, 0, 0, 2));
            }
            var threads = new[] { new Thread(() => Play(a, 0)), new Thread(() => Play(b, 5)) };
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();

            var kept = new BestResults(folder, new Log(TextWriter.Null));
            for (var level = 0; level < 10; level++)
                Assert.Equal(300 - 190 - level, kept.For(level)?.Seconds);
            // Each game also sees the other's levels now.
            Assert.NotNull(BestResults.Of(first).For(9));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
        finally { Directory.Delete(folder, true); }
    }
}
