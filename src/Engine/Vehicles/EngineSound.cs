using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// What a vehicle sounds like, driven by the <see cref="VehicleController"/> on the same object: an idle
/// rumble and a load layer whose pitch follows the revs through an automatic gearbox and whose balance follows the throttle, fading
/// out when the engine stops; and a horn that sounds for as long as it is held (the engine audio mode off,
/// or <see cref="HornHeld"/> where that is set, when the mode silences the engine instead), over the
/// engine rather than instead of it, with its own attack and release; the air brakes' hiss when the vehicle
/// comes to a stop after a run; and the reversing beep while it backs. It only sets volume, pitch and mute, so the
/// game's own enable and disable of the sources stays as the game does it.
/// </summary>
public sealed class EngineSound : Component, IFrameUpdate
{
    private const float StartSeconds = 0.35f;
    private const float StopSeconds = 0.9f;
    private const float HornAttackSeconds = 0.03f;
    private const float HornReleaseSeconds = 0.12f;
    /// <summary>A tap of the horn still gives a short beep.</summary>
    private const float ShortestHornSeconds = 0.2f;
    /// <summary>How fast pitch follows the road speed: a loaded engine does not jump.</summary>
    private const float PitchRate = 6f;

    private float _running;
    private float _pitch = IdlePitch;
    private float _horn;
    private float _hornLeft;
    private bool _rolled;
    private float _hiss;

    /// <summary>A stop from above this speed (m/s) under the brake lets the air out.</summary>
    public const float HissAfterSpeed = 2.5f;
    /// <summary>Below this speed (m/s) the vehicle has stopped.</summary>
    public const float StoppedSpeed = 0.3f;
    private const float HissSeconds = 1.3f;
    /// <summary>The share of the hiss at the start that is heard at full level.</summary>
    private const float HissFullFor = 0.8f;
    private const float HissLevel = 0.9f;
    private const float BeepLevel = 0.3f;
    /// <summary>Rolling backwards faster than this (m/s) beeps too, drive or no drive.</summary>
    private const float BackingSpeed = 0.5f;
    private bool _backing;

    public const float IdlePitch = 0.8f;
    public const float TopPitch = 1.75f;

    /// <summary>
    /// An automatic gearbox of four: the share of top speed at which each gear reaches full revs. The revs
    /// climb through a gear and drop back at each change up, as a bus's do, rather than rising all the way
    /// with the road speed like a siren.
    /// </summary>
    public static readonly float[] GearTop = [0.22f, 0.45f, 0.72f, 1f];
    /// <summary>Revs (0 idle, 1 full) at which it changes up: late under full throttle, early when eased.</summary>
    private const float ChangeUpEased = 0.55f, ChangeUpFull = 0.9f;
    /// <summary>Below these revs it changes down.</summary>
    private const float ChangeDown = 0.3f;
    /// <summary>The drive is taken off the engine this long at a change, and the load eases with it.</summary>
    private const float ChangeSeconds = 0.25f;
    /// <summary>With the bus held still, the torque converter still lets the revs rise this far under full throttle.</summary>
    private const float StallRevs = 0.2f;
    private int _gear;
    private float _changing;

    public AudioSource? Idle { get; set; }
    public AudioSource? Load { get; set; }
    public AudioSource? Horn { get; set; }
    /// <summary>A steady hiss of air, shaped into a short release here.</summary>
    public AudioSource? BrakeHiss { get; set; }
    /// <summary>The reversing warning, a loop heard while the vehicle backs with its engine running.</summary>
    public AudioSource? ReverseBeep { get; set; }
    /// <summary>The engine's loudness at full load; idle sits well under it.</summary>
    public float Level { get; set; } = 0.55f;
    /// <summary>When set, this says whether the horn is held; otherwise the engine audio mode being off does.</summary>
    public Func<bool>? HornHeld { get; set; }

    /// <summary>0 with the engine off, 1 running, in between while it starts or stops.</summary>
    public float Running => _running;
    public float CurrentPitch => _pitch;
    /// <summary>The gear the box is in, from 0.</summary>
    public int Gear => _gear;

    /// <summary>A short beep, for a press that has no held state (a click on a horn button).</summary>
    public void Honk() => _hornLeft = MathF.Max(_hornLeft, ShortestHornSeconds);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FrameUpdate(float dt)
    {
        if (Object.GetComponent<VehicleController>() is not { } vehicle) return;
        var on = vehicle.EngineRunning;
        _running = Steps.Towards(_running, on ? 1f : 0f, dt / (on ? StartSeconds : StopSeconds));
        var speed = Math.Clamp(MathF.Abs(vehicle.ForwardSpeed) / MathF.Max(vehicle.TopSpeed, 0.1f), 0f, 1f);
        var throttle = on ? Math.Clamp(vehicle.ThrottleApplied, 0f, 1f) : 0f;
        var revs = Revs(speed, throttle, dt);
        // Revs sag towards a stop as the engine dies.
        var target = (IdlePitch + (TopPitch - IdlePitch) * revs + 0.12f * throttle) * (0.7f + 0.3f * _running);
        _pitch += (target - _pitch) * Math.Clamp(dt * PitchRate, 0f, 1f);

        var off = vehicle.EngineAudio == EngineAudioMode.Off;
        // In a level the engine audio mode off is the horn's own switch: the engine runs on under the horn.
        // Where the horn has a key of its own, the mode silences the engine.
        var silent = off && HornHeld is not null;
        var pull = throttle * (_changing > 0f ? 0.5f : 1f);
        Drive(Idle, Level * _running * (0.7f + 0.3f * speed) * (1f - 0.4f * pull), silent);
        Drive(Load, Level * _running * (0.1f + 0.9f * pull) * (0.6f + 0.4f * speed), silent);

        _hornLeft = HornHeld?.Invoke() ?? off ? MathF.Max(_hornLeft, ShortestHornSeconds) : _hornLeft - dt;
        var held = _hornLeft > 0f;
        _horn = Steps.Towards(_horn, held ? 1f : 0f, dt / (held ? HornAttackSeconds : HornReleaseSeconds));
        if (Horn is { } horn)
        {
            horn.Volume = _horn;
            horn.Muted = _horn <= 0f;
        }

        var roadSpeed = MathF.Abs(vehicle.ForwardSpeed);
        if (roadSpeed > HissAfterSpeed) _rolled = true;
        // Every stop after a run lets the air out, braked by the driver or held by the game at a bay.
        if (_rolled && roadSpeed < StoppedSpeed)
        {
            _rolled = false;
            _hiss = 1f;
        }
        else
        {
            _hiss = MathF.Max(0f, _hiss - dt / HissSeconds);
        }
        if (BrakeHiss is { } air)
        {
            // Full at the release for a moment, then falling away, as a valve's burst does.
            air.Volume = HissLevel * MathF.Pow(MathF.Min(1f, _hiss / HissFullFor), 1.5f);
            air.Muted = silent || _hiss <= 0f;
        }

        var backing = on && (vehicle.Reversing || vehicle.ForwardSpeed < -BackingSpeed);
        if (ReverseBeep is { } beep)
        {
            // Each time the bus starts backing, from the top of a beep.
            if (backing && !_backing) beep.Replay();
            beep.Volume = BeepLevel;
            beep.Muted = !backing;
        }
        _backing = backing;
    }

    /// <summary>The engine's revs, 0 at idle to 1 flat out, from the road speed (a share of top speed) and the gear it calls for.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Revs(float speed, float throttle, float dt)
    {
        _changing = MathF.Max(0f, _changing - dt);
        float InGear(int gear) => speed / GearTop[gear];
        if (_gear + 1 < GearTop.Length && InGear(_gear) > ChangeUpEased + (ChangeUpFull - ChangeUpEased) * throttle)
        {
            _gear++;
            _changing = ChangeSeconds;
        }
        else if (_gear > 0 && InGear(_gear) < ChangeDown)
        {
            _gear--;
        }
        return Math.Clamp(MathF.Max(InGear(_gear), StallRevs * throttle), 0f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Drive(AudioSource? source, float volume, bool silent)
    {
        if (source is null) return;
        source.Volume = volume;
        source.Pitch = _pitch;
        source.Muted = silent || volume <= 0f;
    }
}
