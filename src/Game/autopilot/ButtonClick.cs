using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>How the autopilot presses a button: a click at its centre through the input state, as the pointer would give it; a plain press when another button covers it.</summary>
internal static class ButtonClick
{
    public static void At(Host host, Scene scene, UiButton button)
    {
        var r = button.Rect;
        var centre = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        if (UiDispatch.At(scene, centre) == button)
        {
            host.Input.Pointer = centre;
            host.Input.PointerReleased = true;
        }
        else
        {
            button.Press();
        }
    }
}
