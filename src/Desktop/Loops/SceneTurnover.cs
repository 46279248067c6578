using System.Globalization;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// Notices when a new scene has taken over and lets go of what the window made for the one before:
/// its batches and geometry, its textures, the clips its voices played. Each scene load, a restart
/// of the same level included, starts from what the window holds for no scene at all. It also says
/// what the window holds, so that something left behind shows as a figure that grows.
/// </summary>
internal sealed class SceneTurnover(LiveResources resources, SceneRenderer renderer, TextureCache textures, RaylibAudio audio, Action<string>? log = null)
{
    private Scene? _shown;

    /// <summary>Scenes seen so far, the first one included.</summary>
    public int Loads { get; private set; }

    /// <summary>Once a frame, after the engine frame and the sound mirror (which frees the old scene's voices), before drawing.</summary>
    public void Check(Scene? current)
    {
        if (ReferenceEquals(current, _shown)) return;
        if (_shown is not null)
        {
            log?.Invoke($"the window held for the scene that ended: {Figures(collect: false)}");
            renderer.ReleaseScene();
            textures.ReleaseAll();
            audio.ReleaseIdleClips();
            // The old scene is garbage now, most of it old enough to wait for a rare full collection while
            // the process grows; collecting here, in the pause a load makes anyway, keeps it from piling up.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        _shown = current;
        if (current is not null) Loads++;
    }

    /// <summary>"74 meshes, 19 textures, 2 shaders, 5 fonts, 1 stream, 3 sound clips, 4 voices": what is alive now (the fonts, one per text size drawn, and the shaders serve every scene).</summary>
    public string Held() => $"{resources.Summary()}, {audio.Clips} sound clips, {audio.Voices} voices";

    /// <summary>
    /// What is held, the renderer's own copies of mesh geometry, and the process's memory; with
    /// <paramref name="collect"/> a full collection first, so the resident figure does not swing with
    /// how much garbage happens to be waiting.
    /// </summary>
    public string Figures(bool collect)
    {
        var managed = GC.GetTotalMemory(forceFullCollection: collect);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Held()}; {renderer.Geometries} mesh geometries; resident {Environment.WorkingSet / 1048576.0:0.0} MB, managed {managed / 1048576.0:0.0} MB");
    }
}
