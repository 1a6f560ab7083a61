using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// A node of a driven path (the city's train, the staged chase cars): a corner, a curve the follower rounds,
/// or a stop where it waits.
/// </summary>
public sealed class NodeScript : Behaviour
{
    bool _curvePoint;

    /// <summary>The follower drives a curve around this node; a curve node is never a stop.</summary>
    public bool CurvePoint
    {
        get => _curvePoint;
        set { _curvePoint = value; if (value) StopPoint = false; }
    }

    public bool StopPoint;
    public bool SmoothStopping;
    public float StopTime = 1f;
    public float EntryDistance = 2f;
    public float ExitDistance = 2f;
    public float Speed = 15f;
    public NodeScript? BefNode;
    public NodeScript? AftNode;
    public Vector3 CurveStartPoint;
    public Vector3 CurveEndPoint;
    public GameObject? Car;
    public NodeListClass? ThisNodeClass;

    CarPath? Path => Car ? Car!.GetComponent<CarPath>() : null;

    public override void Awake()
    {
        // Set up before anyone's first frame, so the path build finds every node's speed snapshot.
        ThisNodeClass = new NodeListClass(this, Speed);
        var path = Path;
        if (path == null || path.Nodes.Contains(this)) return;
        if (AftNode != null && AftNode.BefNode != this) AftNode.BefNode = this;
        if (BefNode != null && BefNode.AftNode != this) BefNode.AftNode = this;
        path.RebuildNodesFromParent();
    }

    /// <summary>Refreshes the speed snapshot after the node was edited.</summary>
    public void RefreshSnapshot()
    {
        if (ThisNodeClass == null) ThisNodeClass = new NodeListClass(this, Speed);
        else ThisNodeClass.Speed = Speed;
    }

    public override void OnDestroy()
    {
        var path = Path;
        if (path != null)
        {
            path.Nodes.Remove(this);
            if (ThisNodeClass != null) path.NodesProperties.Remove(ThisNodeClass);
        }
        if (BefNode != null) BefNode.AftNode = AftNode;
        if (AftNode != null) AftNode.BefNode = BefNode;
    }

    /// <summary>Editing: appends a node to the owning path.</summary>
    public void AddNode() => Path?.AddNode();

    /// <summary>Editing: takes this node out of its path, joins its neighbours and destroys it.</summary>
    public void RemoveNode()
    {
        var path = Path;
        if (path != null)
        {
            path.Nodes.Remove(this);
            if (ThisNodeClass != null) path.NodesProperties.Remove(ThisNodeClass);
        }
        if (BefNode != null) BefNode.AftNode = AftNode;
        if (AftNode != null) AftNode.BefNode = BefNode;
        BefNode = AftNode = null;
        Car = null;
        GameObject.Destroy(gameObject);
    }

    /// <summary>Recomputes where the curve around this node begins and ends (never beyond the neighbours).</summary>
    public void ComputeCurvePoints()
    {
        var p = transform.position;
        if (BefNode != null) CurveStartPoint = Toward(p, BefNode.transform.position, EntryDistance);
        if (AftNode != null) CurveEndPoint = Toward(p, AftNode.transform.position, ExitDistance);
    }

    static Vector3 Toward(Vector3 from, Vector3 to, float distance)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f) return from;
        return from + d / len * MathF.Min(MathF.Max(distance, 0f), len);
    }
}
