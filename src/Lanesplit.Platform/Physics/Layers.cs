namespace Lanesplit.Platform;

/// <summary>
/// The engine's 32 object layers by name. Cameras cull by layer, ray casts filter by layer, and the collision
/// matrix (<see cref="Physics.IgnoreLayerCollision"/>) says which layers touch.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>The player's bike body (what city props such as the contact pushers react to).</summary>
    public const int Bike = 8;
    public const int Traffic = 9;
    /// <summary>The rider's body, hidden by the inside camera view.</summary>
    public const int playerObject = 10;
    /// <summary>The rider's first-person hands, shown only by the inside camera view.</summary>
    public const int handsObject = 11;
    public const int Ragdoll = 12;
    public const int Road = 13;
    public const int Scenery = 14;
    public const int Police = 15;
    public const int Props = 16;

    static readonly string[] Names = BuildNames();

    static string[] BuildNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Bike] = "Bike";
        n[Traffic] = "Traffic";
        n[playerObject] = "playerObject";
        n[handsObject] = "handsObject";
        n[Ragdoll] = "Ragdoll";
        n[Road] = "Road";
        n[Scenery] = "Scenery";
        n[Police] = "Police";
        n[Props] = "Props";
        return n;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : "";

    /// <summary>The layer with this name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++) if (Names[i] == layerName) return i;
        return -1;
    }
}

/// <summary>A set of layers as a bit mask (bit i = layer i); converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int mask) { value = mask; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int mask) => new(mask);

    /// <summary>The mask of the named layers; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = Layers.NameToLayer(n);
            if (l < 0) { Log.Warn($"LayerMask.GetMask: no layer named \"{n}\""); continue; }
            m |= 1 << l;
        }
        return m;
    }

    public static string LayerToName(int layer) => Layers.LayerToName(layer);
    public static int NameToLayer(string layerName) => Layers.NameToLayer(layerName);

    public readonly bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
