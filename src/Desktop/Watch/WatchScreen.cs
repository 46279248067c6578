using System.Globalization;
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// The replay screen: the recorded run plays in the window with its own cameras, and a strip along
/// the bottom says where it is and which keys do what. Space pauses, 1/2/4 set the speed, C changes
/// the camera, Left/Right jump 10 s, a click on the bar seeks, Esc goes back.
/// </summary>
internal sealed class WatchScreen(WatchSession session, string title, string leave = "back") : IDisposable
{
    private static readonly UiRect Strip = new(0, 600, UiCanvas.Width, 120);
    private static readonly UiRect Bar = new(40, 672, UiCanvas.Width - 80, 18);
    private static readonly UiRect Line1 = new(40, 612, UiCanvas.Width - 80, 26);
    private static readonly UiRect Line2 = new(40, 640, UiCanvas.Width - 80, 24);
    private static readonly UiRect Hints = new(40, 694, UiCanvas.Width - 80, 22);
    private const double JumpSeconds = 10;
    private const float OrbitKeyTurn = 1.5f, DragTurn = 0.01f;

    private readonly WatchCameras _cameras = new();
    private int _jumps = -1;
    private float? _dragAt;
    // A seek waits one drawn frame, so the screen can say so before playing the run again.
    private Action? _seek;
    private Vector2 _lastMouse;

    public WatchSession Session => session;
    /// <summary>The player asked to go back.</summary>
    public bool Closed { get; private set; }
    public WatchCameras Cameras => _cameras;
    /// <summary>The run's own panels and buttons show with the driver's camera, as the player saw them; the other cameras show the street alone.</summary>
    public bool ShowsRunUi => _cameras.Mode == WatchCamera.Chase;

    /// <summary>Reads the watching keys and the mouse, then plays on.</summary>
    public void Update(float dt, UiLayout layout)
    {
        if (KeyLatch.Pressed(KeyboardKey.Escape) || KeyLatch.Pressed(KeyboardKey.Backspace)) Closed = true;
        if (KeyLatch.Pressed(KeyboardKey.Space) || KeyLatch.Pressed(KeyboardKey.P))
        {
            // At the end, play starts again from the beginning.
            if (session.Done) { session.SeekTo(0); session.Paused = false; }
            else session.Paused = !session.Paused;
        }
        if (KeyLatch.Pressed(KeyboardKey.One)) session.SetSpeed(1);
        if (KeyLatch.Pressed(KeyboardKey.Two)) session.SetSpeed(2);
        if (KeyLatch.Pressed(KeyboardKey.Four)) session.SetSpeed(4);
        if (KeyLatch.Pressed(KeyboardKey.C)) _cameras.Next();
        if (_seek is { } pending)
        {
            _seek = null;
            pending();
        }
        if (KeyLatch.Pressed(KeyboardKey.Home)) _seek = () => session.SeekTo(0);
        if (KeyLatch.Pressed(KeyboardKey.Right)) _seek = () => session.SeekBy(JumpSeconds);
        if (KeyLatch.Pressed(KeyboardKey.Left)) _seek = () => session.SeekBy(-JumpSeconds);
        if (_cameras.Mode == WatchCamera.Orbit)
        {
            if (IsKeyDown(KeyboardKey.A)) _cameras.Yaw -= OrbitKeyTurn * dt;
            if (IsKeyDown(KeyboardKey.D)) _cameras.Yaw += OrbitKeyTurn * dt;
            var wheel = GetMouseWheelMove();
            if (wheel != 0) _cameras.Zoom = Math.Clamp(_cameras.Zoom * (1 - wheel * 0.1f), 0.4f, 3f);
        }

        // The bar: press and drag to pick a place, let go to go there. Elsewhere a drag turns the orbit camera.
        var mouse = GetMousePosition();
        var at = layout.ToReference(mouse);
        if (IsMouseButtonPressed(MouseButton.Left) && Grown(Bar, 10).Contains(at)) _dragAt = Fraction(at);
        else if (_dragAt is not null && IsMouseButtonDown(MouseButton.Left)) _dragAt = Fraction(at);
        else if (IsMouseButtonDown(MouseButton.Left) && _cameras.Mode == WatchCamera.Orbit) _cameras.Yaw += (mouse.X - _lastMouse.X) * DragTurn;
        if (_dragAt is { } f && IsMouseButtonReleased(MouseButton.Left))
        {
            var to = (int)MathF.Round(f * session.Count);
            _seek = () => { session.SeekTo(to); _dragAt = null; };
        }
        _lastMouse = mouse;

        session.Advance(dt);
    }

    /// <summary>The view the chosen camera gives this frame, or null for the game's own camera.</summary>
    public (Vector3 Eye, Vector3 Target)? View(float dt)
    {
        if (_jumps != session.Jumps)
        {
            _jumps = session.Jumps;
            _cameras.Cut();
        }
        return _cameras.View(session.Host, dt, !session.Paused && !session.Done);
    }

    public void DrawStrip(UiLayout layout, int width, int height)
    {
        var strip = layout.ToScreen(Strip);
        DrawRectangle(0, (int)strip.Y, width, height - (int)strip.Y, new Raylib_cs.Color(16, 20, 28, 255));
        var now = session.TimeAt(session.Position);
        var total = session.TimeAt(session.Count);
        var state = session.Done ? "end of the run" : session.Paused ? "paused" : $"playing {session.Speed}x";
        UiRenderer.DrawLabel($"REPLAY  {title}", Line1, 26, TextAlign.Left, Rgba.White, layout);
        UiRenderer.DrawLabel($"{RunClock.Format(now)} / {RunClock.Format(total)}   {state}   camera: {WatchCameras.Names[(int)_cameras.Mode]}", Line1, 24, TextAlign.Right, Rgba.White, layout);
        var finish = session.Recording.Finished ? $"level completed at {RunClock.Format(session.TimeAt(session.Recording.FinishedAt))}" : "the level was not completed in this run";
        UiRenderer.DrawLabel(finish, Line2, 20, TextAlign.Left, Rgba.Hex(0xc8d0dc), layout);

        var bar = layout.ToScreen(Bar);
        DrawRectangleRounded(bar, 0.5f, 6, new Raylib_cs.Color(70, 76, 86, 255));
        var shown = _dragAt ?? (session.Count == 0 ? 0 : session.Position / (float)session.Count);
        var fill = bar with { Width = Math.Max(bar.Height, bar.Width * shown) };
        DrawRectangleRounded(fill, 0.5f, 6, SceneRenderer.ToColor(UiPalette.Fill(ButtonStyle.Go)));
        if (session.Recording.Finished && session.Count > 0)
        {
            var x = bar.X + bar.Width * session.Recording.FinishedAt / session.Count;
            DrawRectangle((int)x - 2, (int)(bar.Y - 4), 4, (int)bar.Height + 8, SceneRenderer.ToColor(UiPalette.Fill(ButtonStyle.Accent)));
        }
        DrawCircleV(new Vector2(bar.X + bar.Width * shown, bar.Y + bar.Height / 2), bar.Height * 0.8f, Raylib_cs.Color.White);

        var hints = session.Done
            ? $"Space: watch again    Left: back 10 s    C: camera    Esc: {leave}"
            : $"Space: pause    1 2 4: speed    C: camera    Left/Right: 10 s    click the bar to seek    Esc: {leave}";
        if (_cameras.Mode == WatchCamera.Orbit && !session.Done) hints += "    A/D or drag: turn";
        UiRenderer.DrawLabel(hints, Hints, 18, TextAlign.Center, Rgba.Hex(0xe5e7eb), layout);
        if (_seek is not null)
        {
            var box = new UiRect(UiCanvas.Width / 2 - 170, 290, 340, 80);
            DrawRectangleRounded(layout.ToScreen(box), 0.3f, 8, new Raylib_cs.Color(16, 20, 28, 200));
            UiRenderer.DrawLabel("Seeking...", box, 40, TextAlign.Center, Rgba.White, layout);
        }
        else if (session.Paused && !session.Done)
        {
            var box = new UiRect(UiCanvas.Width / 2 - 150, 290, 300, 80);
            DrawRectangleRounded(layout.ToScreen(box), 0.3f, 8, new Raylib_cs.Color(16, 20, 28, 200));
            UiRenderer.DrawLabel("PAUSED", box, 50, TextAlign.Center, Rgba.White, layout);
        }
    }

    private static float Fraction(Vector2 at) => Math.Clamp((at.X - Bar.X) / Bar.W, 0f, 1f);

    private static UiRect Grown(UiRect r, float by) => new(r.X - by, r.Y - by, r.W + 2 * by, r.H + 2 * by);


    public void Dispose() => session.Dispose();

    /// <summary>The title a level's replay shows.</summary>
    public static string TitleOf(Recording recording, string which) =>
        $"level {LevelRecording.LevelOf(recording) + 1}, {which}";
}
