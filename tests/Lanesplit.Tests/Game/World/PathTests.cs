/*
 * Checks how a CarPath follower moves along its nodes: speed on each leg, stops, looping, curves,
 * and the start and stop calls. Every test takes a running host with an empty scene from Host,
 * lets MakePath build a follower with its chain of nodes, then runs frames and compares positions
 * or node values. Time passes only through the host's run calls, so expected positions follow from
 * speed times simulated seconds.
 */
using System.Numerics;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Tests.WorldTests;

public class PathTests
{
    sealed record NodeSpec(Vector3 At, float Speed, bool Stop = false, bool Smooth = false, float StopTime = 1f);

    /// <summary>
    /// Links the nodes in argument order, each to its neighbours on both sides. The ends stay open
    /// here even when repeat is true: the first node gets no BefNode and the last no AftNode. With
    /// no nodes the follower is left at the origin.
    /// </summary>
    static CarPath MakePath(bool repeat, params NodeSpec[] nodes)
    {
        // Each node joins its path when it is set up, in the order of the node parent's children.
        var follower = new GameObject("Train");
        var parent = new GameObject("NodeParent");
        var path = follower.AddComponent<CarPath>(p => { p.Repeat = repeat; p.NodeParent = parent; });
        NodeScript? prev = null;
        foreach (var n in nodes)
        {
            var go = new GameObject("Node", parent.transform);
            go.transform.position = n.At;
            // The values go in through the callback so that the node already knows its follower
            // when it joins the path; AftNode has to wait for the next round, when the following
            // node exists.
            var node = go.AddComponent<NodeScript>(s =>
            {
                s.Speed = n.Speed; s.StopPoint = n.Stop; s.SmoothStopping = n.Smooth; s.StopTime = n.StopTime;
                s.Car = follower; s.BefNode = prev;
            });
            if (prev != null) prev.AftNode = node;
            prev = node;
        }
        // Starting on the first node makes the distances in the tests count from there.
        follower.transform.position = nodes.Length > 0 ? nodes[0].At : Vector3.Zero;
        return path;
    }

    /// <summary>
    /// The registered scene builds nothing, so only what a test adds can move. It is registered
    /// before the first frame, which needs the start scene by name.
    /// </summary>
    static GameHost Host()
    {
        var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Empty" });
        SceneManager.Register("Empty", 0, _ => { });
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void A_follower_drives_each_leg_at_its_node_speed()
    {
        using var host = Host();
        var path = MakePath(false, new NodeSpec(Vector3.Zero, 10f), new NodeSpec(new Vector3(100f, 0f, 0f), 10f), new NodeSpec(new Vector3(100f, 0f, 100f), 20f));
        host.RunSeconds(5f);
        Assert.Equal(50f, path.transform.position.X, 1f);     // heading for node 1 at its 10 u/s
        // Five of the seven seconds finish the first leg, and the two left at 20 u/s give z = 40.
        host.RunSeconds(7f);                                    // 100 units at 10, then node 2's 20 u/s
        Assert.Equal(100f, path.transform.position.X, 0.5f);
        Assert.Equal(40f, path.transform.position.Z, 2f);
        host.RunSeconds(10f);
        Assert.True(Vector3.Distance(new Vector3(100f, 0f, 100f), path.transform.position) < 1e-3f);   // no loop: it stays at the end
        Assert.Null(path.following);
    }

    [Fact]
    public void A_stop_waits_and_a_loop_goes_round_again_without_losing_speed()
    {
        using var host = Host();
        var path = MakePath(true,
            new NodeSpec(Vector3.Zero, 20f),
            new NodeSpec(new Vector3(60f, 0f, 0f), 20f, Stop: true, Smooth: true),
            new NodeSpec(new Vector3(60f, 0f, 60f), 20f),
            new NodeSpec(new Vector3(0f, 0f, 60f), 20f, Stop: true, StopTime: 3f));
        var rests = new List<Vector3>();
        Vector3 last = path.transform.position;
        int still = 0;
        // A lap is 4 × 60 = 240 units, 12 s at 20 u/s, plus 3 s and 1 s of waiting: about 16 s
        // before any slowing down, so a minute has room for at least two rests at each stop.
        for (int i = 0; i < 60 * 60; i++)
        {
            host.RunFrames(1);
            var p = path.transform.position;
            if (Vector3.Distance(p, last) < 1e-4f)
            {
                // Testing for equality records a rest once, on its 60th still frame, however long
                // it goes on; any movement starts the count again.
                if (++still == 60)
                {
                    rests.Add(p);
                    // Resting at the plain stop, no ramp is running: every node has its own speed again.
                    if (Vector3.Distance(p, new Vector3(0f, 0f, 60f)) < 1f) Assert.All(path.Nodes, n => Assert.Equal(20f, n.Speed));
                }
            }
            else still = 0;
            last = p;
        }
        // The plain stop holds the follower for its 3 s on every lap; the path loops for the whole minute.
        Assert.True(rests.Count(r => Vector3.Distance(r, new Vector3(0f, 0f, 60f)) < 1f) >= 2, string.Join(" ", rests));
        Assert.True(rests.Count(r => Vector3.Distance(r, new Vector3(60f, 0f, 0f)) < 1f) >= 2, string.Join(" ", rests));
        Assert.NotNull(path.following);
    }

    /// <summary>
    /// Both nodes share one speed, so the average equals it. The values come in steps rather than
    /// on a curve: 299.9 gives a radius of 2.75 and a turn rate of 250, while 300 gives 2.5 and
    /// 350.
    /// </summary>
    [Theory]
    [InlineData(15f, 0.25f, 50f)]
    [InlineData(300f, 2.5f, 350f)]
    [InlineData(299.9f, 2.75f, 250f)]
    [InlineData(8f, 0.35f, 30f)]
    public void The_arrival_radius_and_turn_rate_follow_the_average_speed(float speed, float threshold, float turn)
    {
        using var host = Host();
        var path = MakePath(false, new NodeSpec(Vector3.Zero, speed), new NodeSpec(new Vector3(2000f, 0f, 0f), speed));
        host.RunFrames(1);
        Assert.Equal(threshold, path.NodeThreshold);
        Assert.Equal(turn, path.RotationSpeed);
    }

    [Fact]
    public void A_path_without_enough_nodes_stays_still_and_says_so()
    {
        using var host = Host();
        var empty = MakePath(true);
        var single = MakePath(true, new NodeSpec(new Vector3(5f, 0f, 5f), 10f));
        host.RunSeconds(1f);
        Assert.Null(empty.following);
        Assert.Equal(Vector3.Zero, empty.transform.position);
        Assert.Equal(new Vector3(5f, 0f, 5f), single.transform.position);
        Assert.True(Log.Recent.Count(l => l.Contains("Too few nodes to follow")) >= 2);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_curve_node_is_driven_as_its_sampled_curve()
    {
        using var host = Host();
        var path = MakePath(false, new NodeSpec(Vector3.Zero, 10f), new NodeSpec(new Vector3(20f, 0f, 0f), 10f), new NodeSpec(new Vector3(20f, 0f, 20f), 10f));
        var corner = path.Nodes[1];
        corner.CurvePoint = true;
        corner.ComputeCurvePoints();
        host.RunFrames(1);
        // Node 0, 100 samples and node 2 make 102 points. The corner itself is not among them:
        // indices 1 to 100 hold the samples that replace it.
        Assert.Equal(1 + 100 + 1, path.points.Count);
        Assert.Equal(corner.CurveStartPoint, path.points[1]);
        Assert.Equal(corner.CurveEndPoint, path.points[100]);
        // The curve leaves the first leg 2 units before the corner at x = 20 and joins the second
        // 2 units after it.
        Assert.Equal(new Vector3(18f, 0f, 0f), corner.CurveStartPoint);
        Assert.Equal(new Vector3(20f, 0f, 2f), corner.CurveEndPoint);
    }

    [Fact]
    public void Train_start_and_stop_set_every_node_or_put_the_stored_speeds_back()
    {
        using var host = Host();
        var path = MakePath(true, new NodeSpec(Vector3.Zero, 12f), new NodeSpec(new Vector3(50f, 0f, 0f), 14f));
        path.SingleSpeedForAllNodes = true;
        host.RunFrames(1);
        // With one speed for all nodes, stopping writes a crawl of 0.01 rather than zero, and
        // starting writes 8, whatever the nodes were given.
        path.TrainStop_CarPath();
        Assert.All(path.Nodes, n => Assert.Equal(0.01f, n.Speed));
        path.TrainStart_CarPath();
        Assert.All(path.Nodes, n => Assert.Equal(8f, n.Speed));
        path.SingleSpeedForAllNodes = false;
        // With the flag off the same call restores 12 and 14, so it does not halt the follower;
        // StopCarPath below does that.
        path.TrainStop_CarPath();
        Assert.Equal(new[] { 12f, 14f }, path.Nodes.Select(n => n.Speed));
        path.StopCarPath();
        var at = path.transform.position;
        host.RunSeconds(1f);
        Assert.Equal(at, path.transform.position);
    }
}
