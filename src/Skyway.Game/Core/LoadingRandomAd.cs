using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Game.Core;

/// <summary>Shows one of the loading panel's promotional pictures, picked at random.</summary>
public sealed class LoadingRandomAd : Behaviour
{
    public GameObject[] Ads = [];
    public GameObject? currentAd;

    protected override void Start()
    {
        currentAd = Ads[Rand.Range(0, Ads.Length)];
        currentAd.SetActive(true);
    }
}
