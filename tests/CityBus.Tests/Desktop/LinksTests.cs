/*
 * Covers the way from a menu button to an opened web address. The menu tests press buttons on a
 * FrontendFixture, whose Links records addresses instead of starting a browser, and compare that
 * record with the configured LinkAddresses. The LinkOpener tests check the other end: BuildStart
 * turns an address into a process start or returns null, and Open reports a refusal on the error
 * writer and in Problem.
 */
using System.Runtime.InteropServices;
using CityBus.Desktop;
using CityBus.Game;
using CityBus.Tests.Game;

namespace CityBus.Tests.Desktop;

public class LinksTests
{
    [Fact]
    public void Rate_opens_the_store_setting_with_the_application_identifier_appended_unchanged()
    {
        // The identifier mixes capitals, an underscore, a digit and dots, so lower-casing or
        // escaping it on the way to the query string would show.
        var settings = Settings.Parse(["link.store = https://shop.test/store/apps/details", "app.id = org.Bus_9.city"]);
        var f = FrontendFixture.AtMenu(("Save", 1));
        f.App.ApplicationId = settings.ApplicationId;
        f.Menu.Links = settings.Links;

        f.Call("Rate");

        Assert.Equal(["https://shop.test/store/apps/details?id=org.Bus_9.city"], f.Links.Opened);
        Assert.Equal(["link https://shop.test/store/apps/details?id=org.Bus_9.city"], f.OpsSince(0, "link"));
    }

    [Theory]
    [InlineData("MG", "link-MG", "https://dev.test/games")]
    [InlineData("Privacy", "link-Privacy", "https://dev.test/privacy")]
    [InlineData("Ads", "link-Ads", "https://shop.test/a")]
    [InlineData("AdsMM", "link-AdsMM", "https://shop.test/b")]
    public void Each_link_button_opens_its_setting(string op, string button, string address)
    {
        var f = FrontendFixture.AtMenu(("Save", 1));
        f.Menu.Links = new LinkAddresses { Developer = "https://dev.test/games", PrivacyPolicy = "https://dev.test/privacy", Promo1 = "https://shop.test/a", Promo2 = "https://shop.test/b" };
        // Checks the binding first, so a wrongly wired button fails here and not as a puzzling
        // address below.
        Assert.Equal([op], f.Get(button).Require<CityBus.Engine.UiButton>().Bindings);

        f.Get(button).Require<CityBus.Engine.UiButton>().Press();

        Assert.Equal([address], f.Links.Opened);
    }

    /// <summary>The addresses and display options read from the settings file reach a menu through the host, and each new menu.</summary>
    [Fact]
    public void Settings_handed_to_the_host_reach_every_menu_built_on_it()
    {
        var settings = Settings.Parse(["link.developer = https://dev.test/games"]);
        var display = new DisplayOptions();
        var f = new FrontendFixture(settings: [settings.Links, display]);
        foreach (var visit in new[] { 1, 2 })
        {
            // Each load builds a new menu while the fixture's record keeps growing, so visit 2
            // expects the address twice. A menu that lost the settings on reload would add a
            // different one.
            f.Host.Scenes.LoadNow(GameScenes.MainMenu);
            f.Call("MG");
            Assert.Equal(Enumerable.Repeat("https://dev.test/games", visit), f.Links.Opened);
            Assert.Same(display, f.Get("DisplayPanel").Require<DesktopOptions>().Options);
        }
        // A host given none opens the placeholders and keeps options of its own.
        var bare = FrontendFixture.AtMenu();
        bare.Call("MG");
        Assert.Equal([LinkAddresses.Defaults.Developer], bare.Links.Opened);
        Assert.NotSame(display, bare.Get("DisplayPanel").Require<DesktopOptions>().Options);
    }

    /// <summary>A link that is not opened is also kept for the window to say so on screen.</summary>
    [Fact]
    public void A_refused_link_is_kept_as_a_problem_to_show()
    {
        var error = new StringWriter();
        var opener = new LinkOpener(error, OSPlatform.Linux);
        // The count starts at 0 with no text and rises with a refusal, which lets a reader notice
        // a new problem by comparing counts.
        Assert.Equal((null, 0), opener.Problem);
        opener.Open("file:///etc/passwd");
        var (text, count) = opener.Problem;
        Assert.Equal(1, count);
        Assert.Contains("not opened", text);
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("OSX", "open")]
    [InlineData("Windows", "explorer.exe")]
    public void The_opener_passes_the_address_as_one_argument_without_a_shell(string os, string program)
    {
        // Holds characters a shell would act on: &, $(), ;, backquotes and |. They must reach the
        // program as plain text.
        const string address = "https://x.test/p?a=1&b=$(touch${IFS}/tmp/owned);rm${IFS}`id`|more";
        // The platform names behind OSPlatform are upper case, such as LINUX, hence the
        // conversion.
        var start = LinkOpener.BuildStart(address, OSPlatform.Create(os.ToUpperInvariant()))!;
        Assert.Equal(program, start.FileName);
        Assert.Equal([address], start.ArgumentList);
        Assert.False(start.UseShellExecute);
        // ProcessStartInfo accepts either Arguments or ArgumentList; starting a process with both
        // set throws.
        Assert.Equal("", start.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://x.test/file")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://x.test/a b")]
    [InlineData("https://x.test/\nrm")]
    [InlineData("https:///nohost")]
    [InlineData("")]
    public void Anything_but_an_http_or_https_address_is_refused_with_one_line(string address)
    {
        Assert.Null(LinkOpener.BuildStart(address, OSPlatform.Linux));
        var error = new StringWriter();
        new LinkOpener(error, OSPlatform.Linux).Open(address);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The address with a line break in it must still give one line, so the message cannot echo
        // that break raw.
        Assert.Single(lines);
        Assert.StartsWith("citybus: not opening", lines[0]);
    }
}
