using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Cars going by close to the listener (the active vehicle, where the camera rides) swell up and die away
/// with a rush of air and tyres, pitched up while they come on and down as they draw away, like a siren
/// passing. The nearest few cars each get one of <see cref="Voices"/>; it only sets their volume, pitch and
/// mute, so nothing the game does through the scene changes.
/// </summary>
public sealed class PassingWhoosh : Component, IFrameUpdate
{
    /// <summary>Cars further than this make no whoosh.</summary>
    public const float Range = 32f;
    /// <summary>
    /// The speed of sound the pitch is worked out with: far slower than the real one, so that a car passing at
    /// town speed changes pitch enough to hear over small speakers.
    /// </summary>
    public const float SoundSpeed = 45f;
    public const float LowestPitch = 0.55f, HighestPitch = 1.7f;
    /// <summary>Within <see cref="Beside"/> a car is at its loudest; the level then halves over each further <see cref="Falloff"/> or so, with the square.</summary>
    private const float Beside = 3f, Falloff = 4f;
    /// <summary>Relative speed (m/s) at which a car is heard in full; a car standing beside a standing bus is not heard.</summary>
    private const float FullSpeed = 10f;
    private const float Loudest = 0.9f;
    /// <summary>How fast the level and the pitch follow, per second: quick enough for a pass, slow enough not to zip.</summary>
    private const float Follow = 12f;

    private sealed class Voice
    {
        public SceneObject? Car;
        public Vector3 LastOffset;
        public float Level, Pitch = 1f;
        /// <summary>Just taken: no speed measured yet, and the pitch starts where the car's is, not where the last one left it.</summary>
        public bool Fresh;
    }

    private Voice[] _voices = [];
    private readonly List<(SceneObject Car, float Distance)> _near = new();

    /// <summary>One looping source per voice.</summary>
    public AudioSource[] Voices { get; set; } = [];
    /// <summary>What the cars are heard from; the active vehicle when not set.</summary>
    public SceneObject? Listener { get; set; }
    /// <summary>When set, cars are heard only while this is active (the street's sound, off while a scene camera shows).</summary>
    public SceneObject? While { get; set; }
    /// <summary>The cars that can pass; every traffic car in the scene when not set.</summary>
    public IReadOnlyList<SceneObject>? Cars { get; set; }

    /// <summary>The car each voice follows now (null while it is free).</summary>
    public SceneObject? CarOf(int voice) => _voices.Length > voice ? _voices[voice].Car : null;

    protected override void Start()
    {
        Cars ??= Scene!.AllComponents<TrafficCar>().Select(c => c.Object).ToArray();
        // Room for every car at once, so the list never grows while a level runs.
        _near.EnsureCapacity(Cars.Count);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FrameUpdate(float dt)
    {
        if (_voices.Length != Voices.Length) _voices = Voices.Select(_ => new Voice()).ToArray();
        var ear = While is { ActiveInHierarchy: false } ? null : Listener ?? Host.Vehicles.Active?.Object;
        if (ear is null || dt <= 0f)
        {
            foreach (var v in _voices) v.Car = null;
            Apply(dt);
            return;
        }
        var at = ear.Transform.Position;
        _near.Clear();
        var cars = Cars ?? [];
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!car.ActiveInHierarchy) continue;
            var d = Vector3.Distance(car.Transform.Position, at);
            if (d < Range) _near.Add((car, d));
        }
        _near.Sort((a, b) => a.Distance.CompareTo(b.Distance));

        // A voice keeps its car while it is in range; a free voice takes the nearest car not yet heard.
        foreach (var v in _voices)
            if (v.Car is { } c && !InRange(c)) v.Car = null;
        foreach (var (car, _) in _near)
        {
            if (Heard(car)) continue;
            var free = Array.Find(_voices, v => v.Car is null && v.Level <= 0.01f);
            if (free is null) break;
            free.Car = car;
            free.LastOffset = car.Transform.Position - at;
            free.Fresh = true;
            free.Level = 0f;
        }

        foreach (var v in _voices)
        {
            if (v.Car is not { } car) continue;
            if (v.LastOffset == car.Transform.Position - at && v.Fresh) continue;
            var offset = car.Transform.Position - at;
            var velocity = (offset - v.LastOffset) / dt;
            v.LastOffset = offset;
            var distance = MathF.Max(offset.Length(), 0.01f);
            // Positive while the car draws away: the pitch falls as the gap opens.
            var opening = Vector3.Dot(velocity, offset / distance);
            var pitch = Math.Clamp(SoundSpeed / (SoundSpeed + opening), LowestPitch, HighestPitch);
            var level = Loudest * MathF.Min(1f, velocity.Length() / FullSpeed) / (1f + MathF.Pow(MathF.Max(0f, distance - Beside) / Falloff, 2f));
            // The far edge of the range fades to nothing, so a car crossing it does not cut in or out.
            level *= Math.Clamp((Range - distance) / (Range * 0.25f), 0f, 1f);
            var k = Math.Clamp(dt * Follow, 0f, 1f);
            v.Level += (level - v.Level) * k;
            v.Pitch = v.Fresh ? pitch : v.Pitch + (pitch - v.Pitch) * k;
            v.Fresh = false;
        }
        Apply(dt);
    }

    // Plain loops: a lambda over the car would be a new object every frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool InRange(SceneObject car)
    {
        foreach (var n in _near)
            if (n.Car == car) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Heard(SceneObject car)
    {
        foreach (var v in _voices)
            if (v.Car == car) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Apply(float dt)
    {
        for (var i = 0; i < _voices.Length && i < Voices.Length; i++)
        {
            var v = _voices[i];
            if (v.Car is null) v.Level = MathF.Max(0f, v.Level - dt * 2f);
            var source = Voices[i];
            source.Pitch = v.Pitch;
            source.SetLevel(v.Level);
        }
    }
}
