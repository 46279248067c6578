using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>A sound of a staged scene: its source and its level at keys in seconds of the scene (0 outside them).</summary>
public sealed record StageCue(AudioSource Source, (float At, float Level)[] Keys);

/// <summary>
/// The sound track of a staged scene, keyed in seconds from the moment its camera shows, as its actors
/// are: one-shots (a skid, a crunch) start at their first key, loops (sirens) follow their levels
/// between the keys. Silent whenever the camera does not show. It only sets volume and mute and
/// replays its sources, so nothing the game does changes.
/// </summary>
public sealed class StageSounds : Component, IFrameUpdate
{
    private float _last = -1;

    public Stage? Stage { get; set; }
    public List<StageCue> Cues { get; set; } = new();

    protected override void OnCloned() => Cues = Cues.ToList();

    public void FrameUpdate(float dt)
    {
        if (Stage is null) return;
        var t = Stage.Showing ? Stage.Time : -1f;
        foreach (var cue in Cues)
        {
            var level = t < 0 ? 0f : LevelAt(cue.Keys, t);
            if (!cue.Source.Loop)
            {
                var at = cue.Keys[0].At;
                if (t >= at && _last < at) cue.Source.Replay();
                // Heard from its start to its last key, then quiet again.
                level = t >= at && t <= cue.Keys[^1].At ? cue.Keys[0].Level : 0f;
            }
            cue.Source.SetLevel(level);
        }
        _last = t;
    }

    /// <summary>The level the keys give at a time: straight lines between them, nothing before the first or after the last.</summary>
    public static float LevelAt((float At, float Level)[] keys, float t)
    {
        if (keys.Length == 0 || t < keys[0].At || t > keys[^1].At) return 0f;
        for (var k = 0; k + 1 < keys.Length; k++)
        {
            var (a, b) = (keys[k], keys[k + 1]);
            if (t <= b.At) return a.Level + (b.Level - a.Level) * (t - a.At) / MathF.Max(b.At - a.At, 1e-3f);
        }
        return keys[^1].Level;
    }
}
