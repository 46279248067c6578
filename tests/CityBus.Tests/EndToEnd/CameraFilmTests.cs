using System.Numerics;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.EndToEnd;

/// <summary>The film of a level as the autopilot drives it: the camera that draws each frame never stands inside the town.</summary>
[Collection("statics")]
public class CameraFilmTests
{
    /// <summary>
    /// Reads, every frame, where the camera that draws it stands, and keeps the frames it stood inside
    /// something solid, a tree crown, or any shape of the scenery as drawn (a roof, a lamp's arm, an awning).
    /// </summary>
    private sealed class FilmWatch : Component, IFrameUpdate
    {
        private Camera[] _cameras = [];
        private ViewBlockers[] _blockers = [];
        private DrawnScenery _drawn = null!;
        public readonly List<string> Inside = new();
        public int Frames;

        protected override void Start()
        {
            _cameras = Scene!.AllComponents<Camera>().ToArray();
            _blockers = Scene.AllComponents<ViewBlockers>().ToArray();
            _drawn = new DrawnScenery(Scene);
        }

        public void FrameUpdate(float dt)
        {
            Camera? current = null;
            foreach (var cam in _cameras)
                if (cam.IsLive && (current is null || cam.Priority > current.Priority)) current = cam;
            if (current is null) return;
            Frames++;
            var p = current.Object.Transform.Position;
            var nudge = p + new Vector3(0, 0.01f, 0);
            var solid = Host.Physics.StaticClearance(p, nudge) < 1f;
            var crown = _blockers.Any(b => b.IsLive && b.Clearance(p, nudge) < 1f);
            var shape = _drawn.Around(p);
            if ((solid || crown || shape is not null) && Inside.Count < 5)
                Inside.Add($"{Host.Clock.SceneTime:0.00} s: {current.Object.Name} at {p} inside {(solid ? "a solid" : crown ? "a tree crown" : $"'{shape!.Object.Name}'")}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void No_frame_of_a_driven_level_is_filmed_from_inside_the_town(int level)
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = level;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var watch = run.Host.Scenes.Current!.Add(new SceneObject("film watch")).AddComponent(new FilmWatch());
        var result = AutopilotRun.Run(run.Host, LevelRoutes.For, new AutopilotOptions(), timeout: 900);

        Assert.True(result.Success, result.Message);
        Assert.True(watch.Frames > 1000, $"{watch.Frames} frames filmed");
        Assert.True(watch.Inside.Count == 0, string.Join("\n", watch.Inside));
    }
}
