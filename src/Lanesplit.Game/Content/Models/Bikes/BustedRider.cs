using System.Numerics;
using Lanesplit.Game.Data;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Models.Bikes;

/// <summary>
/// The arrested rider of the bust scene: the riding figure's body and heads, standing on its boots with the hands
/// cuffed behind the back and the head hung low. One figure is made for each rider model; the outfit controller
/// keeps the chosen model's and dresses it.
/// </summary>
public static class BustedRider
{
    public const string StreetRacerName = "Busted_Rider_StreetRacer", CityName = "Busted_Rider_City";

    public static string NameOf(RiderModel model) => model == RiderModel.CityRider ? CityName : StreetRacerName;

    /// <summary>
    /// A figure of <paramref name="model"/> in <paramref name="skin"/>'s colours with its head shown, standing at
    /// <paramref name="at"/> (ground level) and facing along <paramref name="yaw"/>.
    /// </summary>
    public static RiderFigure Build(Transform parent, RiderModel model, SkinData skin, Vector3 at, float yaw)
    {
        var f = RiderFigureBuilder.BuildBody(parent, skin.Palette, model, skin.Id, NameOf(model));
        f.Root.transform.localPosition = at + new Vector3(0f, RiderFigureBuilder.StandingHeight, 0f);
        f.Root.transform.localRotation = GameMath.EulerRotation(0f, yaw, 0f);
        Pose(f);
        return f;
    }

    static void Pose(RiderFigure f)
    {
        static void Set(Transform t, float x, float y, float z) => t.localRotation = GameMath.EulerRotation(x, y, z);
        Set(f.Spine, 6f, 0f, 0f);
        Set(f.Head, 24f, -10f, 0f);
        // upper arms back along the sides, forearms folded in behind the back, wrists together
        Set(f.LeftUpperArm, 22f, 0f, 8f);
        Set(f.RightUpperArm, 22f, 0f, -8f);
        Set(f.LeftLowerArm, 62f, 0f, 48f);
        Set(f.RightLowerArm, 62f, 0f, -48f);
        Set(f.LeftHand, 0f, 0f, 20f);
        Set(f.RightHand, 0f, 0f, -20f);
        // feet a little apart, weight on one leg
        Set(f.LeftUpperLeg, 2f, 0f, -4f);
        Set(f.RightUpperLeg, -4f, 0f, 5f);
        Set(f.LeftLowerLeg, 0f, 0f, 0f);
        Set(f.RightLowerLeg, 6f, 0f, 0f);
    }
}
