using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// Level set-up: when the level scene starts, the director registers itself, resets sound and UI,
/// brings in the level's content, stands every bus at the start marker and restores the upgrades
/// accepted earlier in this run. Everything happens inside the one start event, without waits.
/// </summary>
public sealed partial class Gameplay
{
    /// <summary>Devices with at most this much memory get the lighter second traffic group.</summary>
    private const int SmallDeviceMemoryMb = 2049;

    /// <summary>
    /// What each level does at its start besides the upgrades, by level index; only the row of the
    /// selected level acts. The kept upgrades are set up after it (<see cref="Upgrade.Restore"/>).
    /// </summary>
    private static readonly Action<Gameplay>[] LevelSteps =
    [
        g => g.StartSequence(nameof(Animation)),
        g => g.DrivingStart(),
        g =>
        {
            g.bg.Enabled = false;
            g.level3cam.SetActive(true);
            g.StartSequence(nameof(Level3));
        },
        _ => { },
        g => g.DrivingStart(),
        _ => { },
        _ => { },
        g => g.DrivingStart(),
        g => g.DrivingStart(),
        g => g.DrivingStart(),
    ];

    /// <summary>The selected level, read anew wherever it is needed.</summary>
    private static int L => LevelSelection.LevelNo;

    private Camera ChaseCamera => Rcc.Require<Camera>();
    internal ChaseCameraRig ChaseRig => Rcc1.Require<ChaseCameraRig>();
    private bool IsSet(string key) => Host.Prefs.IsSet(key);

    protected override void Start()
    {
        endingsound.Enabled = false;
        startbutton.Enabled = false;
        bg.Enabled = true;
        Host.App.KeepScreenAwake(true);
        Instance = this;
        startbuttion.SetActive(false);
        traffic.SetActive(true);
        Object.Scene!.Instantiate(environment);
        ui.SetActive(false);
        Host.App.VSyncCount = 0;
        Host.App.TargetFrameRate = 0;
        ChaseCamera.Enabled = false;
        levels[L].SetActive(true);
        Player[0].SetActive(true);
        Paint(1, 3, 10);
        ChaseRig.Distance = BusBuilder.Specs[0].ChaseDistance;
        Host.Audio.Volume = 1f;
        foreach (var bus in Player) bus.PlaceAt(startposition[L]);
        for (var level = 0; level < LevelSteps.Length; level++)
            if (L == level) LevelSteps[level](this);
        foreach (var kept in Upgrades.All)
            if (kept.IsRestoredOn(L)) kept.Restore(this);
        if (Host.App.DeviceMemoryMb <= SmallDeviceMemoryMb) traffic2.SetActive(true);
        Host.Ads.ShowTopBanner();
        Host.Ads.DestroyLeftBanner();
    }

    private void DrivingStart()
    {
        startbuttion.SetActive(true);
        ChaseCamera.Enabled = true;
    }

    internal void SecondBusChoice()
    {
        if (IsSet(PrefKeys.Cangebus)) SecondBusTakesOver();
        else Player[0].SetActive(true);
    }

    /// <summary>The third bus wins over the second; its camera distance is the first bus's.</summary>
    internal void BusChoice()
    {
        if (IsSet(PrefKeys.Busme)) ThirdBusTakesOver();
        else SecondBusChoice();
    }

    /// <summary>The first repaint only covers the first two materials; the third keeps what it has.</summary>
    internal void FirstRepaintChoice()
    {
        if (IsSet(PrefKeys.Texbus))
        {
            bus1mat[0].MainTexture = newtex[0];
            bus1mat[1].MainTexture = newtex[2];
        }
        else
        {
            bus1mat[0].MainTexture = newtex[1];
            bus1mat[1].MainTexture = newtex[3];
        }
    }

    /// <summary>The lights upgrade switches the last two lights only.</summary>
    internal void LightsChoice()
    {
        var on = IsSet(PrefKeys.Light);
        Alllight[2].SetActive(on);
        Alllight[1].SetActive(on);
    }

    internal void SecondRepaintStep()
    {
        if (IsSet(PrefKeys.Texbus1))
        {
            Paint(4, 5, 6);
            AllUpgradeLights(true);
        }
        else
        {
            AllUpgradeLights(false);
            FirstRepaintChoice();
        }
    }

    private void RepaintChoice()
    {
        if (IsSet(PrefKeys.Texbus2))
        {
            Paint(7, 8, 9);
            AllUpgradeLights(true);
        }
        else
        {
            SecondRepaintStep();
        }
    }

    /// <summary>The third repaint's set-up, which on the last level goes its own way.</summary>
    internal void ThirdRepaintChoice()
    {
        if (L == CityData.LevelCount - 1) LastLevelRepaintChoice();
        else RepaintChoice();
    }

    /// <summary>The last level wears the second repaint without touching the upgrade lights.</summary>
    private void LastLevelRepaintChoice()
    {
        if (!IsSet(PrefKeys.Texbus2) && IsSet(PrefKeys.Texbus1)) Paint(4, 5, 6);
        else RepaintChoice();
    }
}
