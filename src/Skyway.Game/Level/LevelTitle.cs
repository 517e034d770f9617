using System.Globalization;
using Skyway.Engine.Scenes;
using Skyway.Engine.UI;
using Skyway.Game.Content.Levels;

namespace Skyway.Game.Level;

/// <summary>
/// The HUD's name of the level being driven: "LEVEL 12", "DAILY MISSION 3" (levels 102 to 108 are missions 1
/// to 7) or "BONUS LEVEL". The level's own number label stays as the level writes it; a mission or the bonus
/// level shows these words in its place.
/// </summary>
public sealed class LevelTitle : Behaviour
{
    public Text? caption, number;

    /// <summary>The words and the number the HUD shows for a level (no number for the bonus level).</summary>
    public static (string Caption, string? Number) Of(int level) =>
        level == LevelNumbers.Bonus ? ("BONUS LEVEL", null)
        : LevelNumbers.IsDailyMission(level) ? ("DAILY MISSION", (level - LevelNumbers.Bonus).ToString(CultureInfo.InvariantCulture))
        : ("LEVEL", null);
}
