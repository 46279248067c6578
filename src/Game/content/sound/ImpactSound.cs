using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// What the bus sounds like when it hits something: a knock for a light touch, a crunch for a hard hit,
/// as loud as the hit was hard. Against a wall or a post the hit is the speed the bus lost to it; against
/// a car, the speed at which the two closed on each other. It only sets volume and pitch and replays its
/// sources, so nothing the game does changes.
/// </summary>
public sealed class ImpactSound : Component, IFrameUpdate, ICollisionHandler
{
    /// <summary>A hit softer than this (m/s) is not heard; from <see cref="Hard"/> on it is a crunch; at <see cref="Loudest"/> it is full.</summary>
    public const float Faintest = 1f, Hard = 4.5f, Loudest = 12f;
    /// <summary>The parts of one hit (a building is many boxes) are heard once: within this time only a harder one sounds again.</summary>
    private const float OneHitSeconds = 0.25f;
    private const float QuietestLevel = 0.2f;
    /// <summary>Longer than either clip: after this the sources are muted again, so showing the bus again (a swap) replays nothing.</summary>
    private const float ShotSeconds = 1.6f;
    private float _sounding;

    private RigidBody? _body;
    private Vector3 _before;
    private float _since = OneHitSeconds;
    private float _last;

    public AudioSource? Knock { get; set; }
    public AudioSource? Smash { get; set; }

    /// <summary>How hard the last heard hit was (m/s), and how many have been heard.</summary>
    public float LastHit { get; private set; }
    public int Hits { get; private set; }

    protected override void Start() => _body = Object.GetComponent<RigidBody>();

    /// <summary>The velocity the bus had going into this frame's steps: what a hit takes away from.</summary>
    public void FrameUpdate(float dt)
    {
        _since += dt;
        if (_body is { } body) _before = body.Velocity;
        if (_sounding > 0 && (_sounding -= dt) <= 0)
        {
            if (Knock is not null) Knock.Muted = true;
            if (Smash is not null) Smash.Muted = true;
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_body is not { } body) return;
        float strength;
        if (collision.Body is { } other)
        {
            var apart = other.Object.Transform.Position - Object.Transform.Position;
            apart.Y = 0;
            var toward = apart.LengthSquared() > 1e-4f ? Vector3.Normalize(apart) : Vector3.Zero;
            strength = Vector3.Dot(_before - other.Velocity, toward);
        }
        else
        {
            strength = (_before - body.Velocity).Length();
        }
        Hit(strength);
    }

    /// <summary>Sounds a hit of the given strength (m/s), unless it is part of a harder one just heard.</summary>
    public void Hit(float strength)
    {
        if (strength < Faintest) return;
        if (_since < OneHitSeconds && strength <= _last * 1.5f) return;
        _since = 0;
        _last = strength;
        LastHit = strength;
        Hits++;
        var level = QuietestLevel + (1f - QuietestLevel) * Math.Clamp((strength - Faintest) / (Loudest - Faintest), 0f, 1f);
        if ((strength >= Hard ? Smash : Knock) is not { } source) return;
        source.SetLevel(level);
        // Harder hits sound a little deeper.
        source.Pitch = 1.08f - 0.16f * level;
        source.Replay();
        _sounding = ShotSeconds;
    }
}
