/*
 * Draws a closing message in the window that is already open and blocks until a key, a left click
 * or a close request; it neither opens nor closes the window.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>After a crash in the window: says what happened and where the report is, until the player closes it.</summary>
internal static class CrashScreen
{
    public static void Show(string? reportPath)
    {
        var lines = new[]
        {
            "City Bus stopped on an error it did not expect.",
            "Your progress is saved.",
            reportPath is null ? "No crash report could be written." : "A crash report is in:",
            reportPath ?? "",
            "",
            "Press any key or close the window.",
        };
        SetTargetFPS(30);
        while (!WindowShouldClose() && GetKeyPressed() == 0 && !IsMouseButtonPressed(MouseButton.Left))
        {
            BeginDrawing();
            ClearBackground(new Color(40, 44, 52, 255));
            // Six lines start 120 pixels above the middle; with steps of 48, then 40, they fill
            // 248 and so sit about centred.
            var y = GetScreenHeight() / 2 - lines.Length * 20;
            foreach (var line in lines)
            {
                var size = line == lines[0] ? 28 : 20;
                // The minimum of 20 keeps the start of a report path wider than the window
                // visible.
                DrawText(line, Math.Max(20, (GetScreenWidth() - MeasureText(line, size)) / 2), y, size, Color.RayWhite);
                y += size + 20;
            }
            EndDrawing();
        }
    }
}
