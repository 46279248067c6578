using System.Diagnostics;
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// A plain raylib loop that draws as many boxes as the sandbox has shapes, with DrawCube, for
/// comparing the game's frame time against the least a frame can cost here.
/// </summary>
internal static class BareLoop
{
    public static int Run(RunOptions options, TextWriter stdout)
    {
        int boxes;
        using (var host = new Host())
        {
            GameScenes.Register(host);
            var scene = host.Scenes.LoadNow(GameScenes.Sandbox);
            boxes = scene.AllComponents<MeshRenderer>().Count(r => r.IsLive);
        }
        SetTraceLogLevel(TraceLogLevel.Error);
        InitWindow(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight, "City Bus (bare loop)");
        var camera = new Camera3D(new Vector3(0, 12, 24), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        var stats = new FrameStats();
        var watch = new Stopwatch();
        var frames = options.Frames ?? 600;
        for (var n = 0; n < frames && !WindowShouldClose(); n++)
        {
            watch.Restart();
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            BeginMode3D(camera);
            for (var i = 0; i < boxes; i++)
                DrawCube(new Vector3(i % 20 * 2 - 20, 0.5f, i / 20 * 2 - 10), 1, 1, 1, i % 2 == 0 ? Color.Orange : Color.Gray);
            EndMode3D();
            EndDrawing();
            stats.Add(watch.Elapsed.TotalMilliseconds);
        }
        CloseWindow();
        stdout.WriteLine(stats.Summary() + $", {boxes} boxes");
        return Cli.ExitOk;
    }
}
