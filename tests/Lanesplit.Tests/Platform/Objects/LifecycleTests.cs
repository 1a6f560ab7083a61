/*
 * Checks how the engine drives components: the order of lifecycle calls, fixed steps against
 * frames, failures in one component, copying of object trees and lookup by name. Each test makes a
 * headless host, adds objects, and advances time by calling Engine.Frame by hand. Recorder writes
 * its calls to one static list, so calls from different objects keep their relative order. NewHost
 * empties that list and should be the first call of a test.
 */
using Lanesplit.Platform;

namespace Lanesplit.Tests.Objects;

public class LifecycleTests
{
    /// <summary>
    /// Notes every wake, enable, disable and destroy, but only the first of each repeated call, so
    /// the expected lists stay short over many frames. The counters go on rising for tests that
    /// need totals.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Tag = "";
        public int Fixed, Updates, Lates;
        public override void Awake() => Calls.Add($"{Tag}.Awake");
        public override void OnEnable() => Calls.Add($"{Tag}.OnEnable");
        public override void Start() => Calls.Add($"{Tag}.Start");
        public override void FixedUpdate() { if (Fixed++ == 0) Calls.Add($"{Tag}.FixedUpdate"); }
        public override void Update() { if (Updates++ == 0) Calls.Add($"{Tag}.Update"); }
        public override void LateUpdate() { if (Lates++ == 0) Calls.Add($"{Tag}.LateUpdate"); }
        public override void OnDisable() => Calls.Add($"{Tag}.OnDisable");
        public override void OnDestroy() => Calls.Add($"{Tag}.OnDestroy");
    }

    static GameHost NewHost()
    {
        var host = GameHost.CreateHeadless(new GameHostOptions());
        // The list outlives a host, so it is emptied here to keep calls from an earlier test out
        // of this one.
        Recorder.Calls.Clear();
        return host;
    }

    [Fact]
    public void Calls_arrive_in_lifecycle_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var host = NewHost();
        var go = new GameObject("a");
        // Awake runs inside AddComponent, so the tag has to be set by the builder. Set afterwards,
        // the first two entries would lack the "a".
        var r = go.AddComponent<Recorder>(x => x.Tag = "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);
        // One frame of 0.02 s holds exactly one fixed step, which is why FixedUpdate shows up in
        // the first frame, ahead of Update.
        host.Engine.Frame(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, Recorder.Calls); // no second Awake or Start
        host.Engine.Frame(0.02f);
        Assert.DoesNotContain("a.Start", Recorder.Calls);

        Recorder.Calls.Clear();
        r.enabled = false;
        int updates = r.Updates;
        host.Engine.Frame(0.02f);
        Assert.Equal(updates, r.Updates);
        r.enabled = true;
        GameObject.Destroy(go);
        // Destroy only marks the object. It goes at the end of the next frame, and being enabled
        // at that point it gets OnDisable before OnDestroy.
        Assert.False(go.destroyed);
        host.Engine.Frame(0.02f);
        Assert.True(go.destroyed);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.OnDisable", "a.OnDestroy" }, Recorder.Calls);
    }

    [Fact]
    public void Inactive_objects_wake_only_when_first_activated_and_builders_set_fields_before_Awake()
    {
        using var host = NewHost();
        var parent = new GameObject("template");
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform);
        // Under an inactive parent Awake is held back, so setting the tag after AddComponent is
        // still in time.
        child.AddComponent<Recorder>().Tag = "child";
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Recorder.Calls);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]   // 60 frames of 1/60 s = 1 s of game time = 50 steps
    [InlineData(0.05f, 20, 50)]     // long frames take several steps
    [InlineData(0.005f, 200, 50)]   // short frames take none most of the time
    public void Fixed_steps_follow_game_time_not_frames(float frame, int frames, int expectedSteps)
    {
        using var host = NewHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        for (int i = 0; i < frames; i++) host.Engine.Frame(frame);
        // One step fewer is allowed because the added frame times can round to just under a full
        // second, leaving the last step still due.
        Assert.InRange(r.Fixed, expectedSteps - 1, expectedSteps);
        Assert.Equal(frames, r.Updates);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_but_frames_go_on()
    {
        using var host = NewHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        Time.timeScale = 0f;
        for (int i = 0; i < 30; i++) host.Engine.Frame(1f / 60f);
        Assert.Equal(0, r.Fixed);
        Assert.Equal(30, r.Updates);
        Assert.Equal(0f, Time.time);
        // 30 frames of 1/60 s make 0.5 s of real time. The limit of 0.49 leaves room for rounding.
        Assert.True(Time.unscaledTime > 0.49f);
    }

    sealed class Thrower : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Counts before it throws, so the total shows that the component is still called on each
        /// frame after a failure.
        /// </summary>
        public override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void An_exception_in_one_component_is_counted_and_the_others_keep_running()
    {
        using var host = NewHost();
        var t = new GameObject("bad").AddComponent<Thrower>();
        var r = new GameObject("good").AddComponent<Recorder>();
        for (int i = 0; i < 3; i++) host.Engine.Frame(1f / 60f);
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, r.Updates);
        Assert.Equal(3, host.Engine.ExceptionCount);
        // The log entry names the object, the component type and the method, which is what leads a
        // reader to the failing component.
        Assert.Contains(Log.Recent, l => l.Contains("bad.Thrower.Update"));
    }

    /// <summary>
    /// Has one field for each case a copy must treat: a child, the component itself, something
    /// outside the tree, a list of children and an array of plain values.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public GameObject? Inner;
        public Holder? Self;
        public Recorder? Outside;
        public List<GameObject> Parts = new();
        public float[] Numbers = { 1, 2 };
    }

    [Fact]
    public void Copies_point_at_their_own_parts_and_share_what_lies_outside()
    {
        using var host = NewHost();
        var outside = new GameObject("outside").AddComponent<Recorder>();
        var template = new GameObject("car");
        template.SetActive(false);
        var wheel = new GameObject("wheel", template.transform);
        var h = template.AddComponent<Holder>();
        h.Inner = wheel; h.Self = h; h.Outside = outside; h.Parts.Add(wheel);

        var copy = GameObject.Instantiate(template, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        var copiedWheel = copy.transform.Find("wheel")!.gameObject;
        // The copy takes over the template's inactive state, so the caller has to switch it on.
        Assert.False(copy.activeSelf);
        Assert.Same(copiedWheel, ch.Inner);
        Assert.Same(ch, ch.Self);
        Assert.Same(outside, ch.Outside);
        // The list is a new one and its entry is redirected to the copied wheel. A list copied
        // without redirecting would still point at the template's wheel.
        Assert.Same(copiedWheel, Assert.Single(ch.Parts));
        Assert.NotSame(h.Parts, ch.Parts);
        // Writing to the copy's array leaves the template's first number at 1, so the array is not
        // shared.
        ch.Numbers[0] = 9;
        Assert.Equal(1, h.Numbers[0]);
        Assert.Equal(5f, copy.transform.position.X);
    }

    [Fact]
    public void Find_by_name_and_path_sees_active_objects_only()
    {
        using var host = NewHost();
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel", canvas.transform);
        var label = new GameObject("Label", panel.transform);
        Assert.Same(label, GameObject.Find("Label"));
        Assert.Same(label, GameObject.Find("Canvas/Panel/Label"));
        // A path may start at any depth. A leading slash ties it to the top level, and Panel lies
        // under Canvas, so the next lookup finds nothing.
        Assert.Same(label, GameObject.Find("Panel/Label"));
        Assert.Null(GameObject.Find("/Panel/Label"));
        panel.SetActive(false);
        // Label itself was never switched off. It is hidden because its parent is inactive.
        Assert.Null(GameObject.Find("Label"));
        Assert.Same(label, GameObject.Find("Label", includeInactive: true));
        label.tag = "bike";
        panel.SetActive(true);
        Assert.Same(label, GameObject.FindWithTag("bike"));
    }
}
