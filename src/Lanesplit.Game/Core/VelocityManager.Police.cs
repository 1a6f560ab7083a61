namespace Lanesplit.Game.Core;

// Police patrol positions of a career level. The patrol car itself (draws, deployment, the chase timer) joins
// this class with the police chase; the level flow calls it through the two hooks at the bottom.
public partial class VelocityManager
{
    /// <summary>Patrol distances (metres of progress) prepared in the menu; converted when the ride starts.</summary>
    public static readonly List<float> tempPoliceLocation = new();
    /// <summary>Fixed patrol positions of a career level as world x distances, ascending.</summary>
    public static readonly List<float> policePatrolLocation = new();

    /// <summary>
    /// Takes a career level's patrol distances; those at or past the level length are dropped. The previous
    /// pin's patrols go, so tapping several pins never piles their patrols up.
    /// </summary>
    public void Set_PolicePatrol_Location(float[]? patrols)
    {
        tempPoliceLocation.Clear();
        policePatrolLocation.Clear();
        if (patrols == null) return;
        foreach (var d in patrols)
        {
            if (d < totalDistance) Add_PolicePatrol(d);
        }
    }

    /// <summary>Adds one patrol distance as a world x, keeping the list sorted; too near the finish is ignored.</summary>
    public void Add_PolicePatrol(float d)
    {
        if (d < 0f || d >= totalDistance - 300f) return;
        float x = DistanceToXChange(d);
        int i = policePatrolLocation.BinarySearch(x);
        policePatrolLocation.Insert(i < 0 ? ~i : i, x);
    }

    /// <summary>Metres of progress to world units, as a whole number.</summary>
    public static float DistanceToXChange(float d) => MathF.Floor(d * 1.333f);

    static void ClearPatrolLists()
    {
        tempPoliceLocation.Clear();
        policePatrolLocation.Clear();
    }

    /// <summary>Police set-up at the start of a ride (fixed patrols or the first patrol draw).</summary>
    partial void PoliceSceneStart();

    /// <summary>The chase timer's step in every frame of a ride.</summary>
    partial void PoliceFrameStep();
}
