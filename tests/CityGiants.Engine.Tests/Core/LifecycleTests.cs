using System.Collections;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Timing;

namespace CityGiants.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Events = [];
        public string Id { get; set; } = "?";

        protected override void Awake() => Events.Add($"{Id}:Awake");
        protected override void OnEnable() => Events.Add($"{Id}:OnEnable");
        protected override void Start() => Events.Add($"{Id}:Start");
        protected override void FixedUpdate() => Events.Add($"{Id}:Fixed");
        protected override void Update() => Events.Add($"{Id}:Update");
        protected override void LateUpdate() => Events.Add($"{Id}:Late");
        protected override void OnDisable() => Events.Add($"{Id}:OnDisable");
        protected override void OnDestroy() => Events.Add($"{Id}:OnDestroy");
    }

    [Fact]
    public void Steps_run_in_frame_order_and_destruction_waits_for_frame_end()
    {
        Recorder.Events.Clear();
        var template = new Template("r", () =>
        {
            var go = new GameObject("r");
            go.AddComponent<Recorder>().Id = "A";
            return go;
        });
        GameObject copy = template.Create();
        Assert.Equal(["A:Awake", "A:OnEnable"], Recorder.Events);

        Recorder.Events.Clear();
        _host.StepFixed(1);
        Assert.Equal(["A:Start", "A:Fixed", "A:Update", "A:Late"], Recorder.Events);

        Recorder.Events.Clear();
        GameObject.Destroy(copy);
        Assert.False(copy.IsDestroyed);
        _host.StepFixed(1);
        Assert.Equal(["A:Fixed", "A:Update", "A:Late", "A:OnDisable", "A:OnDestroy"], Recorder.Events);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Inactive_objects_get_no_steps_until_activated()
    {
        Recorder.Events.Clear();
        var go = new GameObject("off");
        go.SetActive(false);
        go.AddComponent<Recorder>().Id = "B";
        _host.StepFixed(2);
        Assert.Empty(Recorder.Events);
        go.SetActive(true);
        _host.StepFixed(1);
        Assert.Equal(["B:Awake", "B:OnEnable", "B:Start", "B:Fixed", "B:Update", "B:Late"], Recorder.Events);
    }

    private sealed class Waiter : Behaviour
    {
        public int Seconds;
        public int Frames;

        public IEnumerator CountSeconds()
        {
            while (true)
            {
                yield return new WaitForSeconds(1f);
                Seconds++;
            }
        }

        public IEnumerator CountFrames()
        {
            while (true)
            {
                yield return null;
                Frames++;
            }
        }
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_frame_waits_go_on()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.CountSeconds());
        w.StartCoroutine(w.CountFrames());
        _host.FrameDelta = 0.1f;
        _host.StepFrames(25);
        Assert.Equal(2, w.Seconds);
        Assert.Equal(25, w.Frames);
        Time.TimeScale = 0f;
        _host.StepFrames(30);
        Assert.Equal(2, w.Seconds);
        Assert.Equal(55, w.Frames);
        Assert.Equal(0, _host.World.Clock.FixedStepCount - 125);
    }
}
