using CityBus.Engine;

namespace CityBus.Game;

/// <summary>Every sound of the game, made in code on first use.</summary>
public static class Sounds
{
    private static AudioClip Silent(string name) => new(name, () => new short[AudioClip.SampleRate / 10]);

    public static readonly AudioClip EngineHum = Silent("engine-hum");
    public static readonly AudioClip Horn = Silent("horn");
    public static readonly AudioClip EngineStart = Silent("engine-start");
    public static readonly AudioClip LevelMusic = Silent("level-music");
    public static readonly AudioClip MenuMusic = Silent("menu-music");
    public static readonly AudioClip Chime = Silent("chime");
    public static readonly AudioClip Crowd = Silent("crowd");
    public static readonly AudioClip Fanfare = Silent("fanfare");
    public static readonly AudioClip Click = Silent("click");
    public static readonly AudioClip Typing = Silent("typing");
    public static readonly AudioClip DoorHiss = Silent("door-hiss");
    public static readonly AudioClip CarHorn = Silent("car-horn");
    public static readonly AudioClip Spray = Silent("spray");
}
