/*
 * Animates a figure built from separate body parts by computing its pose in code each frame.
 * CrossFade names the wanted pose; Update then samples the old and new poses at the same clock
 * time, mixes them by the fade's progress and hands the result to Apply, which turns the parts.
 * Dress colours the parts from an outfit's palette, independently of the pose. ToPodium and ToHome
 * move the whole figure, relying on the home placement Awake recorded.
 */
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// A rider figure standing in the garage: wears an outfit's colours and moves in one of the menu poses
/// (breathing, dancing after a purchase, showing off after a choice, cheering on the podium), cross-fading
/// between them.
/// </summary>
public sealed class MenuRider : Behaviour
{
    public const string BreathingIdle = "breathing idle", SillyDancing = "silly dancing", BeingCocky = "being cocky", Victory = "victory";

    /// <summary>
    /// A name that PoseOf does not know gives the breathing pose.
    /// </summary>
    public string state = BreathingIdle;
    public bool isFemale;
    public Transform? torso, head, armL, armR, legL, legR;
    /// <summary>Parts painted by the outfit, by role.</summary>
    public MeshRenderer[] jacket = [], jacketAccent = [], trousers = [], helmet = [], helmetAccent = [], visor = [], boots = [], gloves = [], skinParts = [];
    public GameObject? hair;
    public Vector3 homePosition, podiumPosition = new(-0.564f, 0.548f, -6.997f);
    public Quaternion homeRotation;

    string _previous = BreathingIdle;
    float _blend = 1f, _blendTime = 0.3f, _t;

    /// <summary>
    /// Whatever placement the figure has at this moment becomes its home, so it must stand in its
    /// place before Awake runs.
    /// </summary>
    public override void Awake()
    {
        homePosition = transform.position;
        homeRotation = transform.rotation;
    }

    public void CrossFade(string newState, float seconds)
    {
        // Asking for the current pose again changes nothing, so repeated calls do not restart the
        // fade.
        if (newState == state) return;
        _previous = state;
        state = newState;
        _blend = 0f;
        // The floor of 0.01 keeps Update from dividing by zero when a caller passes 0 seconds.
        _blendTime = Math.Max(0.01f, seconds);
    }

    /// <summary>
    /// Replaces only the yaw; the pitch and roll the figure has now are kept.
    /// </summary>
    public void ToPodium()
    {
        var e = transform.eulerAngles;
        transform.position = podiumPosition;
        transform.rotation = GameMath.EulerRotation(e.X, -178f, e.Z);
    }

    public void ToHome()
    {
        transform.position = homePosition;
        transform.rotation = homeRotation;
    }

    public void Dress(SkinData skin)
    {
        var p = skin.Palette;
        Paint(jacket, p.Jacket);
        Paint(jacketAccent, p.JacketAccent);
        Paint(trousers, p.Trousers);
        Paint(helmet, p.Helmet);
        Paint(helmetAccent, p.HelmetAccent);
        Paint(visor, p.Visor);
        Paint(boots, p.Boots);
        Paint(gloves, p.Gloves);
        Paint(skinParts, p.SkinTone);
        isFemale = skin.Female;
        Hud.Show(hair, skin.Female);
        // Hair takes the helmet accent colour. Passing true includes inactive children, so hair
        // that is hidden is coloured too.
        if (hair) Paint(hair!.GetComponentsInChildren<MeshRenderer>(true), p.HelmetAccent);
    }

    /// <summary>
    /// Writes to the shared material, so other renderers using the same material change colour with
    /// it. Missing renderers or materials are skipped.
    /// </summary>
    static void Paint(MeshRenderer[] parts, Color c)
    {
        foreach (var r in parts) if (r && r.sharedMaterial != null) r.sharedMaterial.color = c;
    }

    public override void Update()
    {
        _t += Time.deltaTime;
        // Progress grows by the frame's share of the fade: with 0.3 seconds and frames of 0.1,
        // three frames complete it. The cap at 1 stops Lerp from overshooting the new pose.
        _blend = Math.Min(1f, _blend + Time.deltaTime / _blendTime);
        var a = PoseOf(_previous, _t);
        var b = PoseOf(state, _t);
        Apply(Pose.Lerp(a, b, _blend));
    }

    readonly record struct Pose(float TorsoPitch, float TorsoRoll, float HeadYaw, float ArmL, float ArmR, float ArmSpread, float Bob, float LegL, float LegR)
    {
        public static Pose Lerp(Pose a, Pose b, float t) => new(
            a.TorsoPitch + (b.TorsoPitch - a.TorsoPitch) * t, a.TorsoRoll + (b.TorsoRoll - a.TorsoRoll) * t,
            a.HeadYaw + (b.HeadYaw - a.HeadYaw) * t, a.ArmL + (b.ArmL - a.ArmL) * t, a.ArmR + (b.ArmR - a.ArmR) * t,
            a.ArmSpread + (b.ArmSpread - a.ArmSpread) * t, a.Bob + (b.Bob - a.Bob) * t, a.LegL + (b.LegL - a.LegL) * t, a.LegR + (b.LegR - a.LegR) * t);
    }

    static Pose PoseOf(string s, float t)
    {
        float w = MathF.Sin(t * 1.6f);
        switch (s)
        {
            case SillyDancing:
                {
                    // At beat 1 the arms stand at -120 and -180, at beat -1 the other way round.
                    // The absolute value in the bob lifts the body twice per swing.
                    float beat = MathF.Sin(t * 8f);
                    return new Pose(5f, 12f * beat, 25f * beat, -150f + 30f * beat, -150f - 30f * beat, 25f, 0.06f * MathF.Abs(beat), 20f * beat, -20f * beat);
                }
            case BeingCocky:
                return new Pose(-6f, 4f, 20f + 5f * w, -40f, 60f, 35f, 0.01f * w, 0f, 6f);
            case Victory:
                {
                    // Only the positive half of the wave lifts the body, by up to 0.08, so it
                    // rests at normal height between jumps.
                    float pump = MathF.Sin(t * 5f);
                    return new Pose(-8f, 0f, 0f, -170f + 10f * pump, -170f - 10f * pump, 15f, 0.08f * MathF.Max(0f, pump), 0f, 0f);
                }
            default:
                return new Pose(1.5f * w, 0f, 8f * MathF.Sin(t * 0.4f), -6f + 2f * w, -6f - 2f * w, 8f, 0.012f * w, 0f, 0f);
        }
    }

    void Apply(Pose p)
    {
        if (torso.Alive()) torso.localRotation = GameMath.EulerRotation(p.TorsoPitch, 0f, p.TorsoRoll);
        if (head.Alive()) head.localRotation = GameMath.EulerRotation(0f, p.HeadYaw, 0f);
        // The spread has opposite signs on the two arms, so one positive value moves them apart
        // symmetrically.
        if (armL.Alive()) armL.localRotation = GameMath.EulerRotation(p.ArmL, 0f, -p.ArmSpread);
        if (armR.Alive()) armR.localRotation = GameMath.EulerRotation(p.ArmR, 0f, p.ArmSpread);
        if (legL.Alive()) legL.localRotation = GameMath.EulerRotation(p.LegL, 0f, 0f);
        if (legR.Alive()) legR.localRotation = GameMath.EulerRotation(p.LegR, 0f, 0f);
        // Height is set from TorsoHeight rather than added to the current value, so the bob cannot
        // accumulate: a bob of 0.06 gives 1.01 with the default height.
        if (torso.Alive()) torso.localPosition = new Vector3(torso.localPosition.X, TorsoHeight + p.Bob, torso.localPosition.Z);
    }

    /// <summary>Height of the hips above the figure's feet.</summary>
    public float TorsoHeight = 0.95f;
}
