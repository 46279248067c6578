using CityBus.Engine;

namespace CityBus.Game;

/// <summary>Choosing the on-screen control scheme: recorded in "MyControl" and handed to the vehicle package.</summary>
internal static class ControlChoice
{
    public static void Choose(Host host, ControlScheme scheme)
    {
        host.Prefs.SetInt(PrefKeys.MyControl, scheme == ControlScheme.Touch ? 1 : 0);
        host.Vehicles.Scheme = scheme;
    }
}
