/*
 * Checks parts of the desktop program that can be tried without opening a window: fitting the
 * interface to a window, snapping text sizes, tapping queued keys, frame statistics, wav bytes,
 * device memory, app services and mesh geometry. The tests call these directly and compare with
 * numbers worked out by hand. The second class covers ShapeEntry, which tells whether a drawn
 * shape has stayed the same long enough to count as settled. There the caller keeps part of the
 * state, so its tests do the same.
 */
using System.Buffers.Binary;
using System.Numerics;
using CityBus.Desktop;
using CityBus.Engine;

namespace CityBus.Tests.Desktop;

public class DesktopPartsTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the space left over is split
    /// evenly. For 640 by 720 that is min(0.5, 1) = 0.5, so the picture is 360 high and (720 - 360)
    /// / 2 = 180 is left above it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]   // wide: bars left and right
    [InlineData(1280, 1024, 1f, 0f, 152f)]  // tall: bars top and bottom
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void Ui_is_scaled_uniformly_and_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var layout = UiLayout.Fit(width, height);
        Assert.Equal(scale, layout.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), layout.Offset);
        var corner = new Vector2(UiCanvas.Width, UiCanvas.Height);
        Assert.Equal(corner, layout.ToReference(layout.ToScreen(corner)));
    }

    /// <summary>Where a grown button is drawn in a letterboxed window is where a click on it lands in its own layout.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 900)]
    public void A_grown_button_is_hit_where_it_is_drawn(int width, int height)
    {
        var scene = new Scene("test");
        var button = scene.Add(new SceneObject("pause")).AddComponent(new UiButton { Rect = new UiRect(1064, 90, 200, 60) });
        // The 150 is a percentage: the text is asked to be one and a half times its size.
        var layout = UiLayout.Fit(width, height, 150);
        var sizing = UiSizing.Measure(scene, layout.TextScale);
        // Puts the button's own zoom inside the window's fit, so the two scales multiply. At 1000
        // by 900 the fit is 0.78125 and the button is drawn at about 1.17.
        var drawn = layout.Within(sizing.ZoomOf(button.Object));
        Assert.Equal(layout.Scale * 1.5f, drawn.Scale, 4);
        Assert.Equal(1f, drawn.TextScale, 4); // the block grew all the way: its text asks for nothing more

        // A point one unit inside the right and top edges, (1263, 91). A corner shows a wrong
        // offset or scale more readily than a point near the middle of the zoom.
        var corner = new Vector2(button.Rect.X + button.Rect.W - 1, button.Rect.Y + 1);
        var onScreen = drawn.ToScreen(corner);
        // Undoes the two steps in reverse order: first the window's fit, then the button's zoom.
        // The result is in the coordinates of the button's own Rect.
        var hit = sizing.ToLayout(layout.ToReference(onScreen));
        Assert.Equal(corner.X, hit.X, 2);
        Assert.Equal(corner.Y, hit.Y, 2);
    }

    /// <summary>
    /// The multiples are of 10 here: 28 is 2 away from 30 and snaps, while 16 is 4 away from 20 and
    /// is left as it is.
    /// </summary>
    [Theory]
    [InlineData(28f, 30f)]
    [InlineData(30f, 30f)]
    [InlineData(21f, 20f)]
    [InlineData(16f, 16f)]
    [InlineData(9.5f, 10f)]
    [InlineData(4f, 4f)]
    public void Text_sizes_near_a_whole_multiple_of_the_font_snap_to_it(float size, float drawn) => Assert.Equal(drawn, UiText.Snap(size));

    [Fact]
    public void Keys_pressed_and_released_between_frames_still_tap_from_the_queue()
    {
        // The keypad's Enter counts as Enter, Q has no game key and is skipped, and the 0 ends
        // this frame's keys, leaving L in the queue.
        var queue = new Queue<int>([(int)Raylib_cs.KeyboardKey.H, (int)Raylib_cs.KeyboardKey.KpEnter, (int)Raylib_cs.KeyboardKey.Q, 0, (int)Raylib_cs.KeyboardKey.L]);
        var input = new InputState();
        InputReader.TapQueued(() => queue.Count > 0 ? queue.Dequeue() : 0, input);
        // Sorted by enum value before comparing, so the order of arrival is not checked.
        Assert.Equal([Key.Enter, Key.H], input.PressedThisFrame.Order());
        // A queued key may already be up again, so it counts as pressed but not as held.
        Assert.False(input.IsHeld(Key.H));
        Assert.Single(queue); // stops at the end of this frame's queue

        var endless = new InputState();
        // This source never returns 0, so TapQueued has to stop by itself or the test would hang.
        // The repeated H still makes one press.
        InputReader.TapQueued(() => (int)Raylib_cs.KeyboardKey.H, endless);
        Assert.Equal([Key.H], endless.PressedThisFrame);
    }

    /// <summary>
    /// The scale falls back to 1, because a scale of 0 could not be undone when mapping screen
    /// points back.
    /// </summary>
    [Fact]
    public void A_window_with_no_size_does_not_divide_by_zero() => Assert.Equal(1f, UiLayout.Fit(0, 0).Scale);

    [Fact]
    public void Frame_stats_give_median_and_95th_percentile()
    {
        var stats = new FrameStats();
        for (var i = 1; i <= 100; i++) stats.Add(i);
        // The percentile is one of the recorded values, not an average of two: for 1 to 100 the
        // median is 50, not 50.5.
        Assert.Equal(50, stats.Percentile(50));
        Assert.Equal(95, stats.Percentile(95));
        Assert.Equal("frames: 100, median 50.00 ms, p95 95.00 ms", stats.Summary());
        // After(50) drops the first 50 frames and leaves 51 to 100. The 25th of those is 75, and
        // 95 percent of 50 is 47.5, rounded up to the 48th, which is 98.
        Assert.Equal("later: 50, median 75.00 ms, p95 98.00 ms", stats.After(50).Summary("later"));
        Assert.Equal(0, new FrameStats().Percentile(50));
    }

    [Fact]
    public void Wav_bytes_are_mono_16_bit_pcm_with_the_samples_little_endian()
    {
        var bytes = WavFile.FromSamples([0, 1, -1, short.MaxValue, short.MinValue], 22050);
        // A header of 44 bytes, then five samples of 2 bytes each.
        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        // The RIFF size leaves out the 8 bytes of the tag and the size itself: 54 - 8 = 46.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));     // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 22050 samples × 1 channel × 2 bytes.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // The fifth sample starts at 44 + 4 × 2 = 52.
        Assert.Equal(short.MinValue, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(52)));
    }

    [Fact]
    public void Raylib_reads_the_wav_bytes_back()
    {
        // Decoding a wave needs no sound device.
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", WavFile.FromSamples(new short[2205], 22050));
        // The decoded wave sits in native memory that the garbage collector does not free, so it
        // is unloaded even when an assertion fails.
        try
        {
            Assert.Equal(2205u, wave.SampleCount);
            Assert.Equal(22050u, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
        }
        finally { Raylib_cs.Raylib.UnloadWave(wave); }
    }

    /// <summary>
    /// Kilobytes are divided by 1024 and rounded down: 16318480 / 1024 is just over 15936. The
    /// second row shows that MemTotal need not be the first line.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318480 kB\nMemFree: 1 kB\n", 15936)]
    [InlineData("MemFree: 1 kB\nMemTotal: 2048 kB\n", 2)]
    public void Device_memory_comes_from_meminfo(string meminfo, int expected)
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, meminfo);
        Assert.Equal(expected, DesktopAppServices.ReadMemoryMb(file));
    }

    [Theory]
    [InlineData("")]
    [InlineData("MemTotal: lots\n")]
    [InlineData(null)]
    public void Device_memory_falls_back_to_what_the_runtime_knows(string? meminfo)
    {
        // With null nothing is written, and the fresh Guid makes the path one that does not exist,
        // which gives the missing-file case.
        var file = Path.Combine(Path.GetTempPath(), "no-such-meminfo-" + Guid.NewGuid());
        if (meminfo is not null) File.WriteAllText(file, meminfo);
        // The fallback depends on the machine, so only its sign can be checked.
        Assert.True(DesktopAppServices.ReadMemoryMb(file) > 0);
    }

    /// <summary>
    /// A target of 0 means unlimited. It gets the ceiling of 240, which also holds down a larger
    /// target such as 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 240)]
    [InlineData(30, 30)]
    [InlineData(60, 60)]
    [InlineData(1000, 240)]
    public void An_unlimited_frame_rate_is_still_capped(int target, int cap)
    {
        var app = new DesktopAppServices { TargetFrameRate = target };
        Assert.Equal(cap, app.EffectiveFrameCap);
    }

    [Fact]
    public void App_services_answer_and_remember_a_quit()
    {
        var app = new DesktopAppServices();
        Assert.Equal("com.citybus.game", app.ApplicationId);
        Assert.True(app.DeviceMemoryMb > 0);
        app.KeepScreenAwake(true);
        Assert.True(app.ScreenAwake);
        Assert.False(app.QuitRequested);
        // Quit may only raise the flag, as the test process has to carry on to the next line.
        app.Quit();
        Assert.True(app.QuitRequested);
    }

    [Theory]
    [InlineData(MeshKind.Box)]
    [InlineData(MeshKind.Plane)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Sphere)]
    public void Primitives_are_unit_sized_and_wound_to_face_outwards(MeshKind kind)
    {
        var name = kind.ToString();
        var g = new Geometry.Cache().Get(Mesh.Primitive(kind, Vector2.One));
        Assert.True(g.Indices.Length > 0 && g.Indices.Length % 3 == 0, name);
        // Corners shared by neighbouring triangles are stored once.
        Assert.True(g.VertexCount < g.Indices.Length, name);
        for (var t = 0; t < g.Indices.Length; t += 3)
        {
            int a = g.Indices[t], b = g.Indices[t + 1], c = g.Indices[t + 2];
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise. A positive dot product with the summed corner normals puts both
            // on the same side, which also works for the flat plane, where there is no inside to
            // measure from.
            var face = Vector3.Cross(g.Positions[b] - g.Positions[a], g.Positions[c] - g.Positions[a]);
            // Counter-clockwise seen from outside, which is the side culling keeps.
            Assert.True(Vector3.Dot(face, g.Normals[a] + g.Normals[b] + g.Normals[c]) > 0, $"{name} triangle {t / 3} faces inwards");
        }
        // The shapes are centred on the origin, so half a unit is the limit on each axis; the
        // extra 0.0001 allows for rounding.
        foreach (var p in g.Positions)
            Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{name} vertex {p} outside the unit box");
    }

    [Fact]
    public void Custom_meshes_are_taken_once_with_their_shared_corners()
    {
        // The same triangle listed twice, the second time in reverse so that it faces the other
        // way. Six indices share three corners, so three vertices are expected.
        var mesh = Mesh.Custom("tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2, 2, 1, 0]);
        var cache = new Geometry.Cache();
        var g = cache.Get(mesh);
        Assert.Same(g, cache.Get(mesh));
        Assert.Equal(3, g.VertexCount);
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 1, 0 }, g.Indices);
        Assert.Equal(Vector2.UnitY, g.Uvs[2]);
        // Two ways of asking for the same box must lead to one cached geometry.
        Assert.Same(cache.Get(Mesh.Box), cache.Get(Mesh.Primitive(MeshKind.Box, Vector2.One)));
    }
}

public class ShapeEntryTests
{
    private static readonly Geometry Box = new Geometry.Cache().Get(CityBus.Engine.Mesh.Box);

    /// <summary>
    /// Plays one frame for the entry. Update only reports whether the shape is unchanged; counting
    /// the unchanged frames, and starting again from 0 after a change, is left to the caller.
    /// Colour and texture stay fixed, so only the world matrix can make a difference.
    /// </summary>
    private static bool Step(ShapeEntry e, System.Numerics.Matrix4x4 world)
    {
        var same = e.Update(Box, world, new Raylib_cs.Color(1, 2, 3, 255), 7, false);
        e.StableFrames = same ? e.StableFrames + 1 : 0;
        return same;
    }

    [Fact]
    public void A_shape_settles_after_staying_put_and_waits_longer_each_time_it_moved_away()
    {
        var e = new ShapeEntry();
        var still = System.Numerics.Matrix4x4.CreateTranslation(1, 2, 3);
        // The first update has nothing to match, so it counts as a change and the settling count
        // starts after it.
        Assert.False(Step(e, still));
        for (var i = 0; i < ShapeEntry.FramesToSettle; i++) Assert.True(Step(e, still));
        Assert.True(e.Settled);

        Assert.False(Step(e, System.Numerics.Matrix4x4.CreateTranslation(1, 2, 4)));
        // The caller counts departures too. After one, FramesToSettle unchanged frames are no
        // longer enough, but twice as many are.
        e.Departures++;
        for (var i = 0; i < ShapeEntry.FramesToSettle; i++) Step(e, System.Numerics.Matrix4x4.CreateTranslation(1, 2, 4));
        Assert.False(e.Settled);
        for (var i = 0; i < ShapeEntry.FramesToSettle; i++) Step(e, System.Numerics.Matrix4x4.CreateTranslation(1, 2, 4));
        Assert.True(e.Settled);
    }

    [Fact]
    public void A_colour_or_texture_change_counts_as_a_change()
    {
        var e = new ShapeEntry();
        var w = System.Numerics.Matrix4x4.Identity;
        e.Update(Box, w, new Raylib_cs.Color(1, 2, 3, 255), 7, false);
        Assert.True(e.Update(Box, w, new Raylib_cs.Color(1, 2, 3, 255), 7, false));
        // Each call is compared with the one before it, so every line here changes exactly one
        // argument.
        Assert.False(e.Update(Box, w, new Raylib_cs.Color(1, 2, 4, 255), 7, false));
        Assert.False(e.Update(Box, w, new Raylib_cs.Color(1, 2, 4, 255), 8, false));
        Assert.False(e.Update(Box, w, new Raylib_cs.Color(1, 2, 4, 255), 8, true));
        // The last argument is true here and the entry still does not blend, because alpha is 255;
        // with alpha 128 below it does.
        Assert.False(e.Blend);
        e.Update(Box, w, new Raylib_cs.Color(1, 2, 4, 128), 8, true);
        Assert.True(e.Blend);
    }
}
