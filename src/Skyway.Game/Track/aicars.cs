using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Game.Level;

namespace Skyway.Game.Track;

/// <summary>Hands the run its computer-driven cars: entries 0 to 2, as far as the run's list of them reaches.</summary>
public sealed class aicars : Behaviour
{
    public const int Count = 3;

    public GameObject[] opponentcars = [];

    protected override void Start()
    {
        Guard.Run(() =>
        {
            var run = GamePlay.instance!;
            for (int k = 0; k < Count && k < run.aicars.Length && k < opponentcars.Length; k++) run.aicars[k] = opponentcars[k];
        });
    }
}
