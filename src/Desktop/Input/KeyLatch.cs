using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// This frame's key presses, latched. Raylib only sees a key as pressed when its press and its release
/// come in different polls of the window; a tap shorter than a frame is kept in its press queue alone.
/// The queue is drained once a frame, here, and every reader of presses asks this instead.
/// </summary>
internal static class KeyLatch
{
    private const int MostKeysAFrame = 64;
    private static readonly List<KeyboardKey> _queued = new();

    /// <summary>Keys pressed since the last frame, in the order they came (taps included).</summary>
    public static IReadOnlyList<KeyboardKey> Queued => _queued;

    /// <summary>Drains raylib's press queue; call once at the start of each frame, before anything reads keys.</summary>
    public static void BeginFrame()
    {
        _queued.Clear();
        // The queue is bounded by raylib; the cap only guards against one that never empties.
        for (int key, n = 0; (key = GetKeyPressed()) != 0 && n < MostKeysAFrame; n++) _queued.Add((KeyboardKey)key);
    }

    /// <summary>Whether the key went down this frame, also when it came up again within the frame.</summary>
    public static bool Pressed(KeyboardKey key) => IsKeyPressed(key) || _queued.Contains(key);

    /// <summary>The first key pressed this frame, or <see cref="KeyboardKey.Null"/>.</summary>
    public static KeyboardKey First => _queued.Count > 0 ? _queued[0] : KeyboardKey.Null;
}
