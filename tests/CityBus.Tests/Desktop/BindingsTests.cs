/*
 * Checks the player's key and pad bindings: changing them, refusing a clash, and carrying them
 * through the settings text. WithKey and WithPad give back the changed bindings, or null with the
 * reason in the out string, so the calls can be chained when none is refused. Settings.Parse
 * reports a bad entry to the error writer and carries on with the default. A KeyMap built from the
 * bindings then translates real keys into game keys, and InputReader uses it to fill the input
 * state.
 */
using CityBus.Desktop;
using CityBus.Engine;
using Raylib_cs;

namespace CityBus.Tests.Desktop;

public class BindingsTests
{
    [Fact]
    public void Rebound_keys_and_buttons_round_trip_through_the_settings_file()
    {
        // The number picks which of an action's keys to replace: 0 is the first and 1 the second,
        // so Throttle keeps Up and gains I.
        var b = Bindings.Defaults.WithKey(GameAction.Horn, 0, KeyboardKey.J, out _)!
            .WithKey(GameAction.Throttle, 1, KeyboardKey.I, out _)!
            .WithPad(GameAction.Lights, GamepadButton.RightTrigger1, out _)!
            .WithoutPad(GameAction.Map);
        var settings = new Settings { Controls = b };
        var error = new StringWriter();
        var back = Settings.Parse(settings.ToText().Split('\n'), error);
        // The parsed bindings were built from text alone, so this equality has to go by content.
        Assert.Equal(b, back.Controls);
        Assert.Empty(error.ToString());
        Assert.Equal([KeyboardKey.Up, KeyboardKey.I], back.Controls.Keys(GameAction.Throttle));
        // A removed button must be saved as removed; if its entry were simply missing, parsing
        // would bring the default back.
        Assert.Null(back.Controls.Pad(GameAction.Map));
        // Guards the equality above, which would prove little if the changed bindings also
        // equalled the defaults.
        Assert.NotEqual(Bindings.Defaults, back.Controls);
    }

    /// <summary>
    /// H and Escape already belong to other actions, while Y and 5 are held back by the game
    /// itself. The message shows the key's label, so Five reads as 5 and Escape as Esc.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Lights, KeyboardKey.H, "H is already Horn")]
    [InlineData(GameAction.Horn, KeyboardKey.Y, "Y answers an offer")]
    [InlineData(GameAction.Horn, KeyboardKey.Five, "5 picks a level or a steering scheme")]
    [InlineData(GameAction.Screenshot, KeyboardKey.Escape, "Esc is already Pause / back")]
    public void A_key_another_action_or_the_game_has_is_refused_and_says_whose(GameAction action, KeyboardKey key, string why)
    {
        Assert.Null(Bindings.Defaults.WithKey(action, 0, key, out var said));
        Assert.Equal(why, said);
    }

    [Fact]
    public void Pad_buttons_are_refused_on_a_stick_action_on_b_and_when_taken()
    {
        // Steering sits on the left stick, so the refusal names the stick before any question of
        // whether the button is free.
        Assert.Null(Bindings.Defaults.WithPad(GameAction.SteerLeft, GamepadButton.RightFaceUp, out var stick));
        Assert.Contains("Left stick", stick);
        // The enum names a button by its place on the pad and the messages by its letter:
        // RightFaceRight is B, RightFaceUp is Y.
        Assert.Null(Bindings.Defaults.WithPad(GameAction.Horn, GamepadButton.RightFaceRight, out var back));
        Assert.Equal("B goes back", back);
        Assert.Null(Bindings.Defaults.WithPad(GameAction.Horn, GamepadButton.RightFaceUp, out var taken));
        Assert.Equal("Y is already Lights", taken);
    }

    [Theory]
    [InlineData("keys.horn = Banana", "keys.horn")]          // not a key
    [InlineData("keys.horn = J, K, U", "keys.horn")]         // more than two
    [InlineData("keys.lights = H", "keys.lights")]           // the horn's key
    [InlineData("keys.lights = 5", "keys.lights")]           // a digit is written Five, and is the game's anyway
    [InlineData("pad.horn = Z", "pad.horn")]                 // not a button
    [InlineData("pad.steer_left = A", "pad.steer_left")]     // on the stick
    public void A_bad_entry_keeps_its_default_and_is_named_once(string line, string key)
    {
        var error = new StringWriter();
        var s = Settings.Parse([line], error);
        // Compares the whole set, so a bad entry may not disturb any other action's binding
        // either.
        Assert.Equal(Bindings.Defaults, s.Controls);
        var said = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said);
        Assert.Contains(key, said[0]);
        Assert.Contains("using the default", said[0]);
    }

    [Fact]
    public void Two_actions_can_swap_keys_in_the_file_in_either_order()
    {
        // When the first line is read, H is still the horn's default key. Checking each line
        // against the defaults would refuse it, so clashes have to be judged once both entries are
        // known.
        var s = Settings.Parse(["keys.lights = H", "keys.horn = L"], new StringWriter());
        Assert.Equal([KeyboardKey.L], s.Controls.Keys(GameAction.Horn));
        Assert.Equal([KeyboardKey.H], s.Controls.Keys(GameAction.Lights));
    }

    [Fact]
    public void Rebinding_changes_which_key_fills_the_game_key_not_the_game_key()
    {
        // The rest of the game keeps asking for Key.H as the horn; only the real key that produces
        // it moves, from H to J.
        var map = new KeyMap(Bindings.Defaults.WithKey(GameAction.Horn, 0, KeyboardKey.J, out _)!);
        Assert.Contains((KeyboardKey.J, Key.H), map.Keys);
        Assert.DoesNotContain(map.Keys, k => k.Real == KeyboardKey.H);
        Assert.Equal("J", map.LabelOf(Key.H));
        // Tab both opens the map and moves the menus' focus; F1 and F12 belong to the window, not the game.
        Assert.Contains((KeyboardKey.Tab, Key.Tab), KeyMap.Defaults.Keys);
        Assert.Contains((KeyboardKey.Tab, Key.FocusNext), KeyMap.Defaults.Keys);
        Assert.DoesNotContain(KeyMap.Defaults.Keys, k => k.Real is KeyboardKey.F1 or KeyboardKey.F12);

        var input = new InputState();
        // The real H no longer maps to anything and is dropped, while the real J arrives as the
        // game's H. The reader returns 0 once the queue is empty.
        var queue = new Queue<int>([(int)KeyboardKey.H, (int)KeyboardKey.J]);
        InputReader.TapQueued(() => queue.Count > 0 ? queue.Dequeue() : 0, input, map);
        Assert.Equal([Key.H], input.PressedThisFrame);
    }

    [Fact]
    public void Every_action_has_a_default_key_no_other_action_has()
    {
        var all = Actions.All.SelectMany(a => a.Keys).ToList();
        // Catches a key listed twice within one action as well as one shared by two.
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(Actions.All, a => Assert.NotEmpty(a.Keys));
        // Reserved gives null for a key that is free to bind, so no default may be one the game
        // holds back.
        Assert.All(all, k => Assert.Null(Actions.Reserved(k)));
        // Compares in sequence, so each GameAction needs exactly one entry in Actions.All, in the
        // order of the enum's values.
        Assert.Equal(Enum.GetValues<GameAction>(), Actions.All.Select(a => a.Action));
    }
}
