/*
 * Keeps a table of label writers and passes each one the text of its word in the current language.
 * Bind fills the table, checking names against LabelWords. Nothing is written before Start, which
 * learns the scene's build index and does the first full pass. After that a bound label is filled
 * at once, and RefreshTexts repeats the pass when the language changes or a language button is
 * used. Outside scene 0 binding still succeeds but no text is written. Awake and OnDestroy pair
 * the subscription to the static LanguageChanged event.
 */
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// Writes the menu's labels in the current language, and cycles the language from the settings panel.
/// The scene binds each label by its name; whenever the language changes the labels are written again.
/// </summary>
public sealed class MultiLanguage : Behaviour
{
    public static MultiLanguage? Instance;

    /// <summary>Build index of the scene this component lives in; labels are only written in the menu (0).</summary>
    public int scene;

    /// <summary>Plays the menu click (the garage's plop); set by the scene.</summary>
    public Action? playClick;

    /// <summary>Every menu label by name, with the word it shows.</summary>
    public static readonly IReadOnlyDictionary<string, WordIDs> LabelWords = new Dictionary<string, WordIDs>
    {
        ["mMenuPlay"] = WordIDs.mMenuPlay_BT,
        ["mMenuSkins"] = WordIDs.mMenuSkins_BT,
        ["mMenuGarage"] = WordIDs.mMenuGarage_BT,
        ["mMenuRate"] = WordIDs.mMenuRate_BT,
        ["mMenuSettings"] = WordIDs.mMenuSettings_BT,
        ["mMenuLevel"] = WordIDs.mMenuLevel_TX,
        ["mMenuFreemoney"] = WordIDs.mStatusFreemoney_TX,
        ["mMenuVIP"] = WordIDs.mVIP_BT,
        ["mSettingsTitle"] = WordIDs.mMenuSettings_BT,
        ["mSettingsControls"] = WordIDs.mSettingsControls_TX,
        ["mSettingsControlTilt"] = WordIDs.mSettingsControlTilt_BT,
        ["mSettingsControlTouch"] = WordIDs.mSettingsControlTouch_BT,
        ["mSettingsMusic"] = WordIDs.mSettingsMusic_TX,
        ["mSettingsHiquality"] = WordIDs.mSettingsHiquality_TX,
        ["mSettingsUnits"] = WordIDs.mSettingsUnits_TX,
        ["mSettingsPrivacyPolicy"] = WordIDs.mSettingsPrivacyPolicy_TX,
        ["mSettingsCredits"] = WordIDs.mSettingsCredits_TX,
        ["mSettingsLanguage"] = WordIDs.mSettingsLanguage_TX,
        ["mSettingsLanguageCurrent"] = WordIDs.mSettingsCurrentLang_TX,
        ["mPrivacyTitle"] = WordIDs.mPrivacyPersonalAds_TX,
        ["mPrivacyPersonalizedAds"] = WordIDs.mPrivacyPersonalAds_TX,
        ["mPrivacyAnalytics"] = WordIDs.mPrivacyAnalytics_TX,
        ["mPrivacyReadPrivacyPolicyAds"] = WordIDs.mPrivacyReadPolicy_TX,
        ["mPrivacyReadPrivacyPolicyAnal"] = WordIDs.mPrivacyReadPolicy_TX,
        ["mPrivacyDrovanePolicy"] = WordIDs.mPrivacyDrovanePolicy_TX,
        ["mPrivacyVendraPolicy"] = WordIDs.mPrivacyVendraPolicy_TX,
        ["mPrivacyExplainText"] = WordIDs.mPrivacyExplain_TX,
        ["mBuyTitle"] = WordIDs.mBuyShopTitle_TX,
        ["mBuyRV_Ready"] = WordIDs.mBuyRV_BT,
        ["mBikeTier"] = WordIDs.mBikeTier_TX,
        ["mBikeMaxspeed"] = WordIDs.mBikeMaxspeed_TX,
        ["mBikeAccelleration"] = WordIDs.mBikeAcceleration_TX,
        ["mBikeChooseBike"] = WordIDs.mBikeChoose_BT,
        ["mSkinsChoose"] = WordIDs.mBikeChoose_BT,
        ["mRateTitle"] = WordIDs.mRateTitle_TX,
        ["mRateEnjoying"] = WordIDs.mRateEnjoying_TX,
        ["mRateThankyou"] = WordIDs.mRateThankyou_TX,
        ["mModeTitle"] = WordIDs.mModeTitle_TX,
        ["mModeCareer"] = WordIDs.mModeCareer_BT,
        ["mModeRace"] = WordIDs.mModeRace_BT,
        ["mModeTimeTrial"] = WordIDs.mModeTimetrial_BT,
        ["mModeClosePass"] = WordIDs.mModeClosepass_BT,
        ["mModeScenery"] = WordIDs.mModeScenery_TX,
        ["mModeWeather"] = WordIDs.mModeWeather_TX,
        ["mModeTraffic"] = WordIDs.mModeTraffic_TX,
        ["mModeRideBT"] = WordIDs.mModeRide_BT,
        ["mCareerLevel"] = WordIDs.mCareerLevelDescr_TX,
        ["mCareerClosepassDescr"] = WordIDs.mCareerClosepassTitle_TX,
        ["mCareerTimetrialDescr"] = WordIDs.mCareerTimetrialTitle_TX,
        ["mCareerRecommended"] = WordIDs.mCareerTierlow_TX,
        ["mCareerDistance"] = WordIDs.mCareerDistancedesc_TX,
        ["mCareerGoal"] = WordIDs.mCareerClosepassdesc_TX,
        ["mCareerTime"] = WordIDs.mCareerTimedesc_TX,
        ["mCareerTraffic"] = WordIDs.mCareerTrafficdesc_TX,
        ["mCareerTrafficLow"] = WordIDs.mCareerTrafficlow_TX,
        ["mCareerTrafficMed"] = WordIDs.mCareerTrafficmed_TX,
        ["mCareerTrafficHigh"] = WordIDs.mCareerTraffichigh_TX,
        ["mCareerTrafficRide"] = WordIDs.mModeRide_BT,
        ["mCareerUnlockWheelie"] = WordIDs.mCareerUnlockwheelie_TX,
        ["mCareerUnlockVip"] = WordIDs.mCareerUnlockVip_TX,
        ["mOfferTitle"] = WordIDs.mOfferTitle_TX,
        ["mOfferDescription"] = WordIDs.mOfferDescription_TX,
        ["mOfferGetButton"] = WordIDs.mOfferGet_BT,
        ["mQuitTitle"] = WordIDs.mQuitTitle_TX,
        ["mQuitDescription"] = WordIDs.mQuitDescription_TX,
        ["mQuitBack"] = WordIDs.mQuitBack_BT,
        ["mQuitExit"] = WordIDs.mQuitExit_BT,
        ["mNointernetTitle"] = WordIDs.mNointernetTitle_TX,
        ["mNointernetDescription"] = WordIDs.mNointernetDescription_TX,
        ["mLoadingScreen"] = WordIDs.mMenuLoading_TX,
        ["mLoadingSplash"] = WordIDs.mMenuLoading_TX,
        ["mWheelieCongrats"] = WordIDs.mWheelieCongrats_TX,
        ["mWheelieUnlockedtext"] = WordIDs.mWheelieUnlockedtext_TX,
        ["mWheelieOK"] = WordIDs.mWheelieOK_BT,
        ["wWheelieDescr"] = WordIDs.mWheelieDescription_TX,
        ["mCloseUnlockTitle"] = WordIDs.mCloseUnlockTitle_TX,
        ["mCloseUnlockDescription"] = WordIDs.mCloseUnlockDescript_TX,
        ["mCloseUnlockButton"] = WordIDs.mCloseUnlock_BT,
        ["mModeCity"] = WordIDs.mModeCity_BT,
        ["mCityTitle"] = WordIDs.mCityTitle_TX,
        ["mCityComingSoonDescription"] = WordIDs.mCityComingSoon_TX,
        ["mCityOKButton"] = WordIDs.mWheelieOK_BT,
        ["mVIPmemberTitle"] = WordIDs.mVIP_TX,
        ["mVIPplayButton"] = WordIDs.mMenuPlay_BT,
        ["wWheelieUnlockTitle"] = WordIDs.mUnlockwheelie_TX,
        ["wWheelieUnlockButton"] = WordIDs.mCloseUnlock_BT,
    };

    /// <summary>
    /// Writers by label name. Bind is the only place that adds entries, and only after finding the
    /// name in LabelWords, so RefreshTexts can index LabelWords without a check.
    /// </summary>
    readonly Dictionary<string, Action<string>> _labels = new();
    /// <summary>
    /// False until Start has read the real build index. Until then scene holds its default 0, which
    /// would pass for the menu, so Bind and OnLanguageChanged test this flag as well.
    /// </summary>
    bool _started;

    /// <summary>Connects the label named <paramref name="label"/> (a name of <see cref="LabelWords"/>) to its text.</summary>
    public bool Bind(string label, Action<string> write)
    {
        // An unknown name is logged and refused with false, and nothing is stored. A new label
        // therefore needs its entry in LabelWords before it can be bound.
        if (!LabelWords.TryGetValue(label, out var word))
        {
            Log.Warn($"MultiLanguage: there is no menu label called '{label}'.");
            return false;
        }
        // Binding a name again replaces its earlier writer, so one name drives one target at a
        // time.
        _labels[label] = write;
        // A label bound after Start has missed the first pass, so it gets its text here. One bound
        // earlier is written by the RefreshTexts call in Start.
        if (_started && scene == 0) write(Localization.GetText(word));
        return true;
    }

    /// <summary>Connects a UI label: its text is written directly.</summary>
    public bool Bind(string label, Text target) => Bind(label, t => target.text = t);

    /// <summary>The labels that have been bound, by name.</summary>
    public IReadOnlyCollection<string> BoundLabels => _labels.Keys;

    /// <summary>
    /// Subscribes before Start, but a change arriving in between is ignored by the handler; Start
    /// then writes the labels in whatever language is current.
    /// </summary>
    public override void Awake()
    {
        Instance = this;
        Localization.LanguageChanged += OnLanguageChanged;
    }

    /// <summary>
    /// The build index must be set before RefreshTexts runs, because that method decides by it
    /// whether to write at all. Instance is claimed again here, so the component whose Start ran
    /// last holds it.
    /// </summary>
    public override void Start()
    {
        Instance = this;
        scene = gameObject.scene.buildIndex;
        _started = true;
        RefreshTexts();
    }

    /// <summary>
    /// The event is static and would keep a destroyed component reachable and still called, so the
    /// handler has to be removed here.
    /// </summary>
    public override void OnDestroy()
    {
        Localization.LanguageChanged -= OnLanguageChanged;
        // Cleared only while it still points to this component; if another one has already taken
        // over, its reference survives.
        if (Instance == this) Instance = null;
    }

    void OnLanguageChanged(Language _)
    {
        if (_started) RefreshTexts();
    }

    /// <summary>Writes every bound label in the current language (menu scene only).</summary>
    public void RefreshTexts()
    {
        // Leaves the label table intact in other scenes and simply writes nothing.
        if (scene != 0) return;
        // Writers run inside the enumeration of _labels, so a writer must not bind a new label:
        // adding an entry here makes the loop throw.
        foreach (var (label, write) in _labels) write(Localization.GetText(LabelWords[label]));
    }

    public void Refresh_After_New_Language_Panel() => RefreshTexts();

    /// <summary>The settings panel's language button: the next language, stored and reported.</summary>
    public void Get_and_Set_Next_Language()
    {
        // The click comes first and is optional; with no playClick set the language still changes.
        playClick?.Invoke();
        // The returned language is kept so that the store call and the reported event below name
        // the same one.
        var language = Localization.NextLanguage();
        RefreshTexts();
        Localization.SetCurrentLanguage(language);
        // The event name is the fixed prefix followed by the language's name, so each language is
        // reported as an event of its own.
        cloud_init.Loganal("language_select_" + Localization.LanguageName(language));
    }

    /// <summary>
    /// Steps the language and rewrites the labels, but unlike Get_and_Set_Next_Language it plays no
    /// click, reports no event and does not call SetCurrentLanguage. SaveLanguage makes that last
    /// call separately.
    /// </summary>
    public void NextLanguage()
    {
        Localization.NextLanguage();
        RefreshTexts();
    }

    /// <summary>
    /// The counterpart of NextLanguage in the other direction, likewise leaving SetCurrentLanguage
    /// to SaveLanguage.
    /// </summary>
    public void PrevLanguage()
    {
        Localization.PreviousLanguage();
        RefreshTexts();
    }

    /// <summary>
    /// Passes the language already current back to SetCurrentLanguage, which confirms a choice made
    /// by stepping with NextLanguage or PrevLanguage.
    /// </summary>
    public void SaveLanguage() => Localization.SetCurrentLanguage(Localization.GetCurrentLanguage());

    public Language GetCurrentLang() => Localization.GetCurrentLanguage();
}
