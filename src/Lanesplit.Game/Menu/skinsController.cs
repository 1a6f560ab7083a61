/*
 * Runs the outfit shop around a cursor kept in two places: the stored SelectedSkin setting and the
 * selectedSkin field. Waking puts the outfit with a chosen key on the matching figure. The arrows
 * then move the stored cursor, copy it into the field and redraw the figure, price, counter and
 * buttons. Buying writes an unlock key and selecting writes a chosen key, so browsing or buying
 * alone does not change the chosen outfit. Purchases and their sounds go through garage.Instance.
 */
#pragma warning disable CS8981 // the skin shop keeps its lower-case name
using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>The skin shop of the menu: browse the thirteen outfits on the rider figures, buy them and choose one.</summary>
public class skinsController : Behaviour
{
    public static skinsController? Instance;

    /// <summary>Street racer and city rider figures.</summary>
    public MenuRider? anim_biker_streetracer, anim_biker_city;
    public bool isAlternateSkin;
    public int totalSkins = 13;
    public int selectedSkin;
    public List<Skin> skins = new();
    public GameObject? downButton, upButton, buy_button, select_button, skinLock;
    public LocalizedLabel? skinName;
    public Text? skinNumber, currentSkinPrice;
    public ParticleSystem? particleUnlock;
    public bool skinPurchased;
    /// <summary>Podium figures by outfit, for the VIP panel.</summary>
    public List<GameObject?> final_skins = new();

    public override void Awake()
    {
        Instance = this;
        skinPurchased = false;
        selectedSkin = SettingsStore.GetInt(Keys.SelectedSkin);
        Check_Skin_OnLevelStart();
    }

    public override void OnDestroy()
    {
        // Clears the reference only while it still points here, so an instance that woke later
        // stays registered.
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        leftRightButtonHandler();
        RefreshNumber();
    }

    void RefreshNumber()
    {
        int id = Skins.SafeId(selectedSkin);
        // Falls back to id + 1 when the list has no entry for the outfit, so id 4 then reads
        // "5/13" with totalSkins at 13.
        int number = id < skins.Count ? skins[id].skinNumber : id + 1;
        Hud.SetText(skinNumber, number.ToString(CultureInfo.InvariantCulture) + "/" + totalSkins);
    }

    /// <summary>
    /// Scans upwards and stops at the first chosen key, so the lowest index wins if several exist.
    /// With none, outfit 0 is shown and the stored cursor is rewritten only if it is not a valid
    /// id.
    /// </summary>
    public void Check_Skin_OnLevelStart()
    {
        for (int i = 0; i < Skins.Count; i++)
        {
            if (!SettingsStore.HasKey(Skins.ChosenKey(i))) continue;
            var figure = i is 3 or 4 ? anim_biker_city : anim_biker_streetracer;
            if (figure.Alive()) figure.isFemale = Skins.All[i].Female;
            Refresh_Skin(i);
            SettingsStore.SetInt(Keys.SelectedSkin, i);
            selectedSkin = i;
            return;
        }
        Refresh_Skin(0);
        if (!Skins.IsValidId(SettingsStore.GetInt(Keys.SelectedSkin))) SettingsStore.SetInt(Keys.SelectedSkin, 0);
        selectedSkin = 0;
    }

    public void Refresh_Skin(int id)
    {
        if (!Skins.IsValidId(id)) return;
        Refresh_Skin_Price(id);
        // The outfit's model decides which of the two figures is visible. Exactly one is asked to
        // show, and only that one is dressed.
        isAlternateSkin = Skins.All[id].Model == RiderModel.CityRider;
        Hud.Show(anim_biker_city ? anim_biker_city!.gameObject : null, isAlternateSkin);
        Hud.Show(anim_biker_streetracer ? anim_biker_streetracer!.gameObject : null, !isAlternateSkin);
        var figure = isAlternateSkin ? anim_biker_city : anim_biker_streetracer;
        if (figure.Alive()) figure.Dress(Skins.All[id]);
        skinName?.Change_WordID_for_Skin_Name(id);
    }

    public void Refresh_Skin_Price(int id)
    {
        // The bound here is the skins list, not Skins.Count. An id beyond the list leaves the
        // previous price text standing.
        if (id < 0 || id >= skins.Count) return;
        Hud.SetText(currentSkinPrice, MoneyFormat.Dollars(skins[id].skinPrice));
    }

    public void Update_Skin_Transaltion()
    {
        selectedSkin = Skins.SafeId(SettingsStore.GetInt(Keys.SelectedSkin));
        skinName?.Change_WordID_for_Skin_Name(selectedSkin);
        leftRightButtonHandler();
        RefreshNumber();
    }

    /// <summary>
    /// Down goes to the higher index and Up to the lower: from outfit 3, Down shows 4 and Up shows
    /// 2.
    /// </summary>
    public void Down_Arrow() => Step(+1);
    public void Up_Arrow() => Step(-1);

    void Step(int delta)
    {
        int stored = SettingsStore.GetInt(Keys.SelectedSkin);
        if (!Skins.IsValidId(stored))
        {
            SetMoto0IfException();
            return;
        }
        garage.Instance?.Audio_Play_Plop();
        // Clamping stops the cursor at both ends instead of wrapping: 0 - 1 stays 0, and with a
        // Count of 13, 12 + 1 stays 12.
        SettingsStore.SetInt(Keys.SelectedSkin, Math.Clamp(stored + delta, 0, Skins.Count - 1));
        // Must precede the calls below: the counter and arrow buttons read this field, while
        // Skin_Checker reads the stored value.
        selectedSkin = SettingsStore.GetInt(Keys.SelectedSkin);
        RefreshNumber();
        Skin_Checker();
        leftRightButtonHandler();
    }

    public void leftRightButtonHandler()
    {
        Hud.Show(upButton, selectedSkin > 0);
        Hud.Show(downButton, selectedSkin != Skins.Count - 1);
    }

    public void SetMoto0IfException()
    {
        // Stored first because both calls below read the cursor back from the settings.
        SettingsStore.SetInt(Keys.SelectedSkin, 0);
        Update_Skin_Transaltion();
        Skin_Checker();
    }

    /// <summary>
    /// Outfit 0 needs no purchase. For the others the key's presence decides, not its value.
    /// </summary>
    public static bool IsOwned(int id) => id == 0 || SettingsStore.HasKey(Skins.UnlockKey(id));

    public void Skin_Checker()
    {
        int id = SettingsStore.GetInt(Keys.SelectedSkin);
        if (!Skins.IsValidId(id)) return;
        Refresh_Skin(id);
        bool owned = IsOwned(id);
        Hud.Show(select_button, owned);
        Hud.Show(buy_button, !owned);
        Hud.Show(skinLock, !owned);
        Hud.Show(currentSkinPrice ? currentSkinPrice!.gameObject : null, !owned);
    }

    public void Buy_Skin_Button()
    {
        int stored = SettingsStore.GetInt(Keys.SelectedSkin);
        if (!Skins.IsValidId(stored) || stored >= skins.Count)
        {
            // A damaged cursor never indexes the shop: it goes back to the first outfit and nothing is bought.
            SetMoto0IfException();
            return;
        }
        int id = stored;
        int price = skins[id].skinPrice;
        var g = garage.Instance;
        if (g == null) return;
        if (g.Buying_Check_Balance(price))
        {
            g.Buying_Proceed_With_Payment(price);
            // Written before Skin_Checker, which looks for this key to swap the buy button, lock
            // and price for the select button.
            SettingsStore.SetString(Skins.UnlockKey(id), Keys.UnlockedMotoToken);
            Skin_Checker();
            Buy_Effects();
            skinPurchased = true;
            g.Rate_Open_Native_or_Normal();
            // Analytics names count from one, so outfit 4 reports "moto_skin_5_success".
            cloud_init.Loganal("moto_skin_" + (id + 1) + "_success");
        }
        else
        {
            cloud_init.Loganal("moto_skin_" + (id + 1) + "_no_money");
            g.Open_Buy_Panel_with_Proposal(price);
        }
    }

    public void Buy_Effects()
    {
        if (particleUnlock)
        {
            particleUnlock!.gameObject.SetActive(false);
            particleUnlock.gameObject.SetActive(true);
            particleUnlock.Play();
        }
        // Both figures get the dance, so it does not matter which one is visible.
        if (anim_biker_streetracer.Alive()) anim_biker_streetracer.CrossFade(MenuRider.SillyDancing, 0.3f);
        if (anim_biker_city.Alive()) anim_biker_city.CrossFade(MenuRider.SillyDancing, 0.3f);
        garage.Instance?.Buy_Sound_Effects();
    }

    public void Select_Skin_Button()
    {
        int id = SettingsStore.GetInt(Keys.SelectedSkin);
        if (!Skins.IsValidId(id) || !IsOwned(id)) return;
        // Clearing first keeps a single chosen key. Otherwise a leftover key for outfit 2 would
        // beat a new one for 7 in the upward scan at the next start.
        Delete_Existing_SkinsPrefs();
        SettingsStore.SetString(Skins.ChosenKey(id), Skins.ChosenToken(id));
    }

    public void Delete_Existing_SkinsPrefs()
    {
        for (int i = 0; i < Skins.Count; i++) SettingsStore.DeleteKey(Skins.ChosenKey(i));
    }

    /// <summary>Shop open: the figures turn on their own; closed: they stand beside the bike.</summary>
    public void ShowFigures(bool shop)
    {
        if (rotateSkins.Instance.Alive()) rotateSkins.Instance.enabled = shop;
    }

    public void CheckCurrentSkinForFinal()
    {
        // Hides the podium figure at the selectedSkin index and shows the others.
        for (int i = 0; i < final_skins.Count; i++)
            Hud.Show(final_skins[i], i != selectedSkin);
    }

    public void Prepare_Skin_Prices()
    {
        // Overwrites each listed price with a flat 200, which the price label and the purchase
        // then read.
        foreach (var s in skins) s.skinPrice = 200;
    }
}
