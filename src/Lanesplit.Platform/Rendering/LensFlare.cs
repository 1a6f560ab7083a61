namespace Lanesplit.Platform;

/// <summary>The look of a sun flare: its colour and size on screen.</summary>
public sealed class Flare
{
    public string name = "Flare";
    public Color color = Color.white;
    public float size = 1f;
}

/// <summary>A flare the renderer draws over the sun while the component is on.</summary>
public sealed class LensFlare : Behaviour
{
    public Flare? flare;
    public float brightness = 1f;
}
