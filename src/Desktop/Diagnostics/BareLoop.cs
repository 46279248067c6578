using System.Diagnostics;
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// A plain raylib loop for comparing frame times: every shape of the sandbox drawn as a unit cube
/// where it stands, one DrawMesh each with raylib's default material, seen from the sandbox camera.
/// This is the least a frame of that scene can cost when drawn the simple way.
/// </summary>
internal static class BareLoop
{
    public static int Run(RunOptions options, TextWriter stdout)
    {
        var worlds = new List<Matrix4x4>();
        var colors = new List<Raylib_cs.Color>();
        Camera3D view;
        using (var host = new Host())
        {
            GameScenes.Register(host);
            var scene = host.Scenes.LoadNow(GameScenes.Sandbox);
            foreach (var r in scene.AllComponents<MeshRenderer>())
            {
                if (!r.IsLive) continue;
                worlds.Add(Matrix4x4.Transpose(r.Offset * r.Object.Transform.WorldMatrix));
                colors.Add(SceneRenderer.ToColor(r.Material.Color));
            }
            var cam = Camera.Current(scene)!.Object.Transform;
            view = new Camera3D(cam.Position, cam.Position + cam.Forward, Vector3.Transform(Vector3.UnitY, cam.Rotation), 60, CameraProjection.Perspective);
        }
        SetTraceLogLevel(TraceLogLevel.Error);
        InitWindow(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight, "City Bus (bare loop)");
        StartupClock.Mark("window open");
        var cube = GenMeshCube(1, 1, 1);
        var material = LoadMaterialDefault();
        var stats = new FrameStats();
        var watch = new Stopwatch();
        var frames = options.Frames ?? 600;
        for (var n = 0; n < frames && !WindowShouldClose(); n++)
        {
            watch.Restart();
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            BeginMode3D(view);
            for (var i = 0; i < worlds.Count; i++) DrawMesh(cube, material, worlds[i]);
            EndMode3D();
            EndDrawing();
            if (n == 0) StartupClock.Mark("first frame drawn");
            stats.Add(watch.Elapsed.TotalMilliseconds);
        }
        UnloadMesh(cube);
        CloseWindow();
        stdout.WriteLine(stats.Summary() + $", {worlds.Count} boxes");
        stdout.WriteLine(StartupClock.Line());
        return Cli.ExitOk;
    }
}
