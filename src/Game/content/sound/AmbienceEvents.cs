using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Sounds that come now and then over an ambience bed: a bird, a car a street away, people talking as they
/// pass. Each comes at a time of its own, drawn between <see cref="ShortestGap"/> and <see cref="LongestGap"/>,
/// at a level and pitch a little different each time, so no pattern repeats the way a loop does. They are
/// heard while <see cref="While"/> is active, at <see cref="Level"/> times what <see cref="Nearness"/> says
/// (how much of the district the bus is in). It only sets volume, pitch and mute and replays its sources,
/// so nothing the game does changes; the same seed gives the same times.
/// </summary>
public sealed class AmbienceEvents : Component, IFrameUpdate
{
    /// <summary>Longer than any clip: after this a source is muted again, so showing it again replays nothing.</summary>
    private const float ShotSeconds = 5f;
    private const float PitchSpread = 0.08f;
    private const float LevelSpread = 0.4f;

    private float[] _left = [];
    private float _wait = -1;
    private uint _state;

    /// <summary>One one-shot source for each kind of event.</summary>
    public AudioSource[] Sources { get; set; } = [];
    public float ShortestGap { get; set; } = 2f;
    public float LongestGap { get; set; } = 6f;
    public float Level { get; set; } = 1f;
    public SceneObject? While { get; set; }
    public Func<float>? Nearness { get; set; }
    public uint Seed { get; set; } = 1;

    protected override void OnCloned() => _left = [];

    public void FrameUpdate(float dt)
    {
        if (_left.Length != Sources.Length)
        {
            _left = new float[Sources.Length];
            _state = Seed * 2654435761u + 1;
        }
        for (var i = 0; i < Sources.Length; i++)
            if (_left[i] > 0 && (_left[i] -= dt) <= 0) Sources[i].Muted = true;
        if (_wait < 0) _wait = Gap();
        if ((_wait -= dt) > 0) return;
        _wait = Gap();
        var near = Nearness?.Invoke() ?? 1f;
        if (While is not { ActiveInHierarchy: true } || near * Level <= AudioSource.Inaudible || Sources.Length == 0) return;
        var k = (int)(Next() * Sources.Length) % Sources.Length;
        var source = Sources[k];
        source.SetLevel(Level * near * (1f - LevelSpread * Next()));
        source.Pitch = 1f + PitchSpread * (2f * Next() - 1f);
        source.Replay();
        _left[k] = ShotSeconds;
    }

    private float Gap() => ShortestGap + (LongestGap - ShortestGap) * Next();

    /// <summary>A small repeatable random number in [0, 1) (xorshift).</summary>
    private float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / (float)(1 << 24);
    }
}
