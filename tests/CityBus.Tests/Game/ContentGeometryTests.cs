using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using Xunit.Abstractions;

namespace CityBus.Tests.Game;

/// <summary>What the renderer is handed: a modest number of draws, and merged meshes that face outwards.</summary>
public class ContentGeometryTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(8)]
    public void A_level_draws_a_few_hundred_meshes_at_most(int level)
    {
        var scene = LevelScene.Build();
        var g = scene.Get("Game Manager").Require<Gameplay>();
        g.levels[level].SetActive(true);
        g.traffic2.SetActive(true);
        var live = scene.AllComponents<MeshRenderer>().Where(r => r.IsLive).ToList();
        output.WriteLine($"level {level}: {live.Count} draws, {live.Where(r => r.Mesh.Kind == MeshKind.Custom).Sum(r => r.Mesh.Vertices.Length)} merged vertices");
        // About 200 of them are the posts, poles and trunks, drawn one by one so the window can fade the
        // one in the camera's way; they batch together apart from the town, so they add few draw calls.
        Assert.InRange(live.Count, 50, 600);
    }

    [Fact]
    public void Merged_meshes_wind_counter_clockwise_seen_from_outside()
    {
        var scene = LevelScene.Build();
        var meshes = scene.AllComponents<MeshRenderer>().Select(r => r.Mesh).Where(m => m.Kind == MeshKind.Custom).Distinct().ToList();
        Assert.NotEmpty(meshes);
        foreach (var m in meshes)
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var (a, b, c) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
                var n = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(n, m.Normals[m.Indices[t]]) > 0, $"{m.Name}: triangle {t / 3} faces inwards");
            }
    }
}
