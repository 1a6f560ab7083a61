using System.Numerics;
using Lanesplit.Game.Data;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Models.Bikes;

/// <summary>The bones of a built rider figure.</summary>
public sealed class RiderFigure
{
    public GameObject Root = null!;
    public Transform Hips = null!, Spine = null!, Head = null!;
    public Transform LeftUpperArm = null!, LeftLowerArm = null!, LeftHand = null!;
    public Transform RightUpperArm = null!, RightLowerArm = null!, RightHand = null!;
    public Transform LeftUpperLeg = null!, LeftLowerLeg = null!, LeftFoot = null!;
    public Transform RightUpperLeg = null!, RightLowerLeg = null!, RightFoot = null!;
    public Animator Animator = null!;

    public IEnumerable<Transform> Bones => new[]
    {
        Hips, Spine, Head, LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
        LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
    };
}

/// <summary>
/// The jointed rider: torso, upper and lower arms, hands, thighs, shins and boots painted in the chosen outfit,
/// and on the neck one head for every outfit (<see cref="RiderHeads"/>), of which only the outfit's own is shown.
/// Every limb hangs along its bone's −Y; the animation sets swing them into the riding poses.
/// </summary>
public static class RiderFigureBuilder
{
    public const float TorsoLength = 0.52f, UpperArm = 0.32f, LowerArm = 0.31f, UpperLeg = 0.42f, LowerLeg = 0.43f;
    /// <summary>Height of the figure's origin over the ground when it stands with straight legs.</summary>
    public const float StandingHeight = 0.85f;

    /// <summary>The riding figure in <paramref name="skin"/>, wearing that outfit's head.</summary>
    public static RiderFigure Build(Transform parent, SkinData skin, string name = "Rider")
    {
        var f = BuildBody(parent, skin.Palette, skin.Model, skin.Id, name);
        f.Animator = f.Root.AddComponent<Animator>();
        f.Animator.runtimeAnimatorController = AnimatorController.Load(RiderAnimations.DefaultSet);
        return f;
    }

    /// <summary>The riding figure painted in <paramref name="palette"/>, wearing the first outfit's head.</summary>
    public static RiderFigure Build(Transform parent, SkinPalette palette, string name = "Rider")
    {
        var f = BuildBody(parent, palette, RiderModel.StreetRacer, Skins.DefaultId, name);
        f.Animator = f.Root.AddComponent<Animator>();
        f.Animator.runtimeAnimatorController = AnimatorController.Load(RiderAnimations.DefaultSet);
        return f;
    }

    /// <summary>
    /// The figure without its animator: bones, the body of <paramref name="model"/> in <paramref name="palette"/>
    /// and the thirteen heads on the neck, only head <paramref name="headId"/> shown. The outfit component on the
    /// root repaints the body when another outfit is put on.
    /// </summary>
    public static RiderFigure BuildBody(Transform parent, SkinPalette palette, RiderModel model, int headId, string name)
    {
        var f = new RiderFigure();
        var root = new GameObject(name, parent);
        f.Root = root;
        var mat = new Material(Color.white, "rider");

        f.Hips = Bone(root.transform, "Hips", new Vector3(0f, 0.10f, 0f), mat);
        f.Spine = Bone(f.Hips, "Spine", new Vector3(0f, 0.06f, 0f), mat);
        f.Head = Bone(f.Spine, "Head", new Vector3(0f, TorsoLength + 0.04f, 0f), mat);
        foreach (bool left in new[] { true, false })
        {
            float s = left ? -1f : 1f;
            string side = left ? "Left" : "Right";
            var ua = Bone(f.Spine, side + "UpperArm", new Vector3(0.23f * s, TorsoLength * 0.86f, 0f), mat);
            var la = Bone(ua, side + "LowerArm", new Vector3(0f, -UpperArm, 0f), mat);
            var hand = Bone(la, side + "Hand", new Vector3(0f, -LowerArm, 0f), mat);
            var ul = Bone(f.Hips, side + "UpperLeg", new Vector3(0.11f * s, -0.03f, 0f), mat);
            var ll = Bone(ul, side + "LowerLeg", new Vector3(0f, -UpperLeg, 0f), mat);
            var foot = Bone(ll, side + "Foot", new Vector3(0f, -LowerLeg, 0f), mat);
            if (left) { f.LeftUpperArm = ua; f.LeftLowerArm = la; f.LeftHand = hand; f.LeftUpperLeg = ul; f.LeftLowerLeg = ll; f.LeftFoot = foot; }
            else { f.RightUpperArm = ua; f.RightLowerArm = la; f.RightHand = hand; f.RightUpperLeg = ul; f.RightLowerLeg = ll; f.RightFoot = foot; }
        }
        Paint(f, palette, model);
        RiderHeads.Build(f.Head, headId);
        root.AddComponent<RiderOutfit>(o => { o.figure = f; o.model = model; });
        return f;
    }

    /// <summary>Paints the body (not the heads, each of which wears its own outfit) in <paramref name="palette"/>.</summary>
    public static void Paint(RiderFigure f, SkinPalette palette, RiderModel model)
    {
        foreach (var bone in f.Bones)
        {
            var parts = Parts(bone.name, palette, model);
            var r = bone.GetComponent<MeshRenderer>();
            if (r == null || parts.Length == 0) continue;
            var b = new MeshBuilder();
            foreach (var (mesh, at, c) in parts) b.Add(mesh, at, c);
            r.mesh = b.ToMesh(bone.name);
        }
    }

    /// <summary>The pieces of one bone. The street racer wears a leather suit with stripes and a back hump, the city rider a plain jacket.</summary>
    static (Mesh Mesh, Matrix4x4 At, Color Color)[] Parts(string bone, SkinPalette p, RiderModel model)
    {
        bool racer = model == RiderModel.StreetRacer;
        switch (bone)
        {
            case "Hips":
                return [M(MeshBuilder.Box(0.34f, 0.16f, 0.24f), Vector3.Zero, p.Trousers)];
            case "Spine":
                float w = racer ? 0.38f : 0.40f, d = racer ? 0.24f : 0.26f;
                var torso = new List<(Mesh, Matrix4x4, Color)>
                {
                    M(MeshBuilder.Box(w, TorsoLength, d), new Vector3(0f, TorsoLength * 0.5f, 0f), p.Jacket),
                    M(MeshBuilder.Box(w + 0.02f, 0.08f, d + 0.02f), new Vector3(0f, TorsoLength * 0.78f, 0f), p.JacketAccent),
                };
                if (racer)
                {
                    torso.Add(M(MeshBuilder.Box(0.06f, TorsoLength * 0.9f, 0.26f), new Vector3(0.14f, TorsoLength * 0.45f, 0f), p.JacketAccent));
                    torso.Add(M(MeshBuilder.Box(0.06f, TorsoLength * 0.9f, 0.26f), new Vector3(-0.14f, TorsoLength * 0.45f, 0f), p.JacketAccent));
                    torso.Add(M(MeshBuilder.Box(0.30f, 0.30f, 0.10f), new Vector3(0f, TorsoLength * 0.55f, -0.16f), p.JacketAccent * 0.8f));
                }
                else
                {
                    // the open jacket's zip and a belt line showing under it
                    torso.Add(M(MeshBuilder.Box(0.05f, TorsoLength * 0.8f, 0.02f), new Vector3(0f, TorsoLength * 0.45f, 0.135f), p.JacketAccent));
                    torso.Add(M(MeshBuilder.Box(w + 0.01f, 0.05f, d + 0.01f), new Vector3(0f, 0.02f, 0f), p.Trousers * 0.7f));
                }
                return torso.ToArray();
            case "Head":
                return [M(MeshBuilder.Cylinder(0.06f, 0.08f, 8), new Vector3(0f, 0.03f, 0f), p.SkinTone * 0.8f)];
            case "LeftUpperArm" or "RightUpperArm":
                return [M(MeshBuilder.Capsule(0.06f, UpperArm + 0.08f, 8, 2), new Vector3(0f, -UpperArm * 0.5f, 0f), p.Jacket),
                    M(MeshBuilder.Sphere(0.08f, 8, 6), Vector3.Zero, p.JacketAccent)];
            case "LeftLowerArm" or "RightLowerArm":
                return [M(MeshBuilder.Capsule(0.05f, LowerArm + 0.06f, 8, 2), new Vector3(0f, -LowerArm * 0.5f, 0f), p.Jacket),
                    M(MeshBuilder.Cylinder(0.058f, 0.08f, 8), new Vector3(0f, -LowerArm * 0.85f, 0f), p.Gloves)];
            case "LeftHand" or "RightHand":
                return [M(MeshBuilder.Box(0.07f, 0.11f, 0.09f), new Vector3(0f, -0.05f, 0f), p.Gloves)];
            case "LeftUpperLeg" or "RightUpperLeg":
                return [M(MeshBuilder.Capsule(0.085f, UpperLeg + 0.1f, 8, 2), new Vector3(0f, -UpperLeg * 0.5f, 0f), p.Trousers)];
            case "LeftLowerLeg" or "RightLowerLeg":
                return [M(MeshBuilder.Capsule(0.065f, LowerLeg + 0.06f, 8, 2), new Vector3(0f, -LowerLeg * 0.5f, 0f), p.Trousers),
                    M(MeshBuilder.Box(0.12f, 0.20f, 0.14f), new Vector3(0f, -LowerLeg * 0.78f, 0f), p.Boots)];
            case "LeftFoot" or "RightFoot":
                return [M(MeshBuilder.Box(0.11f, 0.08f, 0.24f), new Vector3(0f, -0.03f, 0.06f), p.Boots)];
            default:
                return [];
        }
    }

    static (Mesh, Matrix4x4, Color) M(Mesh mesh, Vector3 at, Color c) => (mesh, Matrix4x4.CreateTranslation(at), c);

    static Transform Bone(Transform parent, string name, Vector3 localPos, Material mat)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPos;
        go.layer = Bike.RideLayers.PlayerObject;
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = mat);
        return go.transform;
    }
}

/// <summary>
/// The rider's heads, one per outfit, hung on the neck bone in outfit order: the street racer's full-face helmet
/// or the city rider's open helmet over the face, in the outfit's colours, with a ponytail for the women riders.
/// The riding figure and the arrested figure both wear them; the outfit controller shows the chosen one.
/// </summary>
public static class RiderHeads
{
    public static string Name(int id) => "Head_" + id;

    /// <summary>Hangs the thirteen heads on <paramref name="neck"/>; only <paramref name="shown"/> is switched on.</summary>
    public static void Build(Transform neck, int shown)
    {
        var mat = new Material(Color.white, "rider head");
        for (int id = 0; id < Skins.Count; id++)
        {
            var head = Head(neck, Skins.All[id], mat);
            head.SetActive(id == shown);
        }
    }

    /// <summary>The head of one outfit, as a child of <paramref name="neck"/>.</summary>
    public static GameObject Head(Transform neck, SkinData skin, Material mat)
    {
        var p = skin.Palette;
        var b = new MeshBuilder();
        if (skin.Model == RiderModel.CityRider)
        {
            b.Add(MeshBuilder.Sphere(0.115f, 12, 8), new Vector3(0f, 0.13f, 0.035f), p.SkinTone);
            b.Add(MeshBuilder.Sphere(0.135f, 12, 8), new Vector3(0f, 0.2f, -0.025f), p.Helmet);
            b.Add(MeshBuilder.Box(0.22f, 0.03f, 0.1f), new Vector3(0f, 0.24f, 0.12f), p.HelmetAccent);
            b.Add(MeshBuilder.Box(0.21f, 0.055f, 0.04f), new Vector3(0f, 0.19f, 0.12f), p.Visor);
            b.Add(MeshBuilder.Box(0.06f, 0.02f, 0.02f), new Vector3(0f, 0.09f, 0.145f), p.SkinTone * 0.7f);
        }
        else
        {
            b.Add(MeshBuilder.Sphere(0.145f, 12, 8), new Vector3(0f, 0.17f, 0.01f), p.Helmet);
            b.Add(MeshBuilder.Box(0.30f, 0.035f, 0.30f), new Vector3(0f, 0.20f, 0.0f), p.HelmetAccent);
            b.Add(MeshBuilder.Box(0.22f, 0.09f, 0.06f), new Vector3(0f, 0.16f, 0.13f), p.Visor);
            b.Add(MeshBuilder.Box(0.14f, 0.05f, 0.08f), new Vector3(0f, 0.07f, 0.12f), p.Helmet * 0.85f);
        }
        if (skin.Female)
            b.Add(MeshBuilder.Capsule(0.04f, 0.24f, 8, 2), new Vector3(0f, 0.05f, -0.15f), p.HelmetAccent);
        var go = new GameObject(Name(skin.Id), neck);
        go.layer = neck.gameObject.layer;
        go.AddComponent<MeshRenderer>(r => { r.mesh = b.ToMesh(Name(skin.Id)); r.sharedMaterial = mat; });
        return go;
    }
}

/// <summary>
/// The outfit of a built rider figure: the body repaints in another outfit's colours, and the heads on the
/// neck are the ones the outfit controller switches.
/// </summary>
public sealed class RiderOutfit : Behaviour, ISkinnable
{
    public RiderFigure? figure;
    public RiderModel model;
    /// <summary>The outfit the figure wears now.</summary>
    public int skinId = -1;

    public Transform? HeadParent => figure?.Head;

    public void Dress(SkinData skin)
    {
        if (figure == null) return;
        skinId = skin.Id;
        RiderFigureBuilder.Paint(figure, skin.Palette, model);
    }
}

/// <summary>
/// The rider's two animation sets: "player" (a sport crouch) and "player2" (an upright touring seat, for the
/// bikes built for it). States Stand, Ride, Air and Reverse, chosen by "speed" and "grounded", cross-fade into
/// each other; "right" leans the body and turns the head into a curve, speed folds the rider down.
/// </summary>
public static class RiderAnimations
{
    public const string DefaultSet = "player";
    public const string AlternativeSet = "player2";

    static RiderAnimations() => Register();

    static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        AnimatorController.Register(DefaultSet, () => Build(DefaultSet, 48f, 14f));
        AnimatorController.Register(AlternativeSet, () => Build(AlternativeSet, 26f, 8f));
    }

    static AnimatorController Build(string name, float lean, float crouch)
    {
        var c = new AnimatorController(name);
        c.AddFloat("speed").AddFloat("right").AddBool("grounded", true).AddTrigger("NewState");

        c.AddState("Stand", 1f, true, (p, t) => Seated(p, lean - 20f, 0f, true, 0f));
        c.AddState("Ride", 1f, true, (p, t) => Seated(p, lean, crouch, false, 0f));
        c.AddState("Air", 0.6f, true, (p, t) => Seated(p, lean - 8f, 0f, false, 12f + 3f * MathF.Sin(t * 10f)));
        c.AddState("Reverse", 1f, true, (p, t) => Seated(p, lean - 24f, 0f, true, 0f, lookBack: true));
        c.defaultState = "Stand";

        c.GetState("Stand")!.AddTransition("Ride", 0.35f).Greater("speed", 3f);
        c.GetState("Stand")!.AddTransition("Reverse", 0.35f).Less("speed", -1f);
        c.GetState("Ride")!.AddTransition("Air", 0.2f).IfNot("grounded");
        c.GetState("Ride")!.AddTransition("Stand", 0.4f).Less("speed", 2f).Greater("speed", -1f);
        c.GetState("Ride")!.AddTransition("Reverse", 0.35f).Less("speed", -1f);
        c.GetState("Air")!.AddTransition("Ride", 0.25f).If("grounded");
        c.GetState("Reverse")!.AddTransition("Stand", 0.35f).Greater("speed", -1f);
        c.AddAnyStateTransition("Ride", 0.3f).If("NewState");
        return c;
    }

    static void Seated(Pose p, float lean, float crouch, bool footDown, float spread, bool lookBack = false)
    {
        var a = p.animator;
        float speed = a.GetFloat("speed");
        float right = GameMath.Clamp(a.GetFloat("right"), -1f, 1f);
        float fold = crouch * GameMath.Clamp01((speed - 60f) / 140f);
        float spine = lean + fold;
        p.LocalEuler("Hips", 0f, 0f, 0f);
        // the body drops into the curve and the head looks where the bike is going
        p.LocalEuler("Spine", spine, -right * 6f, -right * 9f);
        p.LocalEuler("Head", -spine + 8f, lookBack ? 70f : right * 24f, right * 6f);
        p.LocalEuler("LeftUpperArm", -60f - fold * 0.5f, 0f, -12f);
        p.LocalEuler("RightUpperArm", -60f - fold * 0.5f, 0f, 12f);
        p.LocalEuler("LeftLowerArm", -30f, 0f, 0f);
        p.LocalEuler("RightLowerArm", -30f, 0f, 0f);
        p.LocalEuler("LeftHand", 10f, 0f, 0f);
        p.LocalEuler("RightHand", 10f, 0f, 0f);
        p.LocalEuler("RightUpperLeg", -78f, 0f, 8f + spread);
        p.LocalEuler("RightLowerLeg", 105f, 0f, 0f);
        p.LocalEuler("RightFoot", -25f, 0f, 0f);
        if (footDown)
        {
            p.LocalEuler("LeftUpperLeg", -22f, 0f, -14f);
            p.LocalEuler("LeftLowerLeg", 16f, 0f, 0f);
            p.LocalEuler("LeftFoot", -6f, 0f, 0f);
        }
        else
        {
            p.LocalEuler("LeftUpperLeg", -78f, 0f, -8f - spread);
            p.LocalEuler("LeftLowerLeg", 105f, 0f, 0f);
            p.LocalEuler("LeftFoot", -25f, 0f, 0f);
        }
    }
}
