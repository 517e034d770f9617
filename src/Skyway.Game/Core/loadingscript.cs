using System.Collections;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;

namespace Skyway.Game.Core;

/// <summary>The bar of a loading panel: fills in about 100 steps, stopping while the game is held.</summary>
public sealed class loadingscript : Behaviour
{
    public Image? loadingbar;

    protected override void Start() => StartCoroutine(fillingloading());

    public IEnumerator fillingloading()
    {
        if (loadingbar == null || loadingbar.FillAmount >= 1) yield break;
        loadingbar.FillAmount += 0.01f;
        yield return new WaitForSeconds(0.03f);
        StartCoroutine(fillingloading());
    }
}
