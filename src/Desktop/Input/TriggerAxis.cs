namespace CityBus.Desktop;

/// <summary>
/// A gamepad trigger as 0 (released) .. 1 (pulled). Most pads rest at -1 and pull to 1; some rest at 0.
/// Until a trigger has been seen below zero it is read the second way, so a pad that rests at 0 does
/// not press it halfway.
/// </summary>
internal sealed class TriggerAxis
{
    private bool _restsAtMinusOne;

    public float Read(float axis)
    {
        if (axis < -0.5f) _restsAtMinusOne = true;
        var v = _restsAtMinusOne ? (axis + 1) / 2 : axis;
        v = Math.Clamp(v, 0, 1);
        return v < 0.05f ? 0 : v;
    }
}
