using System.Collections;
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Analytics;

namespace Skyway.Game.Core;

/// <summary>Starts the app: enables the ad manager and sends a first launch into the tutorial level, later ones to the menu.</summary>
public sealed class splash : Behaviour
{
    /// <summary>False at every launch; the first menu start of the run sets it.</summary>
    public static bool gameopenfirsttime;

    public GameObject? ads;
    public Image? loadingbar;

    protected override void Start()
    {
        Guard.Run(() => Time.TimeScale = 1);
        Guard.Run(() => gameopenfirsttime = false);
        Guard.Run(() => ANALYTICS.instance!.generalanalytics("SplashScreen"));
        Guard.Run(() =>
        {
            Invoke(nameof(enable_add), 0.2f);
            Invoke(nameof(show_add), 0.2f);
            Invoke(nameof(load_Scene), 0.3f);
        });
        Guard.Run(() => StartCoroutine(fillingloading()));
        // The track's pictures are painted while the splash shows, so the first level does not wait for them.
        // A failure here shows again, and is reported, when the level builds them on the main thread.
        Task.Run(() =>
        {
            try
            {
                Content.Levels.TrackArt.Prepare();
                Content.Levels.TrackBuilder.PrepareElementArt();
            }
            catch (Exception) { }
        });
        // So are the cars' liveries and meshes, which the garage and the level both wear.
        _ = Garage.CarCatalogue.Prepare();
    }

    // A build without an ad manager on the ads object shows no ads; that is not a fault.
    public void enable_add() => Guard.Run(() =>
    {
        if (ads?.GetComponent<Ads.Ads_Manager>() is { } manager) manager.Enabled = true;
    });

    // With no ad manager running, nothing is shown.
    public void show_add() => Guard.Run(() => Ads.Ads_Manager.Instance?.ShowSmallAdmobBanner());

    public void load_Scene()
    {
        if (PrefStore.GetInt("TutorialLevel") != 0)
        {
            Guard.Run(() => SceneManager.LoadSceneAsync(1));
            return;
        }
        Guard.Run(() =>
        {
            PrefStore.SetInt("TutorialNo", 0);
            PrefStore.SetInt("Player", 0);
            PrefStore.SetInt("OpenedLevel", 46);
            PrefStore.SetInt("FX", 1);
            SceneManager.LoadSceneAsync(2);
        });
        Guard.Run(() => ANALYTICS.instance!.generalanalytics("TutorialLevelOpen"));
    }

    public IEnumerator fillingloading()
    {
        if (loadingbar == null || loadingbar.FillAmount >= 1) yield break;
        loadingbar.FillAmount += 0.1f;
        yield return new WaitForSeconds(0.01f);
        StartCoroutine(fillingloading());
    }
}
