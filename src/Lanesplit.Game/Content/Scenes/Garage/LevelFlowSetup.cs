using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>The level flow of the menu: the level component that takes the player's choices, the experience
/// bookkeeping, and the five free-ride mode buttons.</summary>
public static class LevelFlowSetup
{
    /// <summary>Traffic percentage of a free ride before the player picks one.</summary>
    public const int MenuTrafficPercent = 50;

    public static readonly (string Name, string Press)[] ModeButtons =
    [
        ("Button_Race", nameof(PrepareGame.Button_Prepare_Race)),
        ("Button_Demolition", nameof(PrepareGame.Button_Prepare_Demolition)),
        ("Button_TimeTrial", nameof(PrepareGame.Button_Prepare_TimeTrial)),
        ("Button_ClosePass", nameof(PrepareGame.Button_Prepare_ClosePass)),
        ("Button_City", nameof(PrepareGame.Button_Prepare_City)),
    ];

    public static void Build(Scene scene)
    {
        new GameObject("VelocityManager").AddComponent<VelocityManager>(v => v.trafficPercent = MenuTrafficPercent);
        new GameObject("XPManager").AddComponent<XPManager>();
        foreach (var (name, _) in ModeButtons) new GameObject(name).AddComponent<PrepareGame>();
    }
}
