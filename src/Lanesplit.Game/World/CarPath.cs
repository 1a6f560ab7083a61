/*
 * Moves an object along world-space points sampled from a list of nodes. BuildPath records each
 * node's given speed, picks a reach distance and turn rate from the average speed, samples the
 * points and starts the Following coroutine, which takes one step per physics update. Node.Speed
 * is the live value, read on every step and changed by ramps and by ApplyNodeSpeeds, while
 * NodesProperties holds the given speeds that are restored afterwards. Changes to the nodes reach
 * the sampled points only after RecalculatePath or ReevaluatePath.
 */
using System.Collections;
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// Drives its object along a chain of nodes, point by point, at each node's speed: rounding curve nodes,
/// waiting at stops, easing into and out of smooth stops, and looping. The city's train and the staged chase
/// cars ride on it.
/// </summary>
public sealed class CarPath : Behaviour
{
    /// <summary>
    /// List order is the order in which Following advances its node index and looks up speeds.
    /// </summary>
    public List<NodeScript> Nodes = new();
    /// <summary>
    /// The given speed of each node. If this is already filled at Start it is kept as it is.
    /// </summary>
    public List<NodeListClass> NodesProperties = new();
    /// <summary>
    /// ChooseThresholds overwrites this and NodeThreshold unless the average node speed is at least
    /// 12 and below 20.
    /// </summary>
    public float RotationSpeed = 50f;
    public int NumberOfTurnPoints = 100;
    public float NodeThreshold = 0.25f;
    public bool Repeat = true;
    public bool ReverseDirections;
    public bool SingleSpeedForAllNodes;
    /// <summary>
    /// Used for all nodes when SingleSpeedForAllNodes is set, and by SpeedAt when the node index is
    /// out of range.
    /// </summary>
    public float SingleSpeed;
    public GameObject? NodeParent;
    public List<Vector3> points = new();
    public IEnumerator? ienum;
    public Quaternion SampledRotation = new(0f, 0f, 0f, 0f);
    /// <summary>
    /// The speed a ramp works from and restores at its end; set anew for each point that has a
    /// ramp.
    /// </summary>
    public float OriginalSpeed;

    static readonly WaitForFixedUpdate NextStep = new();

    /// <summary>The routine that is moving the follower now (null when it stands still).</summary>
    public Coroutine? following { get; private set; }

    public override void Start() => BuildPath(false);

    void BuildPath(bool recalculate)
    {
        if (recalculate || NodesProperties.Count == 0)
        {
            if (recalculate) NodesProperties.Clear();
            foreach (var n in Nodes)
                if (n != null)
                {
                    // An existing record is reused, so a rebuild keeps the speed first recorded
                    // and does not mistake a value left by a ramp for the given one.
                    n.ThisNodeClass ??= new NodeListClass(n, n.Speed);
                    NodesProperties.Add(n.ThisNodeClass);
                }
        }
        if (recalculate)
        {
            // The running routine indexes into points, so it is stopped before the list is emptied
            // and refilled.
            StopCarPath();
            points.Clear();
        }
        if (Nodes.Count > 0)
        {
            float sum = 0f;
            foreach (var n in Nodes) sum += n.Speed;
            ChooseThresholds(sum / Nodes.Count, recalculate);
        }
        SamplePoints();
        if (ReverseDirections) points.Reverse();
        if (Nodes.Count >= 2 && points.Count > 0) following = StartCoroutine(Following());
        else Log.Info("Too few nodes to follow");
    }

    /// <summary>
    /// Faster paths mostly get a wider reach distance and quicker turning. The same average can
    /// give different results at Start and on a rebuild: 60 yields a threshold of 1.35 the first
    /// time and 1.55 when recalculating. An average from 12 up to 20 leaves both fields as they
    /// are.
    /// </summary>
    void ChooseThresholds(float average, bool recalculate)
    {
        if (average < 12f) { NodeThreshold = 0.35f; RotationSpeed = 30f; }
        else if (average < 20f) { }
        else if (average < 50f) { NodeThreshold = 0.95f; RotationSpeed = 100f; }
        else if (average < 100f) { NodeThreshold = recalculate ? 1.55f : 1.35f; RotationSpeed = 120f; }
        else if (average < 200f) { NodeThreshold = recalculate ? 1.95f : 1.55f; RotationSpeed = 150f; }
        else if (average < 300f) { NodeThreshold = 2.75f; RotationSpeed = 250f; }
        else { NodeThreshold = 2.5f; RotationSpeed = 350f; }
    }

    void SamplePoints()
    {
        // At least two samples, since the step below divides by n - 1.
        int n = Math.Max(NumberOfTurnPoints, 2);
        foreach (var node in Nodes)
        {
            if (node == null) continue;
            var p = node.transform.position;
            if (!node.CurvePoint) { points.Add(p); continue; }
            for (int j = 0; j < n; j++)
            {
                // A quadratic curve from CurveStartPoint to CurveEndPoint, pulled toward the
                // node's position. With start (0,0), node (10,0) and end (10,10), t = 0.5 gives
                // (7.5, 2.5). The two ends are copied exactly, because Following recognises a
                // finished curve by comparing its target with CurveEndPoint.
                float t = j / (float)(n - 1), u = 1f - t;
                points.Add(j == 0 ? node.CurveStartPoint
                    : j == n - 1 ? node.CurveEndPoint
                    : u * u * node.CurveStartPoint + 2f * t * u * p + t * t * node.CurveEndPoint);
            }
        }
    }

    /// <summary>The speed a node was given (what ramps restore): the common speed, or the node's stored speed.</summary>
    float SetSpeed(NodeScript node)
    {
        if (SingleSpeedForAllNodes) return SingleSpeed;
        foreach (var e in NodesProperties) if (e.Node == node) return e.Speed;
        return node.ThisNodeClass?.Speed ?? node.Speed;
    }

    float SpeedAt(int nodeIndex) => nodeIndex >= 0 && nodeIndex < Nodes.Count ? Nodes[nodeIndex].Speed : SingleSpeed;

    public IEnumerator Following() => Following(false);

    IEnumerator Following(bool lap)
    {
        // A new lap starts on the next physics step: a path whose points are all reached at once (nodes on one
        // spot) must not start lap after lap within the same step.
        if (lap) yield return NextStep;
        // Kept apart from pointIndex because a curve node contributes many points but counts as
        // one node.
        int nodeIndex = 0;
        for (int pointIndex = 0; pointIndex < points.Count; pointIndex++)
        {
            var target = points[pointIndex];
            bool stopping = false, accelerating = false;
            NodeScript? current = nodeIndex < Nodes.Count ? Nodes[nodeIndex] : null;
            NodeScript? previous = nodeIndex > 0 && nodeIndex - 1 < Nodes.Count ? Nodes[nodeIndex - 1] : null;
            if (current != null && current.StopPoint && current.SmoothStopping)
            {
                stopping = true;
                // Slowing down happens on the way to a smooth stop; speeding up, in the branch
                // below, on the way to the node after it.
                OriginalSpeed = SetSpeed(current);
            }
            else if (current != null && previous != null && previous.StopPoint && previous.SmoothStopping)
            {
                accelerating = true;
                // The node's own speed, not whatever a ramp on an earlier point left in it.
                OriginalSpeed = SetSpeed(current);
                // The ramp starts at 2 and not at 0, because at zero speed the follower would
                // never move and the ramp could not progress.
                current.Speed = 2f;
            }

            while (Vector3.Distance(transform.position, target) > NodeThreshold)
            {
                float dt = Time.fixedDeltaTime;
                var pos = transform.position;
                var to = target - pos;
                float dist = to.Length(), stepLen = dt * SpeedAt(nodeIndex);
                // The last step lands on the target instead of overshooting it, and the
                // tiny-distance test avoids dividing by zero.
                var next = dist <= stepLen || dist < 1e-9f ? target : pos + to / dist * stepLen;
                transform.position = next;
                Turn(next, target, pointIndex, dt);

                if ((stopping || accelerating) && current != null)
                {
                    float t = RampFraction(previous, current);
                    if (stopping)
                    {
                        // The speed shrinks toward zero near the node, so the loop ends here
                        // instead of waiting for ever smaller steps to come within NodeThreshold.
                        // With a given speed of 10, t = 0.5 gives 5 and t = 0.996 gives 0.04,
                        // which ends the ramp on the next pass.
                        if (current.Speed <= 0.05f) { current.Speed = SetSpeed(current); break; }
                        current.Speed = OriginalSpeed * (1f - t);
                    }
                    else
                    {
                        if (current.Speed >= OriginalSpeed) { current.Speed = SetSpeed(current); break; }
                        // With a given speed of 10, halfway between the nodes gives 2 + 0.5 * 8 =
                        // 6.
                        current.Speed = 2f + t * (OriginalSpeed - 2f);
                    }
                }
                yield return NextStep;
            }

            // Either ramp leaves the node at the speed it was given.
            if ((stopping || accelerating) && current != null && current.Speed != OriginalSpeed) current.Speed = OriginalSpeed;

            // Checks whether this point completes a node. The target is compared, not the
            // follower's position, because the loop above may end some distance short. A curve
            // node completes at its end point; other curve samples normally match nothing and the
            // node index stays put.
            for (int i = 0; i < Nodes.Count; i++)
            {
                var node = Nodes[i];
                if (!Same(node.transform.position, target) && !(node.CurvePoint && Same(node.CurveEndPoint, target))) continue;
                if (nodeIndex < Nodes.Count - 1) nodeIndex++;
                if (node.StopPoint) yield return new WaitForSeconds(node.StopTime);
                break;
            }

            if (pointIndex == points.Count - 1 && Repeat)
            {
                // The next lap is a new coroutine. Leaving with yield break skips the final line,
                // which would otherwise clear the reference just stored in following.
                following = StartCoroutine(Following(true));
                yield break;
            }
        }
        following = null;
    }

    /// <summary>
    /// Progress from the previous node to the current one, from 0 to 1, by straight-line distance:
    /// 30 units along a span of 120 gives 0.25. The cap matters on curves, where the follower can
    /// be farther from the previous node than the span.
    /// </summary>
    float RampFraction(NodeScript? previous, NodeScript current)
    {
        // Only a slowing ramp can get here without a previous node; full progress takes its speed
        // straight to zero.
        if (previous == null) return 1f;
        var a = previous.transform.position;
        float span = Vector3.Distance(a, current.transform.position);
        if (span < 1e-6f) return 0f;
        return MathF.Min(Vector3.Distance(transform.position, a) / span, 1f);
    }

    /// <summary>
    /// Faces the target or, once standing on it, the next point. If neither gives a direction the
    /// rotation is left alone, since a zero vector has none.
    /// </summary>
    void Turn(Vector3 pos, Vector3 target, int pointIndex, float dt)
    {
        Vector3 look;
        if (!Same(target, pos)) look = target - pos;
        else if (pointIndex + 1 < points.Count && !Same(points[pointIndex + 1], pos)) look = points[pointIndex + 1] - pos;
        else return;
        var want = GameMath.LookRotation(look, Vector3.UnitY);
        // The blend is capped at 1, a full turn to the wanted direction: with a step of 0.02, a
        // RotationSpeed of 30 turns 0.6 of the way and 50 or more turns all of it.
        transform.rotation = Quaternion.Slerp(transform.rotation, want, MathF.Min(dt * RotationSpeed, 1f));
    }

    /// <summary>
    /// The limit is on the squared distance, so points within about 0.00001 units count as equal.
    /// </summary>
    static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Stops the follower where it is.</summary>
    public void StopCarPath()
    {
        StopAllCoroutines();
        following = null;
    }

    /// <summary>
    /// SingleSpeed reaches the nodes only when SingleSpeedForAllNodes is set; otherwise
    /// ApplyNodeSpeeds gives each node its stored speed.
    /// </summary>
    public void TrainStart_CarPath()
    {
        SingleSpeed = 8f;
        ApplyNodeSpeeds();
    }

    public void TrainStop_CarPath()
    {
        // Nearly zero but not zero: the routine keeps running and creeps on, so TrainStart_CarPath
        // can speed it up again without a restart.
        SingleSpeed = 0.01f;
        ApplyNodeSpeeds();
    }

    /// <summary>
    /// Needs no restart, because Following reads the node's speed on every step.
    /// </summary>
    public void ApplyNodeSpeeds()
    {
        foreach (var e in NodesProperties)
        {
            if (e.Node == null) continue;
            e.Node.Speed = SingleSpeedForAllNodes ? SingleSpeed : e.Speed;
        }
    }

    // ---- editing (building paths from code and keeping them consistent) ----

    internal void RebuildNodesFromParent()
    {
        if (NodeParent == null) return;
        Nodes.Clear();
        foreach (var c in NodeParent.transform.children)
        {
            var n = c.gameObject.GetComponent<NodeScript>();
            // Children already marked destroyed are skipped, so a node taken out by RemoveNode
            // does not come back.
            if (n != null && !c.gameObject.destroyed) Nodes.Add(n);
        }
    }

    /// <summary>
    /// Appends a node at the last node's position, or at this object's when the list is empty, and
    /// links it to its neighbours. The first node's BefNode then points to it, ready for a looping
    /// path. The sampled points stay unchanged until the path is recalculated.
    /// </summary>
    public NodeScript AddNode()
    {
        if (NodeParent == null)
        {
            Log.Info("No Node Parent set, creating one automatically");
            NodeParent = new GameObject("NodeParent");
        }
        var go = new GameObject("Node");
        var node = go.AddComponent<NodeScript>(n => n.Car = gameObject);
        if (Nodes.Count > 0)
        {
            var last = Nodes[^1];
            go.transform.position = last.transform.position;
            node.BefNode = last;
            last.AftNode = node;
            Nodes[0].BefNode = node;
        }
        else go.transform.position = transform.position;
        go.transform.SetParent(NodeParent.transform, true);
        Nodes.Add(node);
        return node;
    }

    public void RemoveNode()
    {
        if (Nodes.Count == 0) { Log.Info("No nodes to remove"); return; }
        var last = Nodes[^1];
        Nodes.RemoveAt(Nodes.Count - 1);
        last.Car = null;
        GameObject.Destroy(last.gameObject);
        // The ends of the path have changed, so if either is a curve node both become plain
        // points.
        if (Nodes.Count > 0 && (Nodes[0].CurvePoint || Nodes[^1].CurvePoint))
        {
            Nodes[0].CurvePoint = false;
            Nodes[^1].CurvePoint = false;
        }
    }

    /// <summary>
    /// The node list has to be refreshed from the parent's children first, since the recalculation
    /// samples whatever Nodes holds.
    /// </summary>
    public void ReevaluatePath()
    {
        RebuildNodesFromParent();
        RecalculatePath();
    }

    public void RecalculatePath() => BuildPath(true);

    /// <summary>Preview: advances the preview routine by 2,501 steps at once, starting over when it runs out.</summary>
    public void EditorUpdate()
    {
        if (points.Count == 0) { SamplePoints(); if (ReverseDirections) points.Reverse(); }
        ienum ??= Following();
        // MoveNext is called directly and the yielded waits are ignored, so a stop of any length
        // costs one step here.
        for (int i = 0; i < 2501; i++)
            if (!ienum.MoveNext())
            {
                points.Clear();
                SamplePoints();
                if (ReverseDirections) points.Reverse();
                ienum = Following();
            }
    }

    public void SampleRotation() => SampledRotation = transform.rotation;

    /// <summary>
    /// Puts the object back on the first node with the rotation saved by SampleRotation, which has
    /// to be called beforehand.
    /// </summary>
    public void MTSP()
    {
        if (Nodes.Count > 0) transform.position = Nodes[0].transform.position;
        transform.rotation = SampledRotation;
    }

    /// <summary>Keeps the node links and curve points consistent (what the path markers show).</summary>
    public void DrawMarkers()
    {
        if (Nodes.Count == 0) return;
        if (!Repeat)
        {
            Nodes[0].BefNode = null;
            Nodes[^1].AftNode = null;
            Nodes[0].CurvePoint = false;
            Nodes[^1].CurvePoint = false;
        }
        else
        {
            // Closes the ring only where a link is missing, so links set elsewhere are kept.
            Nodes[0].BefNode ??= Nodes[^1];
            Nodes[^1].AftNode ??= Nodes[0];
        }
        foreach (var n in Nodes)
        {
            if (!n.CurvePoint) continue;
            // A curve needs a node to lead to, so one without a successor is reported and its
            // curve points stay as they were.
            if (n.AftNode == null) { Log.Info("There must be another node after the curve node"); continue; }
            n.ComputeCurvePoints();
        }
    }
}
