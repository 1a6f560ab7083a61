using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// Holds the nine bike models of a level and keeps only the one the player chose in the garage; an unknown
/// choice rides bike 0 rather than no bike at all.
/// </summary>
public sealed class AddCar : Behaviour
{
    public GameObject?[] bikeObj = new GameObject?[9];

    /// <summary>The model index the ride uses.</summary>
    public int chosen { get; private set; }

    public override void Awake()
    {
        int v = SettingsStore.GetInt(Keys.SelectedBike);
        if (v < 0 || v > 8 || v >= bikeObj.Length || bikeObj[v] == null)
        {
            Log.Warn($"Stored bike {v} does not exist; riding bike 0");
            v = 0;
        }
        chosen = v;
        for (int i = 0; i < bikeObj.Length; i++)
        {
            if (bikeObj[i] == null) continue;
            if (i == v) bikeObj[i]!.SetActive(true);
            else GameObject.Destroy(bikeObj[i]);
        }
    }

    public override void Start()
    {
        var level = VelocityManager.Instance;
        if (level == null) return;
        // A model switched off again before the ride began (another body rides instead) is not the level's bike.
        var model = chosen < bikeObj.Length ? bikeObj[chosen] : null;
        if (model != null && model.activeInHierarchy) level.activeBike = model;
        if (VelocityManager.gameMode >= GameModes.City || SceneManager.GetActiveScene().buildIndex == 2) level.SetReverseSpeedForCity(10f);
    }
}
