/*
 * Pins the conventions of the maths helpers with worked numbers: clamping, angle ranges, damping,
 * the axes and order of Euler rotations, nested transforms and seeded random ranges. Most tests
 * are pure calls with expected values. The transform test builds real objects under a headless
 * host, and the random test reseeds the shared generator before each run.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.MathHelpers;

public class GameMathTests
{
    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected) => Assert.Equal(expected, GameMath.Lerp(a, b, t), 5);

    /// <summary>
    /// The step d is a size without a sign: from 5 toward -5 by 3 gives 2. From 0 toward 2 by 3
    /// stops at 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 3f, 2f)]
    public void Approach_moves_at_most_d(float a, float b, float d, float expected) => Assert.Equal(expected, GameMath.Approach(a, b, d), 5);

    /// <summary>
    /// The result runs from 0 up to but not including l. The % operator would leave -10 negative,
    /// where Wrap gives 350, and 720 gives 0 rather than 360.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    public void Wrap_stays_in_range(float t, float l, float expected) => Assert.Equal(expected, GameMath.Wrap(t, l), 4);

    /// <summary>
    /// The result is the turn from a to b, above -180 and up to 180. A half turn stays at 180,
    /// while 181 becomes -179.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(90f, 90f, 0f)]
    public void AngleDiff_is_the_shortest_turn(float a, float b, float expected) => Assert.Equal(expected, GameMath.AngleDiff(a, b), 3);

    [Fact]
    public void AngleLerp_goes_the_short_way() => Assert.Equal(360f, GameMath.AngleLerp(350f, 10f, 0.5f), 3);

    [Fact]
    public void DampToward_follows_the_formula_and_never_overshoots()
    {
        // one step by hand: T = 0.3, ω = 2/0.3, dt = 0.02
        float v = 0f, T = 0.3f, dt = 0.02f;
        // The factor e approximates exp(-x). Here x is about 0.133 and e about 0.875, which gives
        // a position near 0.080 and a velocity near 7.78.
        float omega = 2f / T, x = omega * dt, e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float c = 0f - 10f, k = (0f + omega * c) * dt;
        float expectedV = (0f - omega * k) * e, expected = 10f + (c + k) * e;
        float r = GameMath.DampToward(0f, 10f, ref v, T, dt);
        Assert.Equal(expected, r, 5);
        Assert.Equal(expectedV, v, 4);

        // a big velocity toward the target would pass it: the result is the target and the velocity stops
        float fast = 1000f;
        Assert.Equal(10f, GameMath.DampToward(9.9f, 10f, ref fast, 0.3f, 0.1f));
        Assert.Equal(0f, fast);
        // The same case mirrored, because the test for passing the target depends on the direction
        // of travel.
        float down = -1000f;
        Assert.Equal(-10f, GameMath.DampToward(-9.9f, -10f, ref down, 0.3f, 0.1f));
        Assert.Equal(0f, down);

        // a tiny smooth time is limited, not divided by zero
        float z = 0f;
        Assert.True(float.IsFinite(GameMath.DampToward(0f, 1f, ref z, 0f, 0.02f)));
    }

    [Fact]
    public void DampAngle_takes_the_short_way_round()
    {
        float v = 0f;
        float r = GameMath.DampAngle(350f, 10f, ref v, 0.1f, 0.02f);
        // The value climbs from 350 toward 370 without wrapping at 360. The long way round would
        // take it below 350.
        Assert.InRange(r, 350f, 370f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 270f, 350f)]
    [InlineData(300f, 120f, 5f)]
    [InlineData(89f, 10f, 0f)]
    public void EulerRotation_and_EulerAngles_round_trip(float x, float y, float z)
    {
        // Different angle triples can describe one rotation, so the rotations are compared and not
        // the three numbers. A pitch of 89 sits close to the pole, where yaw and roll are hard to
        // tell apart.
        var back = GameMath.EulerAngles(GameMath.EulerRotation(x, y, z));
        var q1 = GameMath.EulerRotation(x, y, z);
        var q2 = GameMath.EulerRotation(back);
        Assert.True(GameMath.Angle(q1, q2) < 0.05f, $"{back}");
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
    }

    [Fact]
    public void The_frame_turns_the_way_the_road_expects()
    {
        static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-5f, $"{e} vs {a}");
        // yaw 90 turns forward from +z to +x; yaw 270 faces −x, the riding direction, with right at +z
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, GameMath.EulerRotation(0, 90, 0)));
        var riding = GameMath.EulerRotation(0, 270, 0);
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, riding));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, riding));
        // positive pitch tips the nose down
        Assert.True(Vector3.Transform(Vector3.UnitZ, GameMath.EulerRotation(10, 0, 0)).Y < 0f);
        // roll is applied first, then pitch, then yaw
        var composed = GameMath.EulerRotation(0, 90, 0) * GameMath.EulerRotation(20, 0, 0) * GameMath.EulerRotation(0, 0, 30);
        Assert.True(GameMath.Angle(composed, GameMath.EulerRotation(20, 90, 30)) < 0.01f);
    }

    [Fact]
    public void Transforms_nest_world_and_local()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 2);
        // The parent's yaw of 90 turns local +z into world +x, so 2 along z from (10, 0, 0) lands
        // at (12, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.transform.position) < 1e-4f);
        // Passing true keeps the world pose: position and yaw stay as they were under the parent.
        child.transform.SetParent(null, true);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.transform.position) < 1e-4f);
        Assert.Equal(90f, child.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void Random_range_excludes_the_upper_bound_and_repeats_with_a_seed()
    {
        GameRandom.Seed(42);
        var a = Enumerable.Range(0, 200).Select(_ => GameRandom.Range(0, 3)).ToArray();
        GameRandom.Seed(42);
        var b = Enumerable.Range(0, 200).Select(_ => GameRandom.Range(0, 3)).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, 0, 2));
        // Drawing a 2 shows that the largest allowed value does come up, so the range is not cut
        // one short.
        Assert.Contains(2, a);
        // An empty range returns its lower bound.
        Assert.Equal(5, GameRandom.Range(5, 5));
    }
}
