/*
 * Starts levels with chosen upgrade keys and device memory, then compares the scene and the op
 * trace with what set-up should have done. The main theory crosses the named runs with the levels
 * and works out the expected bus, paint and lights from its own switch tables, keyed by level and
 * the run's key list. Two further tests pin the exact op order of level 2 and the position of the
 * copied environment. Keys have to be stored before the fixture starts, because set-up happens
 * during the start.
 */
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

/// <summary>Level set-up: what each of the ten levels restores from the upgrade keys of the run.</summary>
public class DirectorSetupTests
{
    private enum Lamp { Untouched, On, Off }

    /// <summary>Key combinations of a run, with the device memory they are set up on.</summary>
    private static readonly Dictionary<string, (string[] Keys, int MemoryMb)> Runs = new()
    {
        ["fresh"] = ([], 8192),
        ["Cangebus"] = ([PrefKeys.Cangebus], 8192),
        ["Cangebus+busme"] = ([PrefKeys.Cangebus, PrefKeys.Busme], 8192),
        ["texbus"] = ([PrefKeys.Texbus], 8192),
        ["texbus1"] = ([PrefKeys.Texbus1], 8192),
        ["texbus2"] = ([PrefKeys.Texbus2], 8192),
        ["every repaint"] = ([PrefKeys.Texbus, PrefKeys.Texbus1, PrefKeys.Texbus2], 8192),
        ["light"] = ([PrefKeys.Light], 8192),
        ["memory 2049"] = ([], 2049),
        ["memory 2050"] = ([], 2050),
    };

    public static TheoryData<int, string> Cases()
    {
        // A case carries the name of its run, and the test looks up the keys and memory by it, so
        // a failing case can be read from its arguments.
        var data = new TheoryData<int, string>();
        foreach (var run in Runs.Keys)
            for (var level = 0; level < CityData.LevelCount; level++) data.Add(level, run);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_level_restores_the_bus_paint_and_lights_of_the_run(int level, string run)
    {
        var (keys, memory) = Runs[run];
        var prefs = new MemoryPreferences();
        foreach (var key in keys) prefs.SetInt(key, 1);
        // A value other than 1 never counts as set.
        foreach (var key in new[] { PrefKeys.Cangebus, PrefKeys.Busme, PrefKeys.Texbus, PrefKeys.Texbus1, PrefKeys.Texbus2, PrefKeys.Light })
            if (!keys.Contains(key)) prefs.SetInt(key, 2);
        // Asks the run's key list and not the store, so the expected values do not depend on how
        // the store is read.
        bool Has(string key) => keys.Contains(key);

        var f = LevelFixture.Start(level, prefs, memory);
        var g = f.G;

        // A key counts only from a certain level on. With both bus keys set, level 0 expects bus
        // 0, levels 1 to 3 expect bus 1, and level 4 onwards expects bus 2.
        var bus = level switch
        {
            0 => 0,
            <= 3 => Has(PrefKeys.Cangebus) ? 1 : 0,
            _ => Has(PrefKeys.Busme) ? 2 : Has(PrefKeys.Cangebus) ? 1 : 0,
        };
        // The highest repaint that the level already honours wins. With all three keys set, levels
        // 0 to 2 keep the default, 3 and 4 take First, 5 takes Second and 6 onwards takes Third.
        // With Texbus1 alone, level 4 is still default.
        var paint = level switch
        {
            <= 2 => Default,
            <= 4 => Has(PrefKeys.Texbus) ? First : Default,
            5 => Has(PrefKeys.Texbus1) ? Second : Has(PrefKeys.Texbus) ? First : Default,
            _ => Has(PrefKeys.Texbus2) ? Third : Has(PrefKeys.Texbus1) ? Second : Has(PrefKeys.Texbus) ? First : Default,
        };
        // The Light key matters at levels 2 to 4 only, and there light 0 is left alone. From level
        // 5 the repaint keys decide. Level 9 differs from 6 to 8: Texbus1 without Texbus2 leaves
        // its lights untouched instead of switching them on.
        var lamps = level switch
        {
            <= 1 => All(Lamp.Untouched),
            <= 4 => [Lamp.Untouched, Has(PrefKeys.Light) ? Lamp.On : Lamp.Off, Has(PrefKeys.Light) ? Lamp.On : Lamp.Off],
            5 => All(Has(PrefKeys.Texbus1) ? Lamp.On : Lamp.Off),
            <= 8 => All(Has(PrefKeys.Texbus2) || Has(PrefKeys.Texbus1) ? Lamp.On : Lamp.Off),
            _ => All(Has(PrefKeys.Texbus2) ? Lamp.On : Has(PrefKeys.Texbus1) ? Lamp.Untouched : Lamp.Off),
        };
        // On these levels the start button and the Rcc camera are both on when set-up ends; on the
        // others both are off, as on level 0, where the intro is still running.
        var canStart = level is 1 or 4 or 7 or 8 or 9;

        Assert.Same(g, Gameplay.Instance);
        Assert.Equal([bus == 0, bus == 1, bus == 2], g.Player.Select(p => p.ActiveSelf));
        Assert.Equal(bus == 1 ? 10.5f : 13f, g.Rcc1.Require<ChaseCameraRig>().Distance);
        Assert.Equal(paint.Select(i => $"newtex[{i}]"), g.bus1mat.Select(m => m.MainTexture!.Name));
        for (var i = 0; i < 3; i++) Assert.Equal(lamps[i], LampState(f, i));
        Assert.Equal(canStart, g.startbuttion.ActiveSelf);
        Assert.Equal(canStart, g.Rcc.Require<Camera>().Enabled);
        Assert.False(g.ui.ActiveSelf);
        // The limit is inclusive: traffic2 shows at 2049 and is hidden at 2050.
        Assert.Equal(memory <= 2049, g.traffic2.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, CityData.LevelCount).Select(i => i == level), g.levels.Select(l => l.ActiveSelf));
        // All three buses are placed at the level's start position, the two hidden ones included,
        // and nothing else is placed.
        var placed = f.OpsSince(0).Where(op => op.StartsWith("place ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(0, 3).Select(i => $"place Player[{i}] startposition[{level}]"), placed);
        Assert.DoesNotContain(f.OpsSince(0), op => op.StartsWith("pref.", StringComparison.Ordinal));
        Assert.True(f.App.ScreenAwake);
        Assert.Equal((0, 0), (f.App.VSyncCount, f.App.TargetFrameRate));
    }

    /// <summary>
    /// Indices into newtex, one for each slot of bus1mat. Default and First share 10 in the last
    /// slot, so Texbus changes just the first two materials.
    /// </summary>
    private static readonly int[] Default = [1, 3, 10], First = [0, 2, 10], Second = [4, 5, 6], Third = [7, 8, 9];

    private static Lamp[] All(Lamp lamp) => [lamp, lamp, lamp];

    /// <summary>Untouched when set-up never switched the light; otherwise the state it was left in.</summary>
    private static Lamp LampState(LevelFixture f, int i)
    {
        // The active flag alone cannot tell a light that was switched off from one that was never
        // switched, so the trace is searched for a show or hide of it.
        var touched = f.OpsSince(0).Any(op => op == $"show Alllight[{i}]" || op == $"hide Alllight[{i}]");
        return !touched ? Lamp.Untouched : f.G.Alllight[i].ActiveSelf ? Lamp.On : Lamp.Off;
    }

    [Fact]
    public void Level_2_set_up_runs_its_steps_in_order()
    {
        var f = LevelFixture.Start(2);
        var ops = f.OpsSince(0);
        string[] expected =
        [
            "disable endingsound audio", "disable startbutton audio", "enable bg audio",
            "hide startbuttion", "show traffic",
            "copy environment",
            "hide ui",
            "disable Rcc camera",
            "show levels[2]",
            "show Player[0]",
            "texture bus1mat[0] newtex[1]", "texture bus1mat[1] newtex[3]", "texture bus1mat[2] newtex[10]",
            "distance Rcc1 13",
            "volume listener 1",
            "place Player[0] startposition[2]", "place Player[1] startposition[2]", "place Player[2] startposition[2]",
            // the level's own row: intro camera, then the bus and light choices
            "disable bg audio", "show level3cam", "start Game Manager Level3",
            "show Player[0]",
            "hide Alllight[2]", "hide Alllight[1]",
            "ads banner.top.show", "ads banner.left.destroy",
        ];
        // The search starts at the scene op, so an equal op traced before the scene loaded cannot
        // match. Ops after the expected run are not compared.
        var from = ops.IndexOf(expected[0], ops.IndexOf("scene Game Manager"));
        Assert.Equal(expected, ops.Skip(from).Take(expected.Length));
    }

    [Fact]
    public void The_environment_copy_stands_where_the_template_does()
    {
        // The template is moved off the origin before set-up, so a copy left at a default position
        // would be noticed.
        var f = LevelFixture.Start(1, before: g => g.environment.Transform.LocalPosition = new(4, 0, -7));
        var copies = f.Scene.AllObjects().Where(o => o.Name == "environment").ToList();
        // The copy keeps the template's name, so the search finds both objects.
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.Equal(new System.Numerics.Vector3(4, 0, -7), c.Transform.Position));
    }
}
