using System.Globalization;
using System.Text;
using CityBus.Game;

namespace CityBus.Desktop;

/// <summary>
/// The desktop settings in settings.txt in the configuration folder: one "key = value" a line, a line
/// starting with '#' is a comment. A value that does not parse keeps its default (and says so on standard
/// error); keys it does not know are ignored, so an older or newer file still loads.
/// </summary>
public sealed record Settings
{
    public const string FileName = "settings.txt";
    /// <summary>Taken while the file is rewritten, so two games saving at once each keep the other's changes.</summary>
    public const string LockName = "settings.lock";
    public const int MinWidth = 320, MaxWidth = 7680, MinHeight = 240, MaxHeight = 4320;
    private static readonly Settings Defaults = new();

    /// <summary>The keys of settings.txt, each spelt only here: read by <see cref="Parse"/>, written by <see cref="ToText"/>.</summary>
    public static class Names
    {
        public const string Developer = "link.developer";
        public const string Privacy = "link.privacy";
        public const string Store = "link.store";
        public const string Promo1 = "link.promo1";
        public const string Promo2 = "link.promo2";
        public const string AppId = "app.id";
        public const string Width = "window.width";
        public const string Height = "window.height";
        public const string X = "window.x";
        public const string Y = "window.y";
        public const string Fullscreen = "window.fullscreen";
        public const string VSync = "window.vsync";
        public const string Fps = "window.fps";
        public const string UiScale = "ui.scale";
        public const string Volume = "audio.volume";
        public const string Mute = "audio.mute";
        public const string Ads = "ads.draw";
    }

    public LinkAddresses Links { get; init; } = LinkAddresses.Defaults;
    /// <summary>The identifier the store knows the game by; the rate button puts it into the store address.</summary>
    public string ApplicationId { get; init; } = "com.citybus.game";
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    /// <summary>Where the window's top left corner was on the desktop; null until a window has closed once.</summary>
    public int? WindowX { get; init; }
    public int? WindowY { get; init; }
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Frames a second at most; 0 is no cap.</summary>
    public int FrameCap { get; init; } = DisplayOptions.FrameCaps[1];
    /// <summary>How large text and buttons are drawn, in percent.</summary>
    public int UiScale { get; init; } = DisplayOptions.UiScales[0];
    /// <summary>The keys and pad buttons of each action.</summary>
    public Bindings Controls { get; init; } = Bindings.Defaults;
    /// <summary>0..1, applied on top of the game's own volume setting.</summary>
    public float MasterVolume { get; init; } = 1f;
    /// <summary>All sound off for the whole game (the menu's "All sound" row), over any volume.</summary>
    public bool Muted { get; init; }
    /// <summary>
    /// Whether the house promotion cards draw; off by default, as there is no ad network on the desktop.
    /// The game's ads calls are the same either way.
    /// </summary>
    public bool DrawAds { get; init; }

    /// <summary>
    /// Reads the file in <paramref name="folder"/>. When it is missing and <paramref name="oldFolder"/>
    /// (where earlier versions kept it) has one, that one is read and written to the new place, once,
    /// saying so; otherwise a missing file is written with the defaults for the player to edit.
    /// </summary>
    public static Settings Load(string folder, TextWriter? error = null, string? oldFolder = null)
    {
        error ??= Console.Error;
        var path = Path.Combine(folder, FileName);
        try
        {
            var read = CityBus.Engine.DurableFile.Read(path);
            if (read.Text is { } text) return Parse(text.Split('\n'), error);
            if (read.Refused is { } why) throw new IOException(why);
            var settings = Defaults;
            var oldPath = oldFolder is null ? null : Path.Combine(oldFolder, FileName);
            if (oldPath is not null && Path.GetFullPath(oldPath) != Path.GetFullPath(path) && CityBus.Engine.DurableFile.Read(oldPath).Text is { } old)
            {
                settings = Parse(old.Split('\n'), error);
                error.WriteLine($"citybus: settings moved from {oldPath} to {path}; the old file is no longer read");
            }
            Directory.CreateDirectory(folder);
            CityBus.Engine.DurableFile.Replace(path, settings.ToText());
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"citybus: could not use {path} ({e.Message}); using the default settings");
        }
        return Defaults;
    }

    /// <summary>
    /// Writes the file in <paramref name="folder"/> through a temporary file renamed over it, so a crash
    /// mid-write leaves the old file whole. With <paramref name="since"/> (what this game last saved or
    /// read), two games may share the file: under its lock the file is read again and only the entries
    /// that differ from <paramref name="since"/> are written over it, so neither game undoes the other's
    /// changes. Returns false (and says why) when it cannot be written.
    /// </summary>
    public bool Save(string folder, TextWriter? error = null, Settings? since = null)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (since is null)
            {
                CityBus.Engine.DurableFile.Replace(path, ToText());
                return true;
            }
            // Reading and writing back must not interleave with another game's.
            using (CityBus.Engine.FileLock.Take(Path.Combine(folder, LockName), TimeSpan.FromSeconds(3)))
            {
                CityBus.Engine.DurableFile.ClearLeftovers(path);
                CityBus.Engine.DurableFile.Replace(path, MergedOver(CityBus.Engine.DurableFile.Read(path).Text, since));
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (error ?? Console.Error).WriteLine($"citybus: could not save {path} ({e.Message}); the change lasts until the game closes");
            return false;
        }
    }

    /// <summary>The entries of these settings that differ from <paramref name="since"/>, over the file's <paramref name="disk"/> text.</summary>
    private string MergedOver(string? disk, Settings since)
    {
        static Dictionary<string, string> Entries(string text) => text.Split('\n')
            .Where(l => !l.StartsWith('#') && l.Contains(" = ", StringComparison.Ordinal))
            .ToDictionary(l => l[..l.IndexOf(" = ", StringComparison.Ordinal)], l => l);
        if (disk is null) return ToText();
        var before = Entries(since.ToText());
        var changed = Entries(ToText()).Where(e => !before.TryGetValue(e.Key, out var old) || old != e.Value).Select(e => e.Value);
        // Later lines win when the file is read, so this game's changes go after the file's own lines.
        return Parse(disk.Split('\n').Concat(changed)).ToText();
    }

    /// <summary>The options the menu's "Display & sound" card changes, starting from these settings.</summary>
    public DisplayOptions ToDisplayOptions() => new(Fullscreen, VSync, MasterVolume, DrawAds) { FrameCap = FrameCap, UiScale = UiScale, Muted = Muted };

    /// <summary>These settings with the card's current choices.</summary>
    public Settings With(DisplayOptions options) => this with
    {
        Fullscreen = options.Fullscreen,
        VSync = options.VSync,
        MasterVolume = options.MasterVolume,
        Muted = options.Muted,
        DrawAds = options.DrawAds,
        FrameCap = options.FrameCap,
        UiScale = options.UiScale,
    };

    public static Settings Parse(IEnumerable<string> lines, TextWriter? error = null)
    {
        var s = Defaults;
        var links = s.Links;
        var number = 0;
        var binds = new Dictionary<string, (string Value, int Line)>();
        foreach (var raw in lines)
        {
            number++;
            // Only whole lines are comments: an address may hold a '#'.
            var line = raw.Trim();
            if (line.StartsWith('#')) continue;
            var eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var key = line[..eq].Trim().ToLowerInvariant();
            var value = line[(eq + 1)..].Trim();
            var ok = true;
            if (key.StartsWith("keys.", StringComparison.Ordinal) || key.StartsWith("pad.", StringComparison.Ordinal))
            {
                binds[key] = (value, number);
                continue;
            }
            switch (key)
            {
                case Names.Developer: if (ok = LinkAddresses.IsWebAddress(value)) links = links with { Developer = value }; break;
                case Names.Privacy: if (ok = LinkAddresses.IsWebAddress(value)) links = links with { PrivacyPolicy = value }; break;
                case Names.Store: if (ok = LinkAddresses.IsWebAddress(value) && !value.Contains('?')) links = links with { StoreDetails = value }; break;
                case Names.Promo1: if (ok = LinkAddresses.IsWebAddress(value)) links = links with { Promo1 = value }; break;
                case Names.Promo2: if (ok = LinkAddresses.IsWebAddress(value)) links = links with { Promo2 = value }; break;
                case Names.AppId: if (ok = IsApplicationId(value)) s = s with { ApplicationId = value }; break;
                case Names.Width: if (ok = Int(value, MinWidth, MaxWidth, out var w)) s = s with { WindowWidth = w }; break;
                case Names.Height: if (ok = Int(value, MinHeight, MaxHeight, out var h)) s = s with { WindowHeight = h }; break;
                case Names.X: if (ok = Int(value, -32768, 32767, out var x)) s = s with { WindowX = x }; break;
                case Names.Y: if (ok = Int(value, -32768, 32767, out var y)) s = s with { WindowY = y }; break;
                case Names.Fullscreen: if (ok = Bool(value, out var f)) s = s with { Fullscreen = f }; break;
                case Names.VSync: if (ok = Bool(value, out var v)) s = s with { VSync = v }; break;
                case Names.Fps: if (ok = OneOf(value, DisplayOptions.FrameCaps, out var fps)) s = s with { FrameCap = fps }; break;
                case Names.UiScale: if (ok = OneOf(value.TrimEnd('%'), DisplayOptions.UiScales, out var scale)) s = s with { UiScale = scale }; break;
                case Names.Volume: if (ok = Volume(value, out var vol)) s = s with { MasterVolume = vol }; break;
                case Names.Ads: if (ok = Bool(value, out var a)) s = s with { DrawAds = a }; break;
                case Names.Mute: if (ok = Bool(value, out var m)) s = s with { Muted = m }; break;
                default: continue;
            }
            if (!ok) error?.WriteLine($"citybus: {FileName} line {number}: '{CityBus.Engine.OutsideText.Show(value)}' is not a valid {key}; using the default");
        }
        return s with { Links = links, Controls = Bindings.Parse(binds, FileName, error) };
    }

    public string ToText()
    {
        var b = new StringBuilder();
        b.Append("# City Bus settings. Delete a line to get its default back.\n");
        b.Append(Names.Developer).Append(" = ").Append(Links.Developer).Append('\n');
        b.Append(Names.Privacy).Append(" = ").Append(Links.PrivacyPolicy).Append('\n');
        b.Append("# The rate button opens this address with ?id=<app.id> appended.\n");
        b.Append(Names.Store).Append(" = ").Append(Links.StoreDetails).Append('\n');
        b.Append(Names.Promo1).Append(" = ").Append(Links.Promo1).Append('\n');
        b.Append(Names.Promo2).Append(" = ").Append(Links.Promo2).Append('\n');
        b.Append(Names.AppId).Append(" = ").Append(ApplicationId).Append('\n');
        b.Append(Names.Width).Append(" = ").Append(WindowWidth.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append(Names.Height).Append(" = ").Append(WindowHeight.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (WindowX is { } x && WindowY is { } y)
            b.Append(Names.X).Append(" = ").Append(x.ToString(CultureInfo.InvariantCulture)).Append('\n')
             .Append(Names.Y).Append(" = ").Append(y.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append(Names.Fullscreen).Append(" = ").Append(Fullscreen ? "true" : "false").Append('\n');
        b.Append(Names.VSync).Append(" = ").Append(VSync ? "true" : "false").Append('\n');
        b.Append("# Frames a second at most: ").Append(string.Join(", ", DisplayOptions.FrameCaps)).Append(" (0: no cap).\n");
        b.Append(Names.Fps).Append(" = ").Append(FrameCap.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("# UI size (text and buttons) in percent: ").Append(string.Join(", ", DisplayOptions.UiScales)).Append(".\n");
        b.Append(Names.UiScale).Append(" = ").Append(UiScale.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append(Names.Volume).Append(" = ").Append(MasterVolume.ToString("0.##", CultureInfo.InvariantCulture)).Append('\n');
        b.Append(Names.Mute).Append(" = ").Append(Muted ? "true" : "false").Append('\n');
        b.Append(Names.Ads).Append(" = ").Append(DrawAds ? "true" : "false").Append('\n');
        b.Append("# Keys (up to two, by name: H, Space, Enter, F12, Kp5 ...) and pad buttons (A, B, X, Y, LB, RB, Back, Start) of each action.\n");
        foreach (var line in Controls.ToLines()) b.Append(line).Append('\n');
        return b.ToString();
    }

    /// <summary>Dot-separated words of letters, digits and '_' (com.example.game): safe to put into an address as it is.</summary>
    public static bool IsApplicationId(string value) =>
        value.Length is > 0 and <= 150
        && value.Split('.').All(part => part.Length > 0 && part.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));

    private static bool Int(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool OneOf(string text, IReadOnlyList<int> allowed, out int value) =>
        Int(text, int.MinValue, int.MaxValue, out value) && allowed.Contains(value);

    private static bool Volume(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= 0f and <= 1f;

    private static bool Bool(string text, out bool value)
    {
        switch (text.ToLowerInvariant())
        {
            case "true" or "yes" or "on" or "1": value = true; return true;
            case "false" or "no" or "off" or "0": value = false; return true;
            default: value = false; return false;
        }
    }
}
