/*
 * Builds the `prefs` command tree, where each subcommand's action picks the folder from the parse
 * result and hands it, with the subcommand's name and arguments, to PrefsTool.Run. Nothing touches
 * the store while the tree is built; that work waits until a parsed command is invoked.
 */
using System.CommandLine;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>`citybus prefs list|get|set|delete|reset`: look at and mend stored progress.</summary>
internal static class PrefsCommand
{
    /// <param name="gameFolder">The game's own --prefs-dir: `citybus --prefs-dir DIR prefs list` means DIR too.</param>
    public static Command Build(TextWriter stdout, TextWriter stderr, Option<string?> gameFolder)
    {
        // Recursive lets the option follow a subcommand too, as in `prefs list --prefs-dir DIR`.
        // Folder asks this option before gameFolder, so the one given here wins.
        var prefsDir = new Option<string?>("--prefs-dir") { Description = "Folder of the preference store.", HelpName = "DIR", Recursive = true };
        var command = new Command("prefs", "Look at and mend stored progress.") { prefsDir };
        // Resolved inside the tool, so a folder that cannot be used is one line, not a crash.
        string Folder(ParseResult p) => p.GetValue(prefsDir) ?? p.GetValue(gameFolder) ?? FilePreferences.DefaultFolder();

        var key = new Argument<string>("KEY");
        // Kept as text: the parser accepts `abc` here, so checking for a 32-bit integer is left to
        // PrefsTool.Run.
        var value = new Argument<string>("VALUE");
        var yes = new Option<bool>("--yes") { Description = "Really delete all progress." };

        var list = new Command("list", "Print every stored key and value.");
        list.SetAction(p => PrefsTool.Run(Folder(p), "list", null, null, false, stdout, stderr));
        var get = new Command("get", "Print one key's value.") { key };
        get.SetAction(p => PrefsTool.Run(Folder(p), "get", p.GetValue(key), null, false, stdout, stderr));
        // Arguments bind in the order added: `prefs set coins 5` gives KEY `coins` and VALUE `5`.
        var set = new Command("set", "Store a 32-bit integer under a key.") { key, value };
        set.SetAction(p => PrefsTool.Run(Folder(p), "set", p.GetValue(key), p.GetValue(value), false, stdout, stderr));
        var delete = new Command("delete", "Remove a key (it then reads 0).") { key };
        delete.SetAction(p => PrefsTool.Run(Folder(p), "delete", p.GetValue(key), null, false, stdout, stderr));
        var reset = new Command("reset", "Delete all stored progress; settings.txt is kept (asks for --yes).") { yes };
        // Without --yes this passes false, and the refusal is up to PrefsTool.Run.
        reset.SetAction(p => PrefsTool.Run(Folder(p), "reset", null, null, p.GetValue(yes), stdout, stderr));

        // A subcommand left out of this array cannot be reached from the command line.
        foreach (var sub in new[] { list, get, set, delete, reset }) command.Subcommands.Add(sub);
        return command;
    }
}
