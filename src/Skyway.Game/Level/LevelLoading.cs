using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Engine.Timing;
using Skyway.Engine.UI;

namespace Skyway.Game.Level;

/// <summary>
/// The level scene's first controller: it reads which level to play before any other level object starts.
/// Building the track and placing the car grow on it.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class LevelLoading : Behaviour
{
    public static LevelLoading? instance;

    public int levelNumber;
    public Text? levelTxt;

    protected override void Awake()
    {
        instance = this;
        levelNumber = PrefStore.GetInt("OpenedLevel");
    }

    protected override void Start()
    {
        Guard.Run(() => levelTxt!.Value = $"LEVEL {levelNumber}");
    }

    /// <summary>Back to the menu.</summary>
    public void home() => Guard.Run(() => SceneManager.LoadSceneAsync("Main"));
}
