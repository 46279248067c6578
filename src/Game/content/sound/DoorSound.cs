using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The bus doors closing: the air lets go and the leaves meet, each time the door's flag goes off (the
/// doors opening have their own hiss in the level). It only reads the flag and replays its source.
/// </summary>
public sealed class DoorSound : Component, IFrameUpdate
{
    /// <summary>Longer than the clip: after this the source is muted again, so showing the bus again replays nothing.</summary>
    private const float ShotSeconds = 1f;
    private const float Level = 0.7f;

    private Animator? _door;
    private bool _open;
    private float _sounding;

    public string Flag { get; set; } = "Dooropen";
    public AudioSource? Close { get; set; }

    protected override void Start()
    {
        _door = Object.GetComponent<Animator>();
        _open = _door?.GetBool(Flag) == true;
    }

    public void FrameUpdate(float dt)
    {
        if (_door is null || Close is null) return;
        var open = _door.GetBool(Flag);
        if (_open && !open)
        {
            Close.SetLevel(Level);
            Close.Replay();
            _sounding = ShotSeconds;
        }
        else if (_sounding > 0 && (_sounding -= dt) <= 0)
        {
            Close.Muted = true;
        }
        _open = open;
    }
}
