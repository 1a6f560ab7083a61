/*
 * Creates the menu's overlay panels in code and connects them to the garage component, which runs
 * them. Build is the entry point: it fills the dialogs canvas, then calls Splash, which also adds
 * the consent dialog to the splash canvas, and Loading, which fills its own canvas. Panel objects,
 * and the texts and images that change later, are stored in fields of garage, while button presses
 * call garage's methods; the splash goes to splash_screen instead. The class keeps no state and
 * only ever hides objects, so showing them is left to those components. The garage must exist
 * before Build runs, and its panel fields are not ready until Build has passed them.
 */
using System.Numerics;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using static Lanesplit.Game.Content.Scenes.Garage.MenuStyle;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>
/// The menu's dialogs (quit, rating, money, trial-bike offer, language, unlocks, VIP, no connection), the
/// first-start consent, the splash and the loading overlay.
/// </summary>
public static class DialogPanels
{
    public static void Build(MenuCanvases ui, garage g)
    {
        var d = ui.Dialogs;

        // Dialog returns the object to show or hide, kept by garage, and hands back the card
        // through the out parameter. Buttons go on the card, so they follow the dialog when it is
        // switched.
        g.quitPanel = Dialog(d, "QuitPanel", new Vector2(900f, 460f), WordIDs.mQuitTitle_TX, WordIDs.mQuitDescription_TX, out var quit);
        WordButton(quit, "Button_QuitBack", Bottom, new Vector2(-210f, 50f), new Vector2(380f, 100f), WordIDs.mQuitBack_BT, g.Exit_Quit_Panel, Green, 40f);
        WordButton(quit, "Button_QuitExit", Bottom, new Vector2(210f, 50f), new Vector2(380f, 100f), WordIDs.mQuitExit_BT, g.quit, Grey, 40f);

        // Rating: a question with stars, or the thank-you once answered.
        g.ratePanel = Modal(d, "RatePanel", new Vector2(900f, 520f), out var rate);
        // The question and the thank-you both fill the same card, so just one of them may be
        // active at a time. The question starts visible and the thank-you is switched off below;
        // garage holds both objects to swap them.
        var question = Fill(rate, "RateContent");
        g.ratePanelContent = question.gameObject;
        Caption(question.transform, "mRateTitle", Top, new Vector2(0f, -40f), new Vector2(800f, 80f), WordIDs.mRateTitle_TX, 50f);
        Caption(question.transform, "mRateEnjoying", Top, new Vector2(0f, -130f), new Vector2(800f, 70f), WordIDs.mRateEnjoying_TX, 34f, TextDim, TextAlignment.MiddleCenter, false);
        for (int i = 0; i < 5; i++)
        {
            // The first four stars share one handler, which is not told which of them was pressed;
            // the fifth has its own. The choice is made while the loop runs, so the handler does
            // not depend on i afterwards.
            Action press = i == 4 ? g.Rate_Button_5 : g.Rate_Button_1_4;
            // Stars are 140 apart and centred on the card: i = 0 gives x = -280, i = 2 gives 0 and
            // i = 4 gives 280. A different number of stars needs a new starting offset.
            var star = TextButton(question.transform, "Button_Star" + (i + 1), Center, new Vector2(-280f + i * 140f, -10f), new Vector2(120f, 120f), "", press, InkSoft);
            Icon(star.transform, "Icon", Center, Vector2.Zero, 90f, Star, Gold);
        }
        WordButton(question.transform, "Button_RateLater", Bottom, new Vector2(0f, 40f), new Vector2(360f, 90f), WordIDs.mRateLater_BT, g.Rate_Button_Later, Grey, 36f);
        var thanks = Fill(rate, "RateThankYou");
        g.rateThankYouPanel = thanks.gameObject;
        Caption(thanks.transform, "mRateThankyou", Center, new Vector2(0f, 60f), new Vector2(800f, 140f), WordIDs.mRateThankyou_TX, 44f);
        TextButton(thanks.transform, "Button_RateOK", Bottom, new Vector2(0f, 40f), new Vector2(260f, 90f), "OK", g.BackButton_RateToMenu, Green, 40f);
        thanks.gameObject.SetActive(false);

        MoneyPanel(d, g);

        g.testOfferPanel = Dialog(d, "OfferPanel", new Vector2(1000f, 640f), WordIDs.mOfferTitle_TX, WordIDs.mOfferDescription_TX, out var offer);
        // Counts from 1 because i is both the suffix of the object name and the index into Looks,
        // whose entry 0 is not used here. The pictures are added to the list in that order, so
        // bike 1 comes first and list positions run one behind bike numbers.
        for (int i = 1; i <= 8; i++)
        {
            var pic = Rect(offer, "test_moto_img_0" + i, Center, new Vector2(0f, -20f), new Vector2(300f, 170f));
            pic.gameObject.AddComponent<Image>(im =>
            {
                // The lambda captures the loop variable itself, not a copy, so it relies on being
                // run before i moves on. Run after the loop, it would read 9 for all the pictures.
                var look = Models.Garage.GarageModels.Looks[i];
                // The picture is drawn from shapes instead of loaded: two dark wheels at the same
                // height, a triangle in the bike's paint and a block in its accent colour. It
                // therefore follows any change to Looks.
                im.sprite = new Sprite("bike " + i).Circle(0.2f, 0.25f, 0.17f, new Color(0.08f, 0.08f, 0.09f)).Circle(0.8f, 0.25f, 0.17f, new Color(0.08f, 0.08f, 0.09f))
                    .Triangle(0.15f, 0.45f, 0.92f, 0.4f, 0.7f, 0.85f, look.Paint).Rect(0.3f, 0.45f, 0.35f, 0.15f, look.Accent);
                im.raycastTarget = false;
            });
            // The pictures share one rectangle, so they start hidden; two active at once would be
            // drawn over each other.
            pic.gameObject.SetActive(false);
            g.test_moto_imgs.Add(pic.gameObject);
        }
        WordButton(offer, "Button_OfferWatch", Bottom, new Vector2(-200f, 50f), new Vector2(360f, 100f), WordIDs.mOfferGet_BT, g.Watch_Video_TestOffer_Button, Green, 40f)
            .transform.Let(b => Icon(b, "Video", Left, new Vector2(50f, 0f), 50f, Video));
        TextButton(offer, "Button_OfferDismiss", Bottom, new Vector2(200f, 50f), new Vector2(300f, 100f), "X", g.Exit_OneTime_Offer_Panel_Dismissed, Grey, 44f);

        g.newLangPanel = Dialog(d, "NewLanguagePanel", new Vector2(900f, 460f), WordIDs.mSettingsLanguage_TX, WordIDs.mSettingsCurrentLang_TX, out var lang);
        TextButton(lang, "Button_LanguageAccept", Bottom, new Vector2(-200f, 50f), new Vector2(340f, 100f), "OK", g.Close_New_Language_Panel_Accept, Green, 44f);
        // OK and English are literal captions, not word IDs, so they do not pass through the word
        // table as the title and text do.
        TextButton(lang, "Button_LanguageDismiss", Bottom, new Vector2(200f, 50f), new Vector2(340f, 100f), "English", g.Close_New_Language_Panel_Dismiss, Grey, 40f);

        g.wheeliePanel = Dialog(d, "WheeliePanel", new Vector2(900f, 520f), WordIDs.mWheelieCongrats_TX, WordIDs.mWheelieUnlockedtext_TX, out var wheelie);
        Caption(wheelie, "wWheelieDescr", Center, new Vector2(0f, -40f), new Vector2(800f, 90f), WordIDs.mWheelieDescription_TX, 28f, TextDim, TextAlignment.MiddleCenter, false);
        WordButton(wheelie, "Button_WheelieOK", Bottom, new Vector2(0f, 50f), new Vector2(320f, 100f), WordIDs.mWheelieOK_BT, g.Exit_Wheelie_Panel, Green, 44f);

        g.unlockWheeliePanel = Dialog(d, "UnlockWheeliePanel", new Vector2(900f, 460f), WordIDs.mUnlockwheelie_TX, WordIDs.mWheelieDescription_TX, out var uw);
        // This caption word is shared with the close-pass dialog below, and the description word
        // with the wheelie dialog above. Rewording either one changes both places.
        WordButton(uw, "Button_UnlockWheelieWatch", Bottom, new Vector2(-200f, 50f), new Vector2(360f, 100f), WordIDs.mCloseUnlock_BT, g.Watch_Video_Unlock_Wheelie, Green, 38f);
        TextButton(uw, "Button_UnlockWheelieExit", Bottom, new Vector2(200f, 50f), new Vector2(300f, 100f), "X", g.Exit_UnlockWheelie_Unlock_Panel_Analytics, Grey, 44f);

        g.closePassUnlockPanel = Dialog(d, "ClosePassUnlockPanel", new Vector2(900f, 460f), WordIDs.mCloseUnlockTitle_TX, WordIDs.mCloseUnlockDescript_TX, out var cp);
        WordButton(cp, "Button_ClosePassWatch", Bottom, new Vector2(-200f, 50f), new Vector2(360f, 100f), WordIDs.mCloseUnlock_BT, g.Watch_Video_ClosePassUnlock, Green, 38f);
        TextButton(cp, "Button_ClosePassExit", Bottom, new Vector2(200f, 50f), new Vector2(300f, 100f), "X", g.Exit_ClosePass_Unlock_Panel_Analytics, Grey, 44f);

        g.cityFakePanel = Dialog(d, "CityFakePanel", new Vector2(900f, 460f), WordIDs.mCityTitle_TX, WordIDs.mCityComingSoon_TX, out var city);
        WordButton(city, "Button_CityOK", Bottom, new Vector2(0f, 50f), new Vector2(320f, 100f), WordIDs.mWheelieOK_BT, g.Exit_City_Fake_Unlock_Panel, Green, 44f);

        // The VIP panel fills the canvas directly and does not go through Dialog or Modal, so it
        // has to be hidden explicitly at the end of its block.
        var vip = Fill(d, "VipPanel");
        g.vipPanel = vip.gameObject;
        var banner = CardPanel(vip.transform, "VipBanner", Top, new Vector2(0f, -40f), new Vector2(1000f, 150f), Ink);
        Caption(banner.transform, "mVIPmemberTitle", Center, Vector2.Zero, new Vector2(940f, 110f), WordIDs.mVIP_TX, 60f, Gold);
        // The prize text is formatted once, when the menu is built, from the garage.VipPrize
        // value. Garage receives the text's object and not a separate amount, so the constant and
        // the label stay in step.
        var prize = Value(vip.transform, "PrizeText", Top, new Vector2(0f, -230f), new Vector2(800f, 90f), Data.MoneyFormat.Added(garage.VipPrize), 64f, Green);
        prize.outline = true;
        g.prizeText = prize.gameObject;
        // One press does two things in a fixed order: it closes the VIP panel first, then starts
        // the normal play action, so the panel is dealt with before the menu moves on.
        WordButton(vip.transform, "Button_VipPlay", Bottom, new Vector2(-220f, 60f), new Vector2(380f, 110f), WordIDs.mMenuPlay_BT, () => { g.Exit_VIP_Panel(); g.Button_Play(); }, Accent, 46f);
        TextButton(vip.transform, "Button_VipBack", Bottom, new Vector2(220f, 60f), new Vector2(300f, 110f), "", g.Exit_VIP_Panel, Card)
            .transform.Let(b => Icon(b, "Icon", Center, Vector2.Zero, 64f, Back));
        vip.gameObject.SetActive(false);

        // A plain card with no shade call and no button, so the player has no control on it to
        // close it. Whatever shows it through garage.no_internet must also hide it.
        var noNet = CardPanel(d, "NoInternetPanel", Center, Vector2.Zero, new Vector2(800f, 300f), Ink);
        Caption(noNet.transform, "mNointernetTitle", Top, new Vector2(0f, -40f), new Vector2(740f, 80f), WordIDs.mNointernetTitle_TX, 46f);
        Caption(noNet.transform, "mNointernetDescription", Center, new Vector2(0f, -40f), new Vector2(740f, 120f), WordIDs.mNointernetDescription_TX, 30f, TextDim, TextAlignment.MiddleCenter, false);
        noNet.gameObject.SetActive(false);
        g.no_internet = noNet.gameObject;

        Splash(ui, g);
        Loading(ui, g);
    }

    /// <summary>A modal dialog with a title and a text; returns the dialog, and its card for the buttons.</summary>
    static GameObject Dialog(Transform canvas, string name, Vector2 size, WordIDs title, WordIDs text, out Transform card)
    {
        // The shade is the root of the dialog and the card comes out of the same call. Text widths
        // follow the card: a width of 900 gives an 820 title and an 800 description, so a narrower
        // dialog narrows its text too. Vertical offsets are fixed, so a low card can run the
        // description into its buttons.
        var shade = Modal(canvas, name, size, out card);
        Caption(card, "Title", Top, new Vector2(0f, -40f), new Vector2(size.X - 80f, 80f), title, 50f);
        Caption(card, "Description", Top, new Vector2(0f, -140f), new Vector2(size.X - 100f, 120f), text, 32f, TextDim, TextAlignment.MiddleCenter, false);
        return shade;
    }

    /// <summary>
    /// Builds the free-money dialog and its notification. One button carries several looks (ready,
    /// loading, try tomorrow) as child objects that garage switches, which is why its own caption
    /// is empty.
    /// </summary>
    static void MoneyPanel(Transform d, garage g)
    {
        g.buyMoneyPanel = Modal(d, "BuyMoneyPanel", new Vector2(900f, 560f), out var card);
        // The card is stored apart from the whole panel, so garage can switch the content without
        // switching the shade behind it.
        g.buyMoneyPanelContent = card.gameObject;
        Caption(card, "mBuyTitle", Top, new Vector2(0f, -40f), new Vector2(800f, 80f), WordIDs.mBuyShopTitle_TX, 52f);
        Icon(card, "Coin", Center, new Vector2(0f, 60f), 140f, Coin);
        var button = TextButton(card, "Button_FreeMoney", Bottom, new Vector2(0f, 150f), new Vector2(520f, 120f), "", g.Watch_Video_Free_Money, Green);
        g.FreeMoney_Button = button.gameObject;
        g.FreeMoney_Video_Picto = Icon(button.transform, "Video", Left, new Vector2(60f, 0f), 60f, Video).gameObject;
        // Sits in the same place as the video icon, so the two are alternatives; loading starts
        // hidden and the video icon starts visible.
        g.FreeMoney_Loading_Picto = Icon(button.transform, "Loading", Left, new Vector2(60f, 0f), 56f, new Sprite("loading").Ring(0.5f, 0.5f, 0.4f, 0.25f)).gameObject;
        g.FreeMoney_Loading_Picto.SetActive(false);
        // The amount and the timer line share this parent, so switching one object hides or shows
        // both. The try-tomorrow caption is its sibling and overlaps it, so it starts hidden.
        var def = Rect(button.transform, "FreeMoney_Default", Center, new Vector2(40f, 0f), new Vector2(400f, 110f));
        g.FreeMoney_Default_TMP = def.gameObject;
        // The field keeps the text component and not its object, as the timer field does, so
        // garage can rewrite the amount; $75 is just what it reads until then.
        g.FreeMoney_RV_Value_TMP = Value(def.transform, "Amount", Top, new Vector2(0f, -8f), new Vector2(380f, 56f), "$75", 48f);
        g.TimerFreemoney_TMP = Value(def.transform, "mBuyRV_Ready", Bottom, new Vector2(0f, 8f), new Vector2(380f, 44f), "", 28f, Color.white, TextAlignment.MiddleCenter, false);
        g.FreeMoney_TryTomorrow_TMP = Caption(button.transform, "TryTomorrow", Center, Vector2.Zero, new Vector2(440f, 90f), WordIDs.mBuyRVtomorrow_BT, 32f).gameObject;
        g.FreeMoney_TryTomorrow_TMP.SetActive(false);
        TextButton(card, "Button_BuyMoneyClose", Bottom, new Vector2(0f, 30f), new Vector2(260f, 90f), "", g.Button_CloseBuyMoney, Grey)
            .transform.Let(b => Icon(b, "Icon", Center, Vector2.Zero, 56f, Back));

        var notify = CardPanel(d, "FreeMoneyNotify", TopRight, new Vector2(-30f, -130f), new Vector2(420f, 90f), Green);
        // With the pivot in the top right corner, positions measure that corner from the canvas
        // corner: at (-30, -130) the card covers 30 to 450 units in from the right edge. The
        // slides below use the same reference, so changing the pivot would shift them all.
        notify.rectTransform!.pivot = new Vector2(1f, 1f);
        Caption(notify.transform, "mMenuFreemoney", Center, Vector2.Zero, new Vector2(380f, 70f), WordIDs.mStatusFreemoney_TX, 32f);
        var anim = notify.gameObject.AddComponent<UiAnimator>();
        // Despite the names, rollOut brings the card in from the right to its resting place and
        // rollIn takes it away again. The end of one is the start of the other, so the card does
        // not jump between them; move the card and both clips need the new position.
        anim.Slide("freemoney_rollOut", new Vector2(400f, -130f), new Vector2(-30f, -130f), 0.4f);
        anim.Slide("freemoney_rollIn", new Vector2(-30f, -130f), new Vector2(400f, -130f), 0.4f, UiEase.EaseIn);
        anim.Scale("freemoney_PulseText", 1.08f, 1f, 0.4f);
        notify.gameObject.SetActive(false);
        g.freeMoney_Notify_OBJ = notify.gameObject;
    }

    static void Splash(MenuCanvases ui, garage g)
    {
        var splash = Fill(ui.Splash, "Splash");
        splash.gameObject.AddComponent<Image>(i => i.color = new Color(0.05f, 0.05f, 0.07f, 1f));
        // The colour tag is markup inside the text, so the second half of the title gets its own
        // colour without a second label.
        var title = Value(splash.transform, "SplashTitle", Center, new Vector2(0f, 60f), new Vector2(1400f, 200f), "LANE<color=#FA5E5E>SPLIT</color>", 160f);
        title.outline = true;
        Caption(splash.transform, "mLoadingSplash", Center, new Vector2(0f, -120f), new Vector2(800f, 70f), WordIDs.mMenuLoading_TX, 40f, TextDim);
        var road = Panel(splash.transform, "SplashRoad", Bottom, new Vector2(0f, 120f), new Vector2(1920f, 10f), new Color(1f, 1f, 1f, 0.2f));
        road.raycastTarget = false;
        var dash = Panel(splash.transform, "SplashDash", Bottom, new Vector2(0f, 120f), new Vector2(160f, 10f), MenuStyle.Accent);
        dash.raycastTarget = false;
        var anim = dash.gameObject.AddComponent<UiAnimator>();
        // The slide sets the whole position, so y repeats the road's 120 to keep the dash on the
        // line. It covers 2000 units in 1.2 seconds at an even speed, and its end points lie 40
        // units beyond the 1920-wide road on both sides, which puts the jump back at the edges.
        anim.Clip(new UiClip { name = "Dash", duration = 1.2f, loop = true, slideFrom = new Vector2(-1000f, 120f), slideTo = new Vector2(1000f, 120f), ease = UiEase.Linear });
        // Must match the clip's name. The splash is switched off below, so the dash starts when
        // the splash is shown.
        anim.playOnEnable = "Dash";
        splash.gameObject.SetActive(false);
        ConsentDialog(ui, g);
        // The component lives on its own object outside the splash, so hiding the splash does not
        // switch off the code that controls it.
        new GameObject("splash_screen").AddComponent<splash_screen>(s => s.splashImage = splash.gameObject);
        new GameObject("CMP").AddComponent<Services.Consent.CMP>();
    }

    /// <summary>
    /// The first-start consent dialog: what the game asks, the two separate choices (personalised adverts,
    /// analytics), Accept and Decline, and the privacy policy. It stays until the player answers.
    /// </summary>
    static void ConsentDialog(MenuCanvases ui, garage g)
    {
        var gdpr = Modal(ui.Splash, "GdprPanel", new Vector2(1200f, 860f), out var card, 0.35f);
        Caption(card, "Title", Top, new Vector2(0f, -36f), new Vector2(1100f, 80f), WordIDs.mGdprTitle_TX, 50f);
        Caption(card, "Description", Top, new Vector2(0f, -130f), new Vector2(1100f, 110f), WordIDs.mGdprMaincontent_TX, 30f, TextDim, TextAlignment.MiddleCenter, false);
        GameText(card, "ConsentChoices", Top, new Vector2(0f, -245f), new Vector2(1100f, 100f), GameTexts.ConsentChoices, 26f, TextDim);
        // Top offset of the first choice row. Each row is 92 high and the step is 108, which
        // leaves a gap of 16: the rows sit at -360 and -468.
        float y = -360f;
        foreach (var (name, word, press, ads) in new (string, WordIDs, Action, bool)[]
        {
            ("Consent_Ads", WordIDs.mPrivacyPersonalAds_TX, g.Consent_Toggle_Ads, true),
            ("Consent_Analytics", WordIDs.mPrivacyAnalytics_TX, g.Consent_Toggle_Analytics, false),
        })
        {
            var row = CardPanel(card, name, Top, new Vector2(0f, y), new Vector2(900f, 92f), InkSoft);
            // The left-middle pivot makes the 30 an inset of the text's left edge from the row's
            // edge, so both labels line up whatever their length.
            Caption(row.transform, "Label", Left, new Vector2(30f, 0f), new Vector2(640f, 70f), word, 36f, Color.white, TextAlignment.MiddleLeft, false).Pivot(0f, 0.5f);
            var toggle = TextButton(row.transform, "Button_" + name, Right, new Vector2(-14f, 0f), new Vector2(88f, 76f), "", press, Card);
            var tick = Tick(toggle.transform, "Tick", Center, Vector2.Zero);
            // The flag decides which garage field receives the tick, so garage can show each
            // choice separately. A third row marked false would overwrite the analytics tick, so
            // it would need its own case.
            if (ads) g.gdprAdsIMG = tick; else g.gdprAnalIMG = tick;
            y -= 108f;
        }
        WordButton(card, "Button_GdprAccept", Bottom, new Vector2(-230f, 150f), new Vector2(420f, 110f), WordIDs.mGdprAccept_BT, g.Accept_GDPR, Green, 44f);
        GameTextButton(card, "Button_GdprDecline", Bottom, new Vector2(230f, 150f), new Vector2(420f, 110f), GameTexts.ConsentDecline, g.Decline_GDPR, Grey, 44f);
        WordButton(card, "Button_GdprPolicy", Bottom, new Vector2(0f, 40f), new Vector2(520f, 76f), WordIDs.mPrivacyReadPolicy_TX, g.PP_GDPR, Card, 28f);
        g.gdprPanel = gdpr;

        // Where a link was opened, its address stays on screen for a while: over everything, never in the way.
        var notice = CardPanel(ui.Splash, "LinkNotice", Bottom, new Vector2(0f, 24f), new Vector2(1300f, 120f), Ink);
        notice.raycastTarget = false;
        // Garage keeps the text component to write the address and, separately, the card's object
        // to show and hide the notice.
        g.linkNoticeText = Value(notice.transform, "Address", Center, Vector2.Zero, new Vector2(1260f, 110f), "", 30f, Color.white, TextAlignment.MiddleCenter, false);
        g.linkNotice = notice.gameObject;
        notice.gameObject.SetActive(false);
    }

    static void Loading(MenuCanvases ui, garage g)
    {
        var overlay = Fill(ui.Loading, "LoadingOverlay");
        overlay.gameObject.AddComponent<Image>(i => i.color = new Color(0.04f, 0.04f, 0.06f, 0.96f));
        Caption(overlay.transform, "mLoadingScreen", Center, new Vector2(0f, 60f), new Vector2(800f, 90f), WordIDs.mMenuLoading_TX, 60f);
        var track = Panel(overlay.transform, "LoadingTrack", Center, new Vector2(0f, -60f), new Vector2(900f, 26f), new Color(1f, 1f, 1f, 0.15f), 13f);
        // The bar is a child of the track with the same size, so it covers the track exactly when
        // full and is hidden along with the overlay.
        var bar = Panel(track.transform, "LoadingBar", Left, Vector2.Zero, new Vector2(900f, 26f), MenuStyle.Accent, 13f);
        // The pivot on the left edge, with the left anchor and zero offset, lines the bar's left
        // end up with the track's; a centred pivot would push half of it outside.
        bar.rectTransform!.pivot = new Vector2(0f, 0.5f);
        // Progress is shown by fillAmount, from 0 to 1, and not by resizing: 0.5 draws half of the
        // 900 units. It starts empty, and garage moves it through loadingBar.
        bar.type = ImageType.Filled;
        bar.fillAmount = 0f;
        g.loadingBar = bar;
        g.loadingOverlay = overlay.gameObject;
        overlay.gameObject.SetActive(false);
    }
}
