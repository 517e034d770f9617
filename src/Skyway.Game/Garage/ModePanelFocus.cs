/*
 * Each frame, copies every highlight's own active flag to the default flag of the button at the
 * same index.
 */
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;

namespace Skyway.Game.Garage;

/// <summary>Enter on the mode panel plays the highlighted mode.</summary>
public sealed class ModePanelFocus : Behaviour
{
    Button[] cards = [];
    GameObject[] highlights = [];

    /// <summary>
    /// The arrays pair by index, so modeHighlights must be at least as long as modeCards.
    /// </summary>
    public void Set(Button[] modeCards, GameObject[] modeHighlights) => (cards, highlights) = (modeCards, modeHighlights);

    protected override void Update()
    {
        for (int m = 0; m < cards.Length; m++) cards[m].IsDefault = highlights[m].ActiveSelf;
    }
}
