using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Data;

/// <summary>The two rider bodies: most outfits use the street racer, two the city rider.</summary>
public enum RiderModel
{
    StreetRacer,
    CityRider,
}

/// <summary>The colours a rider model is painted with for one outfit.</summary>
public readonly record struct SkinPalette(
    Color Jacket, Color JacketAccent, Color Trousers, Color Helmet, Color HelmetAccent,
    Color Visor, Color Boots, Color Gloves, Color SkinTone);

/// <summary>One rider outfit of the skin shop.</summary>
public sealed class SkinData
{
    /// <summary>0..12, the outfit's identity everywhere ("selectedSkin", the chosen keys).</summary>
    public int Id { get; init; }
    /// <summary>Internal name; the shown name is the outfit's word (see <see cref="Skins.NameWord"/>).</summary>
    public string Name { get; init; } = "";
    /// <summary>Number shown to the player ("4/13").</summary>
    public int Number { get; init; }
    public int Price { get; init; }
    public RiderModel Model { get; init; }
    public bool Female { get; init; }
    public SkinPalette Palette { get; init; }
    public WordIDs NameWord => Skins.NameWord(Id);
}

/// <summary>
/// The thirteen rider outfits, read from skins.json in shop order. Outfit 0 is owned from the start.
/// </summary>
public static class Skins
{
    public const int Count = 13;
    public const int DefaultId = 0;
    public const string ResourceName = "skins.json";

    static IReadOnlyList<SkinData>? _all;

    public static IReadOnlyList<SkinData> All => _all ??= Parse(DataResource.ReadText(ResourceName), ResourceName);

    public static bool IsValidId(int id) => id >= 0 && id < Count;

    /// <summary>The outfit <paramref name="id"/>, or outfit 0 (with a log line) for an id outside 0..12.</summary>
    public static SkinData GetOrDefault(int id)
    {
        if (IsValidId(id)) return All[id];
        Log.Warn($"Skin id {id} is outside 0..{Count - 1}; using skin {DefaultId}.");
        return All[DefaultId];
    }

    /// <summary>A stored skin id made safe: itself when valid, otherwise the default outfit.</summary>
    public static int SafeId(int stored) => IsValidId(stored) ? stored : DefaultId;

    /// <summary>Store key marking outfit <paramref name="id"/> as the chosen one: "1_choosed" … "13_choosed".</summary>
    public static string ChosenKey(int id) => (id + 1) + Keys.ChoosedSuffix;

    /// <summary>Value written under <see cref="ChosenKey"/>: "1ch" … "13ch".</summary>
    public static string ChosenToken(int id) => (id + 1) + "ch";

    /// <summary>Store key marking outfit <paramref name="id"/> (1..12) as bought.</summary>
    public static string UnlockKey(int id) => Keys.UnlockedSkinPrefix + id;

    /// <summary>The outfit's shown name: words 64..76.</summary>
    public static WordIDs NameWord(int id) => (WordIDs)((int)WordIDs.mSkinsName_0 + Math.Clamp(id, 0, Count - 1));

    /// <summary>The chosen outfit: the first of the thirteen chosen keys that exists, else outfit 0.</summary>
    public static int FindChosen(Func<string, bool> hasKey)
    {
        for (int id = 0; id < Count; id++)
            if (hasKey(ChosenKey(id))) return id;
        return DefaultId;
    }

    sealed class SkinFile
    {
        public List<SkinEntry>? Skins { get; set; }
    }

    sealed class SkinEntry
    {
        public int Id { get; set; } = -1;
        public string? Name { get; set; }
        public int? Number { get; set; }
        public int Price { get; set; }
        public RiderModel Model { get; set; }
        public bool Female { get; set; }
        public Dictionary<string, string>? Colors { get; set; }
    }

    static readonly Color FallbackCloth = new(0.35f, 0.37f, 0.4f);
    static readonly Color FallbackSkinTone = new(0.85f, 0.66f, 0.52f);

    /// <summary>Builds the shop from the text of a skin table (exposed for tests of damaged tables).</summary>
    internal static IReadOnlyList<SkinData> Parse(string? json, string source)
    {
        var file = DataResource.Parse<SkinFile>(json, source);
        var result = new SkinData?[Count];
        foreach (var entry in file?.Skins ?? new List<SkinEntry>())
        {
            if (entry == null) continue;
            if (!IsValidId(entry.Id))
            {
                Log.Warn($"Game data '{source}': skin {entry.Id} is outside 0..{Count - 1} and is ignored.");
                continue;
            }
            if (string.IsNullOrWhiteSpace(entry.Name) || entry.Price < 0)
            {
                Log.Warn($"Game data '{source}': skin {entry.Id} has no name or a negative price; a plain outfit replaces it.");
                continue;
            }
            if (result[entry.Id] != null)
            {
                Log.Warn($"Game data '{source}': skin {entry.Id} is listed twice; the first entry is kept.");
                continue;
            }
            result[entry.Id] = new SkinData
            {
                Id = entry.Id,
                Name = entry.Name,
                Number = entry.Number ?? entry.Id + 1,
                Price = entry.Id == DefaultId ? 0 : entry.Price,
                Model = entry.Model,
                Female = entry.Female,
                Palette = ReadPalette(entry.Colors, $"{source}' skin {entry.Id}"),
            };
        }
        for (int id = 0; id < Count; id++)
        {
            if (result[id] != null) continue;
            if (file != null) Log.Warn($"Game data '{source}': skin {id} is missing; a plain outfit stands in.");
            result[id] = Fallback(id);
        }
        return result!;
    }

    static SkinPalette ReadPalette(Dictionary<string, string>? colors, string where)
    {
        var named = new Dictionary<string, string>(colors ?? new(), StringComparer.OrdinalIgnoreCase);
        Color Read(string part, Color fallback)
        {
            if (named.TryGetValue(part, out var text) && Color.TryParseHex(text, out var c)) return c;
            Log.Warn($"Game data '{where}: colour '{part}' is missing or not a colour; grey is used.");
            return fallback;
        }
        return new SkinPalette(
            Read("jacket", FallbackCloth), Read("jacketAccent", Color.white), Read("trousers", FallbackCloth),
            Read("helmet", Color.white), Read("helmetAccent", FallbackCloth), Read("visor", Color.black),
            Read("boots", Color.black), Read("gloves", Color.black), Read("skinTone", FallbackSkinTone));
    }

    /// <summary>A plain outfit for a slot the table cannot fill, keeping the slot's rider model.</summary>
    internal static SkinData Fallback(int id)
    {
        float hue = id / (float)Count;
        var jacket = new Color(0.5f + 0.4f * MathF.Cos(6.283f * hue), 0.5f + 0.4f * MathF.Cos(6.283f * (hue - 0.33f)), 0.5f + 0.4f * MathF.Cos(6.283f * (hue - 0.67f)));
        return new SkinData
        {
            Id = id,
            Name = "Outfit " + (id + 1),
            Number = id + 1,
            Price = id == DefaultId ? 0 : 250 * id,
            Model = id is 3 or 4 ? RiderModel.CityRider : RiderModel.StreetRacer,
            Female = id is 1 or 4 or 8 or 10 or 11 or 12,
            Palette = new SkinPalette(jacket, Color.white, FallbackCloth, jacket, Color.white, Color.black, Color.black, Color.black, FallbackSkinTone),
        };
    }
}
