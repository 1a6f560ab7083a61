namespace Lanesplit.Game.World;

/// <summary>One node of a path and the speed it was given, kept so a path can put its speeds back.</summary>
public sealed class NodeListClass
{
    public NodeScript? Node;
    public float Speed;

    public NodeListClass() { }

    public NodeListClass(NodeScript node, float speed)
    {
        Node = node;
        Speed = speed;
    }
}
