using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Data;

/// <summary>
/// Physics tuning of one bike, field for field what the bike controller's setting takes. A value the table
/// leaves out keeps the middle-of-the-range default written here.
/// </summary>
public sealed class BikeSettingValues
{
    public float maxWheelie { get; init; } = 40;
    public float speedWheelie { get; init; } = 30;
    public float slipBrake { get; init; } = 3;
    public float springs { get; init; } = 35000;
    public float dampers { get; init; } = 4000;
    public float bikePower { get; init; } = 120;
    public float shiftPower { get; init; } = 150;
    public float brakePower { get; init; } = 8000;
    /// <summary>Centre of mass while riding, as x, y, z.</summary>
    public float[] shiftCentre { get; init; } = { 0f, -0.6f, 0f };
    public float maxSteerAngle { get; init; } = 30;
    public float maxTurn { get; init; } = 1.5f;
    public float shiftDownRPM { get; init; } = 1500;
    public float shiftUpRPM { get; init; } = 4000;
    public float idleRPM { get; init; } = 700;
    public float stiffness { get; init; } = 1.0f;
    public bool automaticGear { get; init; } = true;
    /// <summary>Gear ratios; index 0 is reverse (negative), then the forward gears, falling.</summary>
    public float[] gears { get; init; } = { -10f, 9f, 6f, 4.5f, 3f, 2.5f };
    public float LimitBackwardSpeed { get; init; } = 60;
    public float LimitForwardSpeed { get; init; } = 220;

    public Vector3 CentreOfMass => shiftCentre.Length == 3 ? new Vector3(shiftCentre[0], shiftCentre[1], shiftCentre[2]) : new Vector3(0, -0.6f, 0);

    /// <summary>Why the tuning cannot drive a bike, or null when it can.</summary>
    public string? Problem()
    {
        float[] positive = { springs, dampers, bikePower, shiftPower, brakePower, maxSteerAngle, maxTurn, shiftDownRPM, shiftUpRPM, idleRPM, stiffness, LimitBackwardSpeed, LimitForwardSpeed, slipBrake };
        if (positive.Any(v => !(v > 0) || !float.IsFinite(v))) return "a tuning value is not a positive number";
        if (shiftDownRPM >= shiftUpRPM) return "down-shift speed is not below up-shift speed";
        if (shiftCentre is not { Length: 3 } || shiftCentre.Any(v => !float.IsFinite(v))) return "centre of mass needs three numbers";
        if (gears is not { Length: >= 2 } || !(gears[0] < 0)) return "gears need a reverse ratio and at least one forward ratio";
        for (int i = 1; i < gears.Length; i++)
            if (!(gears[i] > 0) || (i > 1 && gears[i] >= gears[i - 1])) return "forward gear ratios must be positive and falling";
        return null;
    }
}

/// <summary>
/// How a bike's engine sounds: its cylinders and how they fire, the revs its note runs between, and the exhaust's
/// tone from deep and muffled (0) to bright and raspy (1).
/// </summary>
public sealed class EngineSoundValues
{
    public int cylinders { get; init; } = 4;
    /// <summary>Uneven firing (a V-twin's or a crossplane engine's lope) instead of evenly spaced pulses.</summary>
    public bool uneven { get; init; }
    public float idleRpm { get; init; } = 1300;
    public float redlineRpm { get; init; } = 12000;
    public float tone { get; init; } = 0.6f;

    /// <summary>Exhaust pulses per second at an engine speed (a four-stroke fires each cylinder every other turn).</summary>
    public float FiringHz(float rpm) => rpm / 60f * cylinders / 2f;

    public string? Problem()
    {
        if (cylinders is < 1 or > 8) return $"an engine of {cylinders} cylinders";
        if (!(idleRpm >= 500) || !(redlineRpm > idleRpm * 2) || !(redlineRpm <= 20000)) return $"revs {idleRpm}–{redlineRpm} are not an engine's range";
        if (!(tone >= 0 && tone <= 1)) return $"exhaust tone {tone} is outside 0..1";
        // The engine's note is pitched from loops recorded in the middle of its range: the mixer plays 0.25× to 4×.
        if (FiringHz(redlineRpm) / FiringHz(idleRpm) > 14f) return "the rev range is too wide to pitch from one loop";
        return null;
    }
}

/// <summary>One bike of the garage: what the player sees and pays, and how it rides.</summary>
public sealed class BikeData
{
    /// <summary>Position in the garage, 0..8; the bike's identity everywhere ("selectedBike").</summary>
    public int Index { get; init; }
    /// <summary>Internal name; the shown name is the bike's word (see <see cref="Bikes.NameWord"/>).</summary>
    public string Name { get; init; } = "";
    public int Price { get; init; }
    /// <summary>Top speed shown in the stats, km/h.</summary>
    public int MaxSpeed { get; init; }
    /// <summary>0 to 100 km/h in seconds, shown in the stats.</summary>
    public float Acceleration { get; init; }
    /// <summary>Bike class, 1 upward; career levels recommend a minimum.</summary>
    public int Tier { get; init; }
    /// <summary>The police bike: it gets the police horn in the levels.</summary>
    public bool Police { get; init; }
    public BikeSettingValues Setting { get; init; } = new();
    public EngineSoundValues Sound { get; init; } = new();

    /// <summary>The bike's object in the level scenes, "Motorbike1" … "Motorbike9".</summary>
    public string ObjectName => Bikes.ObjectName(Index);
    public WordIDs NameWord => Bikes.NameWord(Index);

    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(Name)) return "no name";
        if (Price < 0) return $"price {Price} is negative";
        if (MaxSpeed <= 0) return $"top speed {MaxSpeed} is not positive";
        if (!(Acceleration > 0) || !float.IsFinite(Acceleration)) return $"acceleration {Acceleration} is not positive";
        if (Tier < 1) return $"tier {Tier} is below 1";
        if (Setting == null) return "no tuning";
        if (Sound?.Problem() is string sound) return "engine sound: " + sound;
        return Setting.Problem();
    }
}

/// <summary>
/// The nine bikes of the garage, read from bikes.json, in garage order. Bike 0 is owned from the start;
/// bike 2 is the police bike.
/// </summary>
public static class Bikes
{
    public const int Count = 9;
    public const int DefaultIndex = 0;
    public const int PoliceIndex = 2;
    public const string ResourceName = "bikes.json";

    static IReadOnlyList<BikeData>? _all;

    public static IReadOnlyList<BikeData> All => _all ??= Parse(DataResource.ReadText(ResourceName), ResourceName);

    /// <summary>The highest bike class in the garage.</summary>
    public static int HighestTier => All.Max(b => b.Tier);

    public static bool IsValidIndex(int index) => index >= 0 && index < Count;

    /// <summary>The bike at <paramref name="index"/>, or bike 0 (with a log line) for an index outside 0..8.</summary>
    public static BikeData GetOrDefault(int index)
    {
        if (IsValidIndex(index)) return All[index];
        Log.Warn($"Bike index {index} is outside 0..{Count - 1}; using bike {DefaultIndex}.");
        return All[DefaultIndex];
    }

    /// <summary>A stored bike index made safe: itself when valid, otherwise the default bike.</summary>
    public static int SafeIndex(int stored) => IsValidIndex(stored) ? stored : DefaultIndex;

    public static string ObjectName(int index) => "Motorbike" + (index + 1);

    /// <summary>Store key marking bike <paramref name="index"/> (1..8) as bought.</summary>
    public static string UnlockKey(int index) => Keys.UnlockedMotoPrefix + index;

    /// <summary>Remote price key of bike <paramref name="index"/> (1..8): "moto2_price" … "moto9_price".</summary>
    public static string RemotePriceKey(int index) => "moto" + (index + 1) + "_price";

    /// <summary>The bike's shown name: words 54..61 for bikes 0..7 and 127 for bike 8.</summary>
    public static WordIDs NameWord(int index) => index == 8 ? WordIDs.mBikeName_8 : (WordIDs)((int)WordIDs.mBikeName_0 + Math.Clamp(index, 0, 7));

    sealed class BikeFile
    {
        public List<BikeData>? Bikes { get; set; }
    }

    /// <summary>Builds the catalogue from the text of a bike table (exposed for tests of damaged tables).</summary>
    internal static IReadOnlyList<BikeData> Parse(string? json, string source)
    {
        var file = DataResource.Parse<BikeFile>(json, source);
        var result = new BikeData?[Count];
        foreach (var bike in file?.Bikes ?? new List<BikeData>())
        {
            if (bike == null) continue;
            if (!IsValidIndex(bike.Index))
            {
                Log.Warn($"Game data '{source}': bike {bike.Index} is outside 0..{Count - 1} and is ignored.");
                continue;
            }
            string? problem = bike.Problem();
            if (problem != null)
            {
                Log.Warn($"Game data '{source}': bike {bike.Index}: {problem}; a plain bike replaces it.");
                continue;
            }
            if (result[bike.Index] != null) Log.Warn($"Game data '{source}': bike {bike.Index} is listed twice; the first entry is kept.");
            else result[bike.Index] = bike;
        }
        for (int i = 0; i < Count; i++)
        {
            if (result[i] != null) continue;
            if (file != null) Log.Warn($"Game data '{source}': bike {i} is missing; a plain bike stands in.");
            result[i] = Fallback(i);
        }
        return result!;
    }

    /// <summary>A plain bike for a slot the table cannot fill: prices, speed and class still rise along the row.</summary>
    internal static BikeData Fallback(int index) => new()
    {
        Index = index,
        Name = "Motorbike " + (index + 1),
        Price = index == 0 ? 0 : 1000 * index * index,
        MaxSpeed = 160 + 15 * index,
        Acceleration = MathF.Round((6.8f - 0.5f * index) * 10) / 10,
        Tier = 1 + index / 2,
        Police = index == PoliceIndex,
        Setting = new BikeSettingValues { LimitForwardSpeed = 160 + 15 * index, bikePower = 80 + 10 * index, shiftPower = 110 + 10 * index },
    };
}
