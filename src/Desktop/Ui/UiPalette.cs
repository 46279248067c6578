using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>The UI's colours: green for yes and go, red for no and stop, calm grey for the rest.</summary>
internal static class UiPalette
{
    public static Rgba Fill(ButtonStyle style) => style switch
    {
        ButtonStyle.Go => Rgba.Hex(0x2e9e5b),
        ButtonStyle.Stop => Rgba.Hex(0xd9463e),
        ButtonStyle.Accent => Rgba.Hex(0xf0a030),
        _ => Rgba.Hex(0x6b7280),
    };

    public static readonly Rgba Text = Rgba.White;
    public static readonly Rgba DisabledFill = Rgba.Hex(0x9ca3af, 200);
    public static readonly Rgba DisabledText = Rgba.Hex(0xe5e7eb, 200);
    public static readonly Rgba Dim = Rgba.Hex(0x000000, 110);
    public static readonly Rgba Outline = Rgba.Hex(0xffffff, 70);
}
