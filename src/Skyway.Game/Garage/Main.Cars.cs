using System.Collections;
using System.Globalization;
using Skyway.Engine.Platform;
using Skyway.Engine.Rendering;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Ads;
using Skyway.Game.Analytics;
using Skyway.Game.Content.Cars;

namespace Skyway.Game.Garage;

// The garage: browsing, buying, unlocking and selecting the five cars.
public sealed partial class Main
{
    /// <summary>The car shown on the turntable while the garage is open.</summary>
    public int carIndex;
    /// <summary>The garage was opened from the level panel: selecting starts the level.</summary>
    public bool check;
    /// <summary>An upgrade or customisation sub-panel is open.</summary>
    public bool check4;
    /// <summary>Request flag: a car-unlock video.</summary>
    public bool carwatchvideo;
    /// <summary>The not-enough-keys panel was opened for a 10-key offer.</summary>
    public bool keys10check;
    /// <summary>The pending, held-back load of the level scene.</summary>
    public AsyncOperation? async;

    public GameObject? carPanel, animatedcamera, dragcam, dragpanel, fadeimage;
    public GameObject? selectBtn, purchaseBtn, watchvideocar, carPriceBtn;
    public Text? carPriceTxt, carvideotxt, buybtncointext;
    public GameObject? no_coinPanel, no_coinPanel500, no_KeyPanel5, no_KeyPanel10;
    public GameObject? BottomBar, CustomizedBottomBar, leftbtn, rightbtn;
    public GameObject? carsupgradePanel, carsdecalsPanel, carscolorsPanel, carsrimsPanel, carsmirrorsPanel, carsflagsPanel;

    // What leaving a sub-panel resets; the upgrade and customisation panels fill these in when they are built.
    /// <summary>Per upgrade track: its coin price marker, its video price marker.</summary>
    public GameObject[] Priceincoins = [], PriceinAds = [];
    /// <summary>The four upgrade track buttons; children 0..4 of each are its star images.</summary>
    public GameObject? EngineButton, HandlingButton, SpeedButton, BrakesButton;
    public Texture2D? WhitestarImage;
    /// <summary>Per car index: its decal catalogue, its rim catalogue.</summary>
    public GameObject[] DecalsALL = [], RimsALL = [];
    public GameObject? SelectbtnColor, watchADbtncolor, Buybtncolor, SelectbtnMirror, watchADbtnMirror, BuybtnMirror;

    // The garage's own labels beside the car.
    public Text? carNameTxt;
    /// <summary>The currency shown beside the price: coins for cars 2 to 4, keys for car 5.</summary>
    public GameObject? priceCoinIcon, priceKeyIcon;
    /// <summary>One marker per car under its name; the shown car's is lit.</summary>
    public Image[] carDots = [];

    /// <summary>What each car costs: coins for car index 1 to 3, keys for car index 4.</summary>
    public static readonly int[] CarPrices = [0, 5000, 10000, 15000, 30];
    const int KeyCar = 4;

    static readonly Color DotOn = Color.Hex("#FFC928"), DotOff = Color.Hex("#FFFFFF59");

    /// <summary>Car 1 is always owned; the others once "Player"c is 1.</summary>
    public static bool OwnsCar(int car) => car == 0 || (car is > 0 and < CarCatalogue.Cars && PrefStore.GetInt("Player" + car) == 1);

    /// <summary>
    /// The car the saved "Player" names, when it names an owned car; car 0 for anything else (absent, out of
    /// range, not owned). Nothing is written back: a bad value stays until the player selects a car.
    /// </summary>
    public static int SavedCar()
    {
        int saved = PrefStore.GetInt("Player");
        return PrefStore.HasKey("Player") && OwnsCar(saved) ? saved : 0;
    }

    // ------------------------------------------------------------------ opening and browsing

    /// <summary>Opens the garage on the saved car.</summary>
    public void play()
    {
        playGuiSound();
        carIndex = SavedCar();
        Guard.Run(() =>
        {
            CancelInvoke(nameof(deactiveCarPanel));
            carPanel!.SetActive(true);
            maincamera!.SetActive(true);
            mainPanel?.SetActive(false);
            if (PrefStore.GetInt("GameFlow") != 0) topbar?.SetActive(true);
        });
        Guard.Run(() =>
        {
            PromoTiles.Stop();
            PromoTiles.Show("GARAGEads");
        });
        // Whatever the turntable showed before, the garage opens on this car alone.
        Guard.Run(() =>
        {
            for (int k = 0; k < cars.Length; k++) cars[k].SetActive(k == carIndex);
        });
        Guard.Run(() =>
        {
            if (carIndex != 0) return;
            watchvideocar!.SetActive(false);
            purchaseBtn!.SetActive(false);
            selectBtn!.SetActive(true);
        });
        unlockCar();
        ShowCurrency();
        ShowCarName();
        StartAnimator();
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("GameFlow") == 0) Invoke(nameof(cartutorial), 1);
        });
    }

    /// <summary>
    /// Opens the garage for the level already chosen ("OpenedLevel"): selecting then starts it. The level
    /// panel's own choice of a level ends here too.
    /// </summary>
    public void openGarageForLevel()
    {
        check = true;
        Guard.Run(() => levelPanel?.SetActive(false));
        play();
    }

    public void nextCar() => Browse(+1);

    public void previousCar() => Browse(-1);

    void Browse(int step)
    {
        playGuiSound();
        Guard.Run(() => cars[carIndex].SetActive(false));
        carIndex = ((carIndex + step) % CarCatalogue.Cars + CarCatalogue.Cars) % CarCatalogue.Cars;
        activateCurrentCar();
        ShowCurrency();
    }

    /// <summary>Car 5 is bought with keys and never offered for videos.</summary>
    void ShowCurrency()
    {
        Guard.Run(() =>
        {
            if (carIndex == KeyCar)
            {
                watchvideocar!.SetActive(false);
                buybtncointext!.Value = "Keys";
            }
            else buybtncointext!.Value = "Coins";
        });
    }

    public void activateCurrentCar()
    {
        Guard.Run(() => cars[carIndex].SetActive(true));
        StartAnimator();
        unlockCar();
        ShowCarName();
    }

    void StartAnimator() => Guard.Run(() =>
    {
        var anim = cars[carIndex].GetComponent<Animator>()!;
        anim.Enabled = true;
        anim.Play(GarageCars.ShowState);
    });

    void StopAnimator() => Guard.Run(() => cars[carIndex].GetComponent<Animator>()!.Enabled = false);

    void ShowCarName()
    {
        Guard.Run(() => carNameTxt!.Value = CarShapes.All[carIndex].Name.ToUpperInvariant());
        Guard.Run(() =>
        {
            for (int k = 0; k < carDots.Length; k++) carDots[k].Color = k == carIndex ? DotOn : DotOff;
        });
    }

    /// <summary>Select for an owned car; buy, video and price for one still locked.</summary>
    public void unlockCar()
    {
        Guard.Run(() =>
        {
            if (OwnsCar(carIndex))
            {
                selectBtn!.SetActive(true);
                purchaseBtn!.SetActive(false);
                watchvideocar!.SetActive(false);
                carPriceBtn!.SetActive(false);
            }
            else
            {
                selectBtn!.SetActive(false);
                purchaseBtn!.SetActive(true);
                watchvideocar!.SetActive(carIndex != KeyCar);
                // Once offline, the video offer stays off while the scene lives.
                if (!Device.Network.Reachable) watchvideocar.GetComponent<Button>()!.Interactable = false;
                showPrice();
                carPriceBtn!.SetActive(true);
            }
        });
        Guard.Run(() =>
        {
            if (PrefStore.GetInt("Player2") == 1) PrefStore.SetInt("Achievement9", 1);
        });
    }

    public void showPrice()
    {
        Guard.Run(() =>
        {
            carPriceTxt!.Value = _price().ToString(CultureInfo.InvariantCulture);
            carvideotxt!.Value = video_price().ToString(CultureInfo.InvariantCulture);
        });
        Guard.Run(() =>
        {
            priceCoinIcon?.SetActive(carIndex != KeyCar);
            priceKeyIcon?.SetActive(carIndex == KeyCar);
        });
    }

    public int _price() => (uint)carIndex < CarPrices.Length ? CarPrices[carIndex] : 0;

    /// <summary>Videos still to watch for the current car: cars 2 to 4 only.</summary>
    public int video_price() => carIndex switch { 1 => b, 2 => c, 3 => d, _ => 0 };

    // ------------------------------------------------------------------ buying and unlocking

    public void purchaseCar()
    {
        analyticgeneral($"car{carIndex + 1}CoinBuy");
        playGuiSound();
        Guard.Run(() =>
        {
            // The buy button is only offered for a locked car; an owned one is never paid for twice.
            if (OwnsCar(carIndex)) return;
            if (carIndex == KeyCar)
            {
                if (PrefStore.GetInt("Key") >= CarPrices[KeyCar])
                {
                    PrefStore.SetInt("Player" + KeyCar, 1);
                    PrefStore.SetInt("Key", PrefStore.GetInt("Key") - CarPrices[KeyCar]);
                    keytext!.Value = PrefStore.GetInt("Key").ToString(CultureInfo.InvariantCulture);
                    unlockCar();
                }
                else
                {
                    keys10check = true;
                    no_KeyPanel10!.SetActive(true);
                }
                return;
            }
            int price = _price();
            if (PrefStore.GetInt("Coins") < price)
            {
                Guard.Run(() => coinTxt!.GameObject.GetComponent<Tween>()!.Restart());
                no_coinPanel!.SetActive(true);
            }
            else
            {
                PrefStore.SetInt("Player" + carIndex, 1);
                PrefStore.SetInt("Coins", PrefStore.GetInt("Coins") - price);
                Guard.Run(() => coinTxt!.Value = PrefStore.GetInt("Coins").ToString(CultureInfo.InvariantCulture));
                unlockCar();
            }
        });
    }

    public void watchvideocarunlockbtnclick()
    {
        analyticgeneral($"car{carIndex + 1}AdBuy");
        Guard.Run(() =>
        {
            if (!Device.Network.Reachable)
            {
                Adsnotavailable();
                return;
            }
            carwatchvideo = true;
            playGuiSound();
            AdCalls.ShowRewardedVideo();
        });
    }

    /// <summary>A car-unlock video was watched to the end: one fewer to go for the car in view.</summary>
    public void carwatchvideoreward()
    {
        Guard.Run(() =>
        {
            string? key = carIndex switch { 1 => "cara", 2 => "carb", 3 => "carc", _ => null };
            if (key == null || OwnsCar(carIndex)) return;
            // A counter saved at 0 or below has nothing left to count: the next video unlocks.
            int left = Math.Max(0, PrefStore.GetInt(key) - 1);
            PrefStore.SetInt(key, left);
            switch (carIndex)
            {
                case 1: b = left; break;
                case 2: c = left; break;
                default: d = left; break;
            }
            showPrice();
            if (carIndex == 1) Invoke(nameof(rewardsoundplay), 0.1f);
            if (left == 0)
            {
                Invoke(nameof(rewardsoundplay), 0.1f);
                purchaseCarvideoad();
            }
        });
    }

    public void purchaseCarvideoad()
    {
        Guard.Run(() => PrefStore.SetInt("Player" + carIndex, 1));
        unlockCar();
    }

    /// <summary>Whether one of the four not-enough panels is open.</summary>
    public bool NotEnoughPanelOpen() =>
        no_coinPanel is { ActiveSelf: true } || no_coinPanel500 is { ActiveSelf: true }
        || no_KeyPanel5 is { ActiveSelf: true } || no_KeyPanel10 is { ActiveSelf: true };

    public void deactive_not_coin()
    {
        Guard.Run(() =>
        {
            no_coinPanel?.SetActive(false);
            no_coinPanel500?.SetActive(false);
            no_KeyPanel5?.SetActive(false);
            no_KeyPanel10?.SetActive(false);
        });
        playGuiSound();
    }

    /// <summary>
    /// The not-enough panels' video offer until the menu's reward panels answer it: with no reward to pay
    /// for a video, no video is shown, and the player is told none is available.
    /// </summary>
    public void notenoughvideooffer()
    {
        playGuiSound();
        Adsnotavailable();
    }

    // ------------------------------------------------------------------ selecting and leaving

    /// <summary>
    /// Takes the car in view: from the level panel the level loads behind the loading screen, from the main
    /// menu the mode panel opens. Only an owned car can be taken, and a level already loading is not asked for again.
    /// </summary>
    public void selectCar()
    {
        if (async != null || !OwnsCar(carIndex)) return;
        Guard.Run(() =>
        {
            if (check)
            {
                maincamera!.SetActive(false);
                PrefStore.SetInt("levelopenanalytic", 1);
                Invoke(nameof(hidesmalladmobbannershowinterstitial), 0.01f);
                playGuiSound();
                carPanel!.SetActive(false);
                PrefStore.SetInt("Player", carIndex);
                StartCoroutine(loading());
                loadingPanel?.SetActive(true);
                async = SceneManager.LoadSceneAsync("GamePlay");
                async.AllowSceneActivation = false;
            }
            else
            {
                analyticgeneral("CarSelectFromMainMenu");
                Invoke(nameof(CallAd_showSmallBanner_HideLarge), 0.01f);
                PromoTiles.Stop();
                maincamera!.SetActive(false);
                playGuiSound();
                carPanel!.SetActive(false);
                modeeffectfunction();
                mode_panel?.SetActive(true);
                PrefStore.SetInt("Player", carIndex);
            }
            StopAnimator();
        });
    }

    /// <summary>The level scene takes over 3 s after the car was chosen.</summary>
    IEnumerator loading()
    {
        yield return new WaitForSeconds(3);
        AdCalls.Banners(a => a.HideSmallAdmobBanner());
        if (async != null) async.AllowSceneActivation = true;
    }

    public void backCarPanel()
    {
        if (check4)
        {
            BackofCustomizeBtn();
            check4 = false;
            Guard.Run(() =>
            {
                maincamera!.SetActive(true);
                animatedcamera!.SetActive(false);
            });
            return;
        }
        // The turntable goes back to the saved car; a car browsed to but not selected is not kept.
        Guard.Run(() =>
        {
            foreach (var car in cars) car.SetActive(false);
            int shown = SavedCar();
            cars[shown].SetActive(true);
            cars[shown].GetComponent<Animator>()!.Enabled = false;
        });
        playGuiSound();
        if (!check)
        {
            analyticgeneral("garageMainMenuClose");
            Guard.Run(() =>
            {
                mainPanel?.SetActive(true);
                carPanel!.SetActive(false);
                maincamera!.SetActive(false);
                PromoTiles.Show("mainAds");
            });
        }
        else
        {
            Guard.Run(() =>
            {
                carPanel!.SetActive(false);
                ANALYTICS.instance?.generalanalytics("garage2Close");
                levelPanel?.SetActive(true);
            });
            check = false;
        }
    }

    /// <summary>Leaves an upgrade or customisation panel: back to the garage's own bar, every car in its saved look.</summary>
    public void BackofCustomizeBtn()
    {
        Guard.Run(() =>
        {
            BottomBar?.SetActive(true);
            CustomizedBottomBar?.SetActive(false);
            foreach (var panel in new[] { carsupgradePanel, carsdecalsPanel, carscolorsPanel, carsrimsPanel, carsmirrorsPanel, carsflagsPanel })
                panel?.SetActive(false);
            leftbtn?.SetActive(true);
            rightbtn?.SetActive(true);
            maincamera?.SetActive(true);
            animatedcamera?.SetActive(false);
            for (int t = 0; t < Priceincoins.Length; t++) Priceincoins[t].SetActive(true);
            for (int t = 0; t < PriceinAds.Length; t++) PriceinAds[t].SetActive(false);
            var tracks = new[] { EngineButton, HandlingButton, SpeedButton, BrakesButton };
            for (int k = 0; k < 5; k++)
            {
                foreach (var track in tracks)
                    if (track != null && WhitestarImage != null) track.GetChild(k).GetComponent<Image>()!.Sprite = WhitestarImage;
                if (k < DecalsALL.Length) DecalsALL[k].SetActive(false);
                if (k < RimsALL.Length) RimsALL[k].SetActive(false);
            }
            foreach (var button in new[] { SelectbtnColor, watchADbtncolor, Buybtncolor, SelectbtnMirror, watchADbtnMirror, BuybtnMirror })
                button?.SetActive(false);
            lastselectedcolorsDecalsRims1();
            lastselectedcolorsDecalsRims2();
            lastselectedcolorsDecalsRims3();
            lastselectedcolorsDecalsRims4();
            lastselectedcolorsDecalsRims5();
        });
        playGuiSound();
    }

    public void deactiveCarPanel() => Guard.Run(() => carPanel!.SetActive(false));

    /// <summary>The first run's hint on the garage: select this car.</summary>
    public void cartutorial()
    {
        Guard.Run(() => tutorialimage5!.SetActive(true));
        Guard.Run(() => tutorialimage6?.SetActive(false));
    }

    // ------------------------------------------------------------------ free look

    public void carclick()
    {
        Guard.Run(() =>
        {
            fadeimage!.SetActive(true);
            Invoke(nameof(carclickfunc), 0.4f);
            Invoke(nameof(deactivefadeimage), 2);
        });
    }

    public void carclickfunc()
    {
        Guard.Run(() =>
        {
            carPanel!.SetActive(false);
            dragpanel!.SetActive(true);
            topbar?.SetActive(false);
            dragcam!.SetActive(true);
            (check4 ? animatedcamera : maincamera)!.SetActive(false);
        });
    }

    public void deactivecarclick()
    {
        Guard.Run(() =>
        {
            carPanel!.SetActive(true);
            dragpanel!.SetActive(false);
            topbar?.SetActive(true);
            dragcam!.SetActive(false);
            (check4 ? animatedcamera : maincamera)!.SetActive(true);
        });
        playGuiSound();
    }

    public void deactivefadeimage() => Guard.Run(() => fadeimage!.SetActive(false));

    // ------------------------------------------------------------------ saved looks

    public void lastselectedcolorsDecalsRims1() => ApplySavedLook(0);
    public void lastselectedcolorsDecalsRims2() => ApplySavedLook(1);
    public void lastselectedcolorsDecalsRims3() => ApplySavedLook(2);
    public void lastselectedcolorsDecalsRims4() => ApplySavedLook(3);
    public void lastselectedcolorsDecalsRims5() => ApplySavedLook(4);

    /// <summary>Puts car <paramref name="car"/>'s saved paint, decal or flag, rims and mirror colour on its turntable model.</summary>
    void ApplySavedLook(int car) => Guard.Run(() =>
    {
        string n = car.ToString(CultureInfo.InvariantCulture);
        GarageCars.ApplyLook(cars[car], car, PrefStore.GetInt("CurrentColor" + n), PrefStore.GetInt("CurrentDecal" + n),
            PrefStore.GetInt("CurrentFlag" + n), PrefStore.GetInt("CurrentRim" + n), PrefStore.GetInt("CurrentMirror" + n));
    });
}
