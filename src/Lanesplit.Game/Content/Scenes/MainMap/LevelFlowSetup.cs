using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.MainMap;

/// <summary>The level flow of the city: the level component and the experience bookkeeping.</summary>
public static class LevelFlowSetup
{
    public static void Build(Scene scene)
    {
        new GameObject("VelocityManager").AddComponent<VelocityManager>();
        new GameObject("XPManager").AddComponent<XPManager>();
    }
}
