using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The level director's references into the level scene, filled when the scene is built.
/// Names are the ones the scene data binds to; arrays have fixed lengths.
/// </summary>
public sealed partial class Gameplay : Component
{
    /// <summary>The director of the level scene that started last; kept across scene loads (each host's own, see <see cref="GameStatics"/>).</summary>
    public static Gameplay? Instance
    {
        get => GameStatics.Current.Director;
        set => GameStatics.Current.Director = value;
    }

    public SceneObject[] startposition = [];
    public SceneObject[] pickposition = [];
    public SceneObject[] dropposition = [];
    /// <summary>
    /// Index 0 is the first bus, 1 the one offer 1 swaps in, 2 the one offer 4 brings. Each entry
    /// needs a RigidBody, because the kinematic and drag loops require one.
    /// </summary>
    public SceneObject[] Player = [];
    public SceneObject[] pickParking = [];
    public SceneObject[] dropparking = [];
    public SceneObject[] passenger = [];
    public SceneObject[] levels = [];
    /// <summary>
    /// Slot 0 takes the second bus on a yes to offer 1, slot 1 the first bus on a no, slot 3 the
    /// third bus.
    /// </summary>
    public SceneObject[] otherposition = [];
    public SceneObject[] dropposition1 = [];
    public SceneObject[] dropparking1 = [];
    public SceneObject[] changecolour = [];
    public SceneObject[] pickParking1 = [];
    public SceneObject[] pickposition1 = [];
    public SceneObject[] arrow1 = [];
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject[] MILTANsound = [];
    public SceneObject[] dropposition2 = [];
    public SceneObject[] dropparking2 = [];
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject[] audi = [];
    public SceneObject[] levelcam = [];
    public SceneObject[] light1 = [];
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject[] mus = [];
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject[] cont = [];
    /// <summary>
    /// Offer n's panel sits at n - 1, so offer 6 uses index 5.
    /// </summary>
    public SceneObject[] changebus = [];
    public SceneObject[] Alllight = [];
    public SceneObject level1animation = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject Rcc = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject Rcc1 = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject set1le = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject walk1le = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject loadind = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject upgrade = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject trigbus = null!;
    public SceneObject complete = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject announcementsoun = null!;
    public SceneObject stationsound = null!;
    public SceneObject arrow = null!;
    public SceneObject firework = null!;
    public SceneObject ui = null!;
    public SceneObject environment = null!;
    public SceneObject carhorn = null!;
    public SceneObject spray = null!;
    public SceneObject buschange = null!;
    public SceneObject dooropen = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject ligh = null!;
    /// <summary>
    /// Offer 3 repaints by setting slot 0 to newtex[0] and slot 1 to newtex[2].
    /// </summary>
    public Material[] bus1mat = [];
    public SceneObject garagecam = null!;
    public SceneObject spray1 = null!;
    public SceneObject level3cam = null!;
    public SceneObject buschange2 = null!;
    public SceneObject level6cam = null!;
    public SceneObject box = null!;
    public SceneObject level7 = null!;
    public SceneObject box7 = null!;
    public SceneObject level7cam = null!;
    public SceneObject level9cam = null!;
    public SceneObject box9 = null!;
    public SceneObject reporter = null!;
    public SceneObject pause = null!;
    public SceneObject traffic = null!;
    public SceneObject reverse = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject level3tr = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject startbuttion = null!;
    public SceneObject sparrow = null!;
    public SceneObject traffic2 = null!;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject doorcl = null!;
    public SceneObject loading = null!;
    public SceneObject level2cam = null!;
    public SceneObject Skip1 = null!;
    public Animator Door = null!;
    public Texture[] newtex = [];
    /// <summary>
    /// Disabled during garage sequences and enabled again by their finish steps.
    /// </summary>
    public AudioSource bg = null!;
    public AudioSource endingsound = null!;
    public AudioSource startbutton = null!;
    public AudioSource[] allsound = [];
}
