/*
 * Varies the look of traffic scooters once, in Start: one component swaps the handlebar and body
 * meshes, the other the rider's materials. Each makes its own GameRandom draw, so paint and outfit
 * are picked separately. A draw of 0 leaves the template's look untouched.
 */
#pragma warning disable CS8981
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>On traffic scooters: a random paint (template, green or blue) for the body and handlebar.</summary>
public sealed class color_scooter_traffic : Behaviour
{
    public GameObject? scooter_kierownica, scooter_body;
    public Mesh? greenColor_kierownica, greenColor_body, blueColor_kierownica, blueColor_body;

    public override void Start()
    {
        int pick = GameRandom.Range(0, 3);
        if (pick == 0 || scooter_kierownica == null) return;
        var handle = pick == 1 ? greenColor_kierownica : blueColor_kierownica;
        var body = pick == 1 ? greenColor_body : blueColor_body;
        // The handlebar mesh decides: without one for the drawn colour the body keeps its paint
        // too, while a missing body mesh still lets the handlebar change.
        if (handle == null) return;
        if (scooter_kierownica.GetComponent<MeshRenderer>() is { } h) h.mesh = handle;
        if (body != null && scooter_body != null && scooter_body.GetComponent<MeshRenderer>() is { } b) b.mesh = body;
    }
}

/// <summary>On traffic scooters: the rider wears one of nine outfits, or the template's.</summary>
public sealed class skin_scooter_traffic : Behaviour
{
    public MeshRenderer? renderer_char;
    public Material? skin1, skin2, skin3, skin4, skin5, skin6, skin7, skin8, skin9;

    Material? Skin(int i) => i switch
    {
        1 => skin1,
        2 => skin2,
        3 => skin3,
        4 => skin4,
        5 => skin5,
        6 => skin6,
        7 => skin7,
        8 => skin8,
        _ => skin9,
    };

    public override void Start()
    {
        int pick = GameRandom.Range(0, 10);
        if (pick == 0 || renderer_char == null || Skin(pick) is not { } skin) return;
        var mats = renderer_char.sharedMaterials;
        // An empty material list gets one slot, so the loop below has somewhere to put the outfit.
        if (mats.Length == 0) mats = new Material[1];
        // At most the first two slots take the outfit; of three materials, the third stays as it
        // was.
        for (int i = 0; i < Math.Min(2, mats.Length); i++) mats[i] = skin;
        renderer_char.sharedMaterials = mats;
    }
}
