using System.Reflection;
using Jitter2;

namespace Lanesplit.Platform;

internal sealed partial class PhysicsWorld
{
    // The physics library numbers bodies and shapes from one counter for the whole program, and the order in
    // which it takes contacts follows those numbers. A scene built twice the same way (a ride and its replay,
    // in one program or two) only moves the same way if its bodies get the same numbers.
    static readonly FieldInfo? IdCounter = typeof(World).GetField("_idCounter", BindingFlags.Static | BindingFlags.NonPublic);
    const ulong SceneIdBase = 1UL << 24;
    static bool _idWarned;

    /// <summary>
    /// Starts the numbering of bodies and shapes afresh for a scene about to be built. Only done when the world
    /// holds nothing but its own fixed body, so no two bodies can ever share a number; true when it was done.
    /// </summary>
    public static bool RestartIdsForNewScene()
    {
        var w = Existing;
        if (w != null && w.World.RigidBodies.Count > 1) return false;
        if (IdCounter == null || IdCounter.FieldType != typeof(ulong))
        {
            if (!_idWarned) Log.Warn("Physics: body numbering cannot be restarted with this physics library; replays may drift");
            _idWarned = true;
            return false;
        }
        if (w != null && w.World.NullBody.RigidBodyId >= SceneIdBase) return false;
        IdCounter.SetValue(null, SceneIdBase);
        return true;
    }
}
