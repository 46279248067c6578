using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Desktop;

/// <summary>
/// The window's side of the "watch replay" buttons: a request is kept until the frame ends, then
/// turned into a recording to watch (this run so far, or the better of this run and the kept best)
/// or the list of kept runs.
/// </summary>
internal sealed class WindowReplayViewer(ReplayStore store, Log log) : IReplayViewer
{
    private (ReplayPick Pick, string? Key)? _pending;

    public ReplayStore Store => store;

    public void Watch(ReplayPick pick, string? key) => _pending = (pick, key);

    /// <summary>The request made during the last frame, if any.</summary>
    public (ReplayPick Pick, string? Key)? Take()
    {
        var p = _pending;
        _pending = null;
        return p;
    }

    /// <summary>The run a request asks for, with a title for the replay screen; null when there is none to show.</summary>
    public (Recording Run, string Title)? Resolve(ReplayPick pick, string? key, Recorder? recorder)
    {
        var now = recorder?.SoFar() is { } current && (key is null || LevelRecording.KeyOf(current) == key) ? current : null;
        if (pick == ReplayPick.ThisRun) return now is null ? null : (now, WatchScreen.TitleOf(now, "this run"));
        if (key is null) return null;
        var kept = Load(store.BestOf(key));
        var best = now is { Finished: true } && (kept is null || ReplayStore.FinishSeconds(now) < ReplayStore.FinishSeconds(kept)) ? now : kept;
        return best is null ? null : (best, WatchScreen.TitleOf(best, best == now ? "this run, the best so far" : "best run"));
    }

    public Recording? Load(string? path)
    {
        if (path is null) return null;
        try { return LevelRecording.Load(path); }
        catch (ReplayFileException e)
        {
            log.Error($"citybus: {e.Message}");
            return null;
        }
    }
}
