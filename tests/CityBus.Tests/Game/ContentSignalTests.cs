using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;
using CityBus.Tests.Engine;

namespace CityBus.Tests.Game;

/// <summary>The town's traffic lights as drivers see them.</summary>
public class ContentSignalTests
{
    /// <summary>
    /// Through a whole cycle, second by second: on every approach to every signal one lens is lit, on
    /// the drivers' right before the junction, turned to face them, in the colour of the light their
    /// signal shows them.
    /// </summary>
    [Fact]
    public void Each_approach_sees_one_lit_lens_of_its_own_light_facing_it()
    {
        var (host, scene) = EngineFixture.Start(s => s.Add(new CityBuilder(new Palette()).Build().Root));
        var signals = scene.TrafficSignals;
        Assert.Equal(TrafficLights.Junctions().Count(), signals.Count);
        var colours = TrafficLights.Lamps.ToDictionary(l => l.Light, l => l.Lit);
        var shown = new HashSet<SignalLight>();
        for (var second = 0; second <= 34; second++)
        {
            foreach (var signal in signals)
            {
                var c = signal.Object.Transform.Position;
                var lenses = signal.Object.SelfAndDescendants().Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToList();
                foreach (var d in RoadGeometry.Headings)
                {
                    // Drivers heading -d come in from the d side: the lenses turned to them.
                    var facing = lenses.Where(l => Vector3.Dot(l.Object.Transform.Forward, d) > 0.99f).ToList();
                    var on = Assert.Single(facing, l => l.Offset.M11 > 0.1f);
                    var light = signal.LightFor(-d);
                    var where = $"{signal.Object.Name} from {d} at {second} s";
                    Assert.True(colours[light] == on.Material.Color, $"{where}: lit in {on.Material.Color} for {light}");
                    var at = on.Object.Transform.Position - c;
                    Assert.True(Vector3.Dot(at, d) > CityData.HalfRoad && Vector3.Dot(at, RoadGeometry.RightOf(-d)) > CityData.HalfRoad, $"{where}: not on the drivers' right before the junction");
                    shown.Add(light);
                }
            }
            host.RunFor(1);
        }
        Assert.Equal(3, shown.Count);
    }
}
