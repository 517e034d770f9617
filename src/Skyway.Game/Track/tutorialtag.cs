using Skyway.Engine.Scenes;

namespace Skyway.Game.Track;

/// <summary>The tutorial run's step volumes.</summary>
public sealed partial class tutorialtag : Behaviour
{
    /// <summary>A tutorial step holds the game paused: regaining focus must not start it again.</summary>
    public static bool appfocuscheck;
}
