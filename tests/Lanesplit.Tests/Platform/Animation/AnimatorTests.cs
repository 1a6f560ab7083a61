/*
 * Drives an Animator through a headless GameHost and checks what it does to state names,
 * parameters, bone transforms and events. Tests in the first class pass a controller to Figure,
 * which registers and loads a small rider scene and hands back its Animator; several share the
 * state graph built by Locomotion. A test then sets parameters or calls Play or CrossFade and runs
 * frames, because the effect is asserted after the host has stepped. The second class follows the
 * same path, but with a clip that writes a named float on a component instead of a bone.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A rider-like figure: root with an "Arm" bone, animated by the given set.</summary>
    static Animator Figure(GameHost host, AnimatorController set)
    {
        // The scene builder assigns this captured variable while LoadScene runs, so the
        // null-forgiving return relies on the scene being built before LoadScene comes back.
        Animator? anim = null;
        SceneManager.Register("AnimTest", 0, _ =>
        {
            var root = new GameObject("Rider");
            var arm = new GameObject("Arm", root.transform);
            // This offset is the arm's rest position. Tests expect it back whenever the current
            // state has no position track for the arm, so changing it breaks several asserts.
            arm.transform.localPosition = new Vector3(0, 1, 0);
            anim = root.AddComponent<Animator>(a => a.runtimeAnimatorController = set);
        });
        host.LoadScene("AnimTest");
        return anim!;
    }

    /// <summary>
    /// Every transition has a duration of 0, so one frame is enough to see the new state as
    /// current. The speed thresholds leave a gap: Idle goes to Ride above 10 and Ride returns below
    /// 5, so a speed of 7 keeps whichever of the two is active.
    /// </summary>
    static AnimatorController Locomotion()
    {
        // grounded has to default to true, or the any-state transition to Air would pull the
        // figure out of Idle before a test has set anything.
        var set = new AnimatorController("rider").AddFloat("speed").AddBool("grounded", true).AddTrigger("NewState");
        // Idle is added first and nothing names a start state; the tests expect a fresh animator
        // to begin here.
        set.AddState("Idle", new AnimationClip("idle", 1f, loop: true).Euler("Arm", (0, Vector3.Zero)));
        set.AddState("Ride", new AnimationClip("ride", 1f, loop: true).Euler("Arm", (0, new Vector3(0, 90, 0))));
        // Air moves the arm but never turns it, which lets a test see that the rotation left by
        // Ride is dropped on entering Air.
        set.AddState("Air", 1f, loop: true, (pose, t) => pose.LocalPosition("Arm", new Vector3(0, 2, 0)));
        set.AddState("Wave", new AnimationClip("wave", 0.5f).Position("Arm", (0, new Vector3(0, 1, 0)), (0.5f, new Vector3(0, 3, 0))));
        set.GetState("Idle")!.AddTransition("Ride", 0f).Greater("speed", 10);
        set.GetState("Ride")!.AddTransition("Idle", 0f).Less("speed", 5);
        set.AddAnyStateTransition("Air", 0f).IfNot("grounded");
        set.GetState("Air")!.AddTransition("Idle", 0f).If("grounded");
        set.AddAnyStateTransition("Wave", 0f).If("NewState");
        // The exit waits for a full play of the 0.5 s wave clip and has no other condition, so
        // Wave always ends in Idle without help from a parameter.
        set.GetState("Wave")!.AddTransition("Idle", 0f).ExitTime(1f);
        return set;
    }

    static float Yaw(Transform t) => GameMath.EulerAngles(t.localRotation).Y;

    [Fact]
    public void Parameters_drive_the_states_through_their_transitions()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var anim = Figure(host, Locomotion());
        var arm = anim.transform.Find("Arm")!;
        host.RunFrames(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        anim.SetFloat("speed", 20);
        host.RunFrames(1);
        Assert.Equal("Ride", anim.GetCurrentAnimatorStateInfo(0).name);
        // The yaw is compared to one decimal, since it comes back from a quaternion and need not
        // be exactly 90.
        Assert.Equal(90f, Yaw(arm), 1);
        anim.SetFloat("speed", 7);                      // between the thresholds: stays
        host.RunFrames(5);
        Assert.Equal("Ride", anim.GetCurrentAnimatorStateInfo(0).name);
        // Ride has no transition of its own to Air; only the any-state transition can take the
        // figure there.
        anim.SetBool("grounded", false);
        host.RunFrames(1);
        Assert.Equal("Air", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(new Vector3(0, 2, 0), arm.localPosition);
        Assert.Equal(0f, Yaw(arm), 1);                  // Air does not turn the arm: it goes back to rest
        anim.SetBool("grounded", true);
        host.RunFrames(1);
        Assert.Equal("Idle", anim.GetCurrentAnimatorStateInfo(0).name);
        // Idle turns the arm but has no position track, so the 2 set by Air must give way to the
        // rest height of 1.
        Assert.Equal(new Vector3(0, 1, 0), arm.localPosition);
        // Parameters outlive state changes: the 7 set during Ride is still there, and it is too
        // low to leave Idle again.
        Assert.Equal(7f, anim.GetFloat("speed"));
    }

    [Fact]
    public void A_copy_animates_its_own_bones_from_its_own_parameters()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var anim = Figure(host, Locomotion());
        host.RunFrames(1);
        // The copy is made after the original has already run a frame, so it must find its own Arm
        // rather than keep the bone the original is bound to.
        var copy = GameObject.Instantiate(anim.gameObject).GetComponent<Animator>()!;
        copy.SetFloat("speed", 20);
        host.RunFrames(2);
        Assert.Equal("Ride", copy.GetCurrentAnimatorStateInfo(0).name);
        // Only the copy's speed was raised. Were parameters stored in the controller both
        // animators use, the original would have gone to Ride too.
        Assert.Equal("Idle", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(90f, Yaw(copy.transform.Find("Arm")!), 1);
        Assert.Equal(0f, Yaw(anim.transform.Find("Arm")!), 1);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_one_transition_that_takes_it()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var anim = Figure(host, Locomotion());
        host.RunFrames(1);
        anim.SetTrigger("NewState");
        host.RunFrames(1);
        Assert.Equal("Wave", anim.GetCurrentAnimatorStateInfo(0).name);
        // Taking the transition clears the trigger. If it stayed set, the any-state transition
        // would start Wave again after the return to Idle.
        Assert.False(anim.IsTriggerSet("NewState"));
        host.RunSeconds(0.6f);                          // plays through, back to Idle, and stays there
        Assert.Equal("Idle", anim.GetCurrentAnimatorStateInfo(0).name);
        // The extra second is twice the length of the wave clip, so a restarted Wave would have
        // time to show.
        host.RunSeconds(1f);
        Assert.Equal("Idle", anim.GetCurrentAnimatorStateInfo(0).name);
        anim.SetTrigger("NewState");
        // No frame runs between setting and resetting, so no transition ever sees the trigger and
        // Idle must hold.
        anim.ResetTrigger("NewState");
        host.RunFrames(2);
        Assert.Equal("Idle", anim.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_by_elapsed_time()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var anim = Figure(host, Locomotion());
        var arm = anim.transform.Find("Arm")!;
        // A speed of 7 also stays under the 10 that would send Idle to Ride by itself, so the fade
        // below is the only thing that moves the figure. With the default of 0, Ride would fall
        // back to Idle at once.
        anim.SetFloat("speed", 7);                      // keeps Ride once it is there
        host.RunFrames(1);
        anim.CrossFade("Ride", 1f);
        // Half of a 1 s fade gives a weight near 0.5, so the yaw lies midway between 0 in Idle and
        // 90 in Ride, about 45. Until the fade ends, Idle still counts as the current state and
        // Ride as the next.
        host.RunSeconds(0.5f);
        Assert.True(anim.IsInTransition(0));
        Assert.Equal("Idle", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal("Ride", anim.GetNextAnimatorStateInfo(0).name);
        Assert.InRange(anim.transitionWeight, 0.45f, 0.55f);
        Assert.InRange(Yaw(arm), 40f, 50f);
        // Together with the first half second this makes 1.1 s, just past the end of the fade.
        host.RunSeconds(0.6f);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal("Ride", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(90f, Yaw(arm), 1);
        // Position blend through a pose function
        anim.CrossFade("Air", 0.5f);
        // Halfway through the fade the height is midway between the rest value 1, which Ride
        // leaves alone, and the 2 set by Air: about 1.5.
        host.RunSeconds(0.25f);
        Assert.InRange(arm.localPosition.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void Events_fire_once_per_cycle_of_a_loop_and_once_in_a_single_play()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        int half = 0, start = 0, end = 0;
        var set = new AnimatorController("ev");
        // The event at 0 must fire on first entering the state as well as on each wrap, which is
        // why it is counted four times against three for the one at the middle.
        set.AddState("Loop", 1f, loop: true, (p, t) => { }).AddEvent(0.5f, () => half++).AddEvent(0f, () => start++);
        set.AddState("Once", 0.5f, loop: false, (p, t) => { }).AddEvent(1f, () => end++);
        var anim = Figure(host, set);
        host.RunSeconds(3.2f);                          // cycles start at 0, 1, 2, 3; halves at 0.5, 1.5, 2.5
        Assert.Equal(3, half);
        Assert.Equal(4, start);
        anim.Play("Once");
        // The run is four times the 0.5 s length of the state, so an end event that repeated after
        // the end would be counted more than once.
        host.RunSeconds(2f);
        Assert.Equal(1, end);
        // After a single play the time stays at or beyond 1 instead of going back to 0.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);
    }

    /// <summary>
    /// Counts calls made by name. The method's name must match the string given to AddEvent
    /// exactly, so renaming it means changing both.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public int calls;
        public void ClosePassPoints_UI_Anim_Off() => calls++;
    }

    [Fact]
    public void An_event_by_name_calls_the_operation_on_the_animators_object_and_copies_call_their_own()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var set = new AnimatorController("ui");
        set.AddState("show", 1f, loop: false, (p, t) => { }).AddEvent(0.5f, "ClosePassPoints_UI_Anim_Off");
        var anim = Figure(host, set);
        // The receiver has to be added before Instantiate, so that the copy gets one of its own.
        // One call on each then shows that an event reaches the object of the animator that played
        // it.
        var rec = anim.gameObject.AddComponent<Receiver>();
        var copy = GameObject.Instantiate(anim.gameObject);
        host.RunSeconds(1f);
        Assert.Equal(1, rec.calls);
        Assert.Equal(1, copy.GetComponent<Receiver>()!.calls);
    }

    [Fact]
    public void Keyframes_animate_a_childs_local_scale_for_menu_animations_even_while_paused()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var set = new AnimatorController("panel");
        // A clip without tracks leaves the arm at rest until a test state is played.
        set.AddState("idle", new AnimationClip("idle", 0.1f));
        // The smooth curve is still expected near 0.5 at half its 0.4 s, which is what the range
        // check at 0.2 s relies on.
        set.AddState("scale_up", new AnimationClip("scale_up", 0.4f).Scale("Arm", KeyInterpolation.Smooth, (0, Vector3.Zero), (0.4f, Vector3.One)));
        set.AddState("left", new AnimationClip("left", 0.4f).Position("Arm", (0, new Vector3(0, 1, 0)), (0.4f, new Vector3(-400, 1, 0))));
        var anim = Figure(host, set);
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        var arm = anim.transform.Find("Arm")!;
        // Stops game time while the host goes on running frames; only the unscaled update mode
        // lets the clips advance from here.
        Time.timeScale = 0f;
        anim.Play("scale_up");
        host.RunSeconds(0.2f);
        Assert.InRange(arm.localScale.X, 0.4f, 0.6f);
        // At 0.5 s in total the 0.4 s clip is over, and its last key must be held exactly.
        host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, arm.localScale);
        anim.Play("left");
        host.RunSeconds(0.5f);
        Assert.Equal(-400f, arm.localPosition.X, 2);
        anim.updateMode = AnimatorUpdateMode.Normal;    // game time: frozen at time scale 0
        anim.Play("scale_up");
        host.RunSeconds(0.5f);
        // Scale was back at 1 during the previous state, so 0 shows that Play applied the first
        // key, and that half a second of frames did not move past it.
        Assert.Equal(0f, arm.localScale.X, 3);
    }

    [Fact]
    public void Rebind_puts_the_first_pose_back_and_the_parameters_at_their_defaults()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var anim = Figure(host, Locomotion());
        var arm = anim.transform.Find("Arm")!;
        // Both parameters are moved off their defaults, and the any-state transition makes Air win
        // over Ride.
        anim.SetFloat("speed", 20);
        anim.SetBool("grounded", false);
        host.RunFrames(3);
        Assert.Equal("Air", anim.GetCurrentAnimatorStateInfo(0).name);
        // The rest pose must be written by Rebind itself: the position is checked before any
        // update has run.
        anim.Rebind();
        Assert.Equal(new Vector3(0, 1, 0), arm.localPosition);
        // A step of zero evaluates the start state without advancing it, so the normalized time is
        // still 0 when the animator is disabled.
        anim.Update(0f);
        anim.enabled = false;
        Assert.Equal("Idle", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(0f, anim.GetFloat("speed"));
        Assert.True(anim.GetBool("grounded"));
        host.RunFrames(3);                               // disabled: stays put
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void A_registered_set_can_be_swapped_in_by_name()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        // Registers a function that builds the set, not a finished set. Load must still return the
        // same instance on every call, as the Assert.Same below requires.
        AnimatorController.Register("player2_test", () =>
        {
            var s = new AnimatorController("player2_test").AddFloat("speed");
            s.AddState("Sport", 1f, true, (p, t) => p.LocalEuler("Arm", 0, 30, 0));
            return s;
        });
        var anim = Figure(host, Locomotion());
        // The new set also declares speed, so the value 3 is expected to survive the swap. It is
        // low enough to keep Idle in the old set.
        anim.SetFloat("speed", 3);
        host.RunFrames(1);
        anim.runtimeAnimatorController = AnimatorController.Load("player2_test");
        Assert.Same(anim.runtimeAnimatorController, AnimatorController.Load("player2_test"));
        host.RunFrames(1);
        Assert.Equal("Sport", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(3f, anim.GetFloat("speed"));
        Assert.Equal(30f, Yaw(anim.transform.Find("Arm")!), 1);
        Assert.Null(AnimatorController.Load("no_such_set"));
    }

    [Fact]
    public void Blend_by_a_float_parameter_leans_between_poses()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var set = new AnimatorController("lean").AddFloat("right");
        // Three poses sit at -1, 0 and 1 with rolls of 30, 0 and -30. Between them the roll is
        // linear, so -0.5 gives 15, and beyond the ends it is clamped, so 2 gives the same -30 as
        // 1.
        set.AddState("Ride", new BlendTree1D("lean", "right", true,
            (-1f, new AnimationClip("l", 1f, true).Euler("Arm", (0, new Vector3(0, 0, 30)))),
            (0f, new AnimationClip("c", 1f, true).Euler("Arm", (0, Vector3.Zero))),
            (1f, new AnimationClip("r", 1f, true).Euler("Arm", (0, new Vector3(0, 0, -30))))));
        var anim = Figure(host, set);
        var arm = anim.transform.Find("Arm")!;
        foreach (var (right, roll) in new[] { (-1f, 30f), (-0.5f, 15f), (0.5f, -15f), (2f, -30f) })
        {
            anim.SetFloat("right", right);
            host.RunFrames(1);
            // The signed difference from 0 is compared because a roll of -30 may be read back as
            // 330.
            Assert.Equal(roll, GameMath.AngleDiff(0, GameMath.EulerAngles(arm.localRotation).Z), 1);
        }
    }
}

/// <summary>
/// Covers clips that animate component values by name, including the return to the value held
/// before the animation.
/// </summary>
public class AnimatedValueTests
{
    /// <summary>
    /// Stands for any component that offers a float under a name. The name test in both methods
    /// must agree with the property string used in the clip.
    /// </summary>
    sealed class Fader : Behaviour, IAnimatedProperties
    {
        public float alpha = 1f;
        /// <summary>
        /// The out value is filled even for an unknown name; the return value alone says whether it
        /// counts.
        /// </summary>
        public bool TryGetAnimatedFloat(string property, out float value) { value = alpha; return property == "alpha"; }
        public void SetAnimatedFloat(string property, float value) { if (property == "alpha") alpha = value; }
    }

    [Fact]
    public void Clips_animate_named_values_of_components_and_put_them_back_at_rest_in_other_states()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        Animator? anim = null;
        Fader? fader = null;
        SceneManager.Register("FadeTest", 0, _ =>
        {
            var panel = new GameObject("Panel");
            var label = new GameObject("Label", panel.transform);
            fader = label.AddComponent<Fader>();
            var set = new AnimatorController("fade");
            set.AddState("shown", new AnimationClip("shown", 0.1f));
            // "Label" is the child's name below the animator's object, and the keys take alpha
            // from 1 to 0 in 0.5 s.
            set.AddState("fade_out", new AnimationClip("fade_out", 0.5f).Float("Label", "alpha", (0f, 1f), (0.5f, 0f)));
            anim = panel.AddComponent<Animator>(a => a.runtimeAnimatorController = set);
        });
        host.LoadScene("FadeTest");
        // The state was added as plain "fade_out"; Play must also accept it with the layer name in
        // front.
        anim!.Play("Base Layer.fade_out");
        host.RunSeconds(0.25f);
        Assert.InRange(fader!.alpha, 0.4f, 0.6f);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, fader.alpha);
        anim.Play("shown");
        host.RunFrames(1);
        // The shown clip has no alpha track, so 1 can only come from the component's own value
        // before the fade.
        Assert.Equal(1f, fader.alpha);
    }
}
