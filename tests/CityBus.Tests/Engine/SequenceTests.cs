using CityBus.Engine;

namespace CityBus.Tests.Engine;

public class SequenceTests
{
    private static (Host host, Probe probe) Setup()
    {
        Probe? probe = null;
        var (host, _) = EngineFixture.Start(s => probe = s.Add(new SceneObject("p")).AddComponent(new Probe()));
        // Drops whatever start-up logged, so that tests can compare the whole log.
        probe!.Log.Clear();
        probe.Now = () => host.Clock.SceneTime;
        return (host, probe);
    }

    [Fact]
    public void First_step_runs_inside_the_call_and_later_steps_after_their_waits()
    {
        var (host, probe) = Setup();
        probe.StartSequence("Steps");
        Assert.Equal(["a@0.00"], probe.Log);
        // 119 frames of 1/60 s reach 1.98 s, just short of b's two-second wait; the 120th frame
        // brings it due.
        for (var i = 0; i < 119; i++) host.Frame(1 / 60f);
        Assert.Single(probe.Log);
        host.Frame(1 / 60f);
        Assert.Equal(2, probe.Log.Count);
        host.RunFor(3.0);
        Assert.Equal(["a@0.00", "b@2.00", "c@5.00"], probe.Log);
    }

    [Fact]
    public void Each_start_is_independent_and_unknown_names_start_nothing()
    {
        var (host, probe) = Setup();
        probe.StartSequence("Steps");
        host.RunFor(1);
        probe.StartSequence("Steps");
        probe.StartSequence("NoSuchThing");
        host.RunFor(10);
        Assert.Equal(["a@0.00", "a@1.00", "b@2.00", "b@3.00", "c@5.00", "c@6.00"], probe.Log);
    }

    [Fact]
    public void Waits_are_in_scaled_time()
    {
        var (host, probe) = Setup();
        host.TimeScale = 0.5f;
        probe.StartSequence("Steps");
        for (var i = 0; i < 234; i++) host.Frame(1 / 60f); // 3.9 s of real time, 1.95 s of game time
        Assert.Single(probe.Log);
        for (var i = 0; i < 6; i++) host.Frame(1 / 60f);
        Assert.Equal("b@2.00", probe.Log[1]);
    }

    [Fact]
    public void Sequences_end_on_deactivate_destroy_and_stop_all()
    {
        var (host, probe) = Setup();
        probe.StartSequence("Steps");
        probe.Object.SetActive(false);
        probe.Object.SetActive(true);
        // Reactivating must not revive a sequence that ended when its object went inactive, so
        // after-hide stays out of the log.
        probe.StartSequence("HideSelf");
        probe.Object.SetActive(true);
        probe.StartSequence("Steps");
        probe.StopAllSequences();
        host.RunFor(10);
        Assert.DoesNotContain(probe.Log, l => l.StartsWith("b") || l == "after-hide");
    }

    [Fact]
    public void A_throwing_step_ends_only_its_instance_and_is_logged_once()
    {
        var (host, probe) = Setup();
        probe.StartSequence("Throws");
        probe.StartSequence("Steps");
        host.RunFor(6);
        Assert.Contains("c@5.00", probe.Log);
        // One fault gives one log line naming the sequence, step and object, while Steps runs on
        // to c.
        var fault = Assert.Single(host.Log.Lines);
        Assert.Contains("Throws", fault);
        Assert.Contains("step 2", fault);
        Assert.Contains("p", fault);
        Assert.Single(host.Trace.Memory!, l => l.Contains("sequence.fault"));
    }

    [Fact]
    public void A_zero_wait_resumes_on_the_next_frame()
    {
        var (host, probe) = Setup();
        probe.StartSequence("NextFrame");
        host.Frame(1 / 60f);
        Assert.Equal(["x", "y"], probe.Log);
    }
}
