using System.Globalization;
using System.Numerics;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;
using Skyway.Game.Driving;
using Skyway.Game.Level;

namespace Skyway.Game.Track;

/// <summary>
/// The race position: every frame the player's place among the computer-driven cars, by straight-line
/// distance to the finish (a tie counts against the player), and a badge that flashes for two seconds
/// each time the place changes. Levels up to 20 and the tutorial run race nobody and show nothing.
/// </summary>
public sealed class DetectPositions : Behaviour
{
    public const float FlashSeconds = 2;

    /// <summary>One indicator per place, 1st to 4th.</summary>
    public GameObject[] crossAIposition = [];
    public Text? Racing_position, Racing_Total;
    /// <summary>Distances to the finish: the player's car, then computer-driven cars 0, 1 and 2.</summary>
    public float distance1, distance2, distance3, distance4;
    /// <summary>The place whose indicator was shown last (three-car races).</summary>
    public bool checkpos1, checkpos2, checkpos3, checkpos4;
    /// <summary>The player was last shown in front (one-car races).</summary>
    public bool checkpos;

    static bool ThreeCars => LevelLoading.instance is { aicarcheck: true };

    protected override void Start() => Invoke(nameof(totalcarspos), 0.01f);

    public void totalcarspos()
    {
        Guard.Run(() =>
        {
            string total = ThreeCars ? "4" : "2";
            Racing_position!.Value = total;
            Racing_Total!.Value = total;
        });
        // The tutorial's blades, for its brake step; a scene that gave the controls its own keeps it.
        Guard.Run(() =>
        {
            if (GameObject.FindWithTag("blades") is { } found) CustomAdditionToControls.Instance!.blades = found;
        });
    }

    protected override void Update() => Guard.Run(Track);

    void Track()
    {
        var run = GamePlay.instance;
        if (run == null || run.pausebooll) return;
        // The level this scene was built for: Next writes the coming one while this track still shows.
        if (LevelLoading.instance is not { } loading) return;
        int level = loading.openedLevel + 1;
        if (level <= 20) return;
        bool three = ThreeCars;
        if (!three && level == 46) return;
        // A level with no finish (the bonus arena) has no race to place.
        if (run.completepointttt is not { } finish) return;
        var goal = finish.Transform.Position;
        float Distance(GameObject car) => Vector3.Distance(goal, car.Transform.Position);

        // Until the car and its rivals are on the grid there is no place to give.
        if (loading.player is not { } player || run.aicars.Length < (three ? 3 : 1)) return;
        distance1 = Distance(player);
        distance2 = Distance(run.aicars[0]);
        int ahead = distance2 <= distance1 ? 1 : 0;
        if (three)
        {
            distance3 = Distance(run.aicars[1]);
            distance4 = Distance(run.aicars[2]);
            if (distance3 <= distance1) ahead++;
            if (distance4 <= distance1) ahead++;
        }
        int place = 1 + ahead;
        Racing_position!.Value = place.ToString(CultureInfo.InvariantCulture);

        if (three)
        {
            if (Flagged(place)) return;
            checkpos1 = place == 1;
            checkpos2 = place == 2;
            checkpos3 = place == 3;
            checkpos4 = place == 4;
            Show(place);
        }
        else if (place == 1 && !checkpos)
        {
            checkpos = true;
            Show(1);
        }
        else if (place == 2 && checkpos)
        {
            checkpos = false;
            Show(2);
        }
    }

    bool Flagged(int place) => place switch { 1 => checkpos1, 2 => checkpos2, 3 => checkpos3, _ => checkpos4 };

    void Show(int place)
    {
        for (int k = 0; k < crossAIposition.Length; k++) crossAIposition[k].SetActive(k == place - 1);
        Invoke(nameof(poscheckfalse), FlashSeconds);
    }

    public void poscheckfalse() => Guard.Run(() =>
    {
        foreach (var badge in crossAIposition) badge.SetActive(false);
    });
}
