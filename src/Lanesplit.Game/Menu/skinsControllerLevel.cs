#pragma warning disable CS8981 // the ride's outfit component keeps its lower-case name
using Lanesplit.Game.Content.Models.Bikes;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// Dresses the riding figure and the arrested figure of a ride in the chosen outfit. The rider models of the
/// scene register here (by field or by the names "Rider_StreetRacer", "Rider_City" and their "Busted_" twins);
/// the other model is removed, so only the chosen one exists during the ride. Both figures carry one head per
/// outfit on the neck: the rider's head component hands over the riding figure's, the arrested figure's come
/// from its body, and of each set only the chosen outfit's head is shown.
/// </summary>
public class skinsControllerLevel : Behaviour, ISkinsRide
{
    public static skinsControllerLevel? Instance;

    public GameObject? playerSMR_city, playerSMR_streetracer, busted_playerSMR_city, busted_playerSMR_streetracer;
    public Transform? HeadParent, Busted_HeadParent;
    public readonly List<GameObject> Heads = new(), Busted_Heads = new();
    public bool headsSet;
    public int _skinID;
    public bool isFemaleSkin, isCitySkin;
    public int skinSelectedAnalytics;

    public override void Awake()
    {
        Instance = this;
        Provide<ISkinsRide>(this);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        playerSMR_streetracer ??= GameObject.Find("Rider_StreetRacer", true);
        playerSMR_city ??= GameObject.Find("Rider_City", true);
        busted_playerSMR_streetracer ??= GameObject.Find("Busted_Rider_StreetRacer", true);
        busted_playerSMR_city ??= GameObject.Find("Busted_Rider_City", true);
        Check_Skin_OnLevelStart();
        ReportAnalytics();
    }

    public void Check_Skin_OnLevelStart()
    {
        int id = Skins.FindChosen(SettingsStore.HasKey);
        isFemaleSkin = id is 1 or 4 or 8 or 10 or 11 or 12;
        isCitySkin = id is 3 or 4;
        Refresh_Skin(id);
        skinSelectedAnalytics = id + 1;
    }

    public void Refresh_Skin(int id)
    {
        id = Skins.SafeId(id);
        _skinID = id;
        var skin = Skins.All[id];
        bool city = skin.Model == RiderModel.CityRider;
        Set_Proper_SkinnedRnddr_Active(city);
        foreach (var body in new[] { city ? playerSMR_city : playerSMR_streetracer, city ? busted_playerSMR_city : busted_playerSMR_streetracer })
        {
            if (!body) continue;
            var rider = body!.GetComponentInChildren<MenuRider>(true);
            if (rider != null) rider.Dress(skin);
            else if (body.GetComponent<ISkinnable>() is { } dressable) dressable.Dress(skin);
        }
        if (headsSet) ShowHead(Heads, id);
        var busted = city ? busted_playerSMR_city : busted_playerSMR_streetracer;
        if (busted.Alive() && busted.GetComponentInChildren<RiderOutfit>(true) is { } heads) Busted_HeadParent = heads.HeadParent;
        Set_Current_Head_Busted();
    }

    public void Set_Proper_SkinnedRnddr_Active(bool city)
    {
        Hud.Show(city ? playerSMR_city : playerSMR_streetracer, true);
        Hud.Show(city ? busted_playerSMR_city : busted_playerSMR_streetracer, true);
        foreach (var other in new[] { city ? playerSMR_streetracer : playerSMR_city, city ? busted_playerSMR_streetracer : busted_playerSMR_city })
            if (other) GameObject.Destroy(other!);
    }

    /// <summary>The rider's head component hands over its head objects when it starts.</summary>
    public void Current_Head(GameObject? head)
    {
        if (!head) return;
        HeadParent = head!.transform;
        Heads.Clear();
        foreach (var c in HeadParent.children) Heads.Add(c.gameObject);
        headsSet = true;
        ShowHead(Heads, _skinID);
    }

    bool ISkinsRide.IsCitySkin => isCitySkin;

    public void Set_Current_Head_Busted()
    {
        if (!Busted_HeadParent) return;
        Busted_Heads.Clear();
        foreach (var c in Busted_HeadParent!.children) Busted_Heads.Add(c.gameObject);
        ShowHead(Busted_Heads, _skinID);
    }

    static void ShowHead(List<GameObject> heads, int id)
    {
        for (int i = 0; i < heads.Count; i++) heads[i].SetActive(i == id);
    }

    public void ReportAnalytics()
    {
        if (!SettingsStore.HasKey(Keys.RconfLogBasicEvents)) return;
        int scene = gameObject.scene.buildIndex;
        if (scene == SceneIndex.Desert) cloud_init.Loganal("playing_with_skin_" + skinSelectedAnalytics);
        else if (scene == SceneIndex.City) cloud_init.Loganal("playing_with_skin_city_" + skinSelectedAnalytics);
    }
}

/// <summary>A rider body of the ride scenes that can wear an outfit's colours.</summary>
public interface ISkinnable
{
    void Dress(SkinData skin);
}
